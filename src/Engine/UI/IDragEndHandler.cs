namespace Engine.UI;

/// <summary>The pointer was released after a drag.</summary>
public interface IDragEndHandler : IPointerReceiver
{
    void OnDragEnd(PointerEventData eventData);
}
