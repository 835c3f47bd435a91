namespace Engine.UI;

/// <summary>A pointer went down on a drag handler; the handler may turn off the drag threshold.</summary>
public interface IDragPrepareHandler : IPointerReceiver
{
    void OnDragPrepare(PointerEventData eventData);
}
