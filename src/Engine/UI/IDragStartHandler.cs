namespace Engine.UI;

/// <summary>The pointer moved past the drag threshold while down.</summary>
public interface IDragStartHandler : IPointerReceiver
{
    void OnDragStart(PointerEventData eventData);
}
