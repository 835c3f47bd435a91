namespace Engine.UI;

/// <summary>The pointer moved during a drag.</summary>
public interface IDragHandler : IPointerReceiver
{
    void OnDrag(PointerEventData eventData);
}
