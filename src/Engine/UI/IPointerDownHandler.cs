namespace Engine.UI;

/// <summary>A pointer went down over the node (or a child that does not handle it).</summary>
public interface IPointerDownHandler : IPointerReceiver
{
    void OnPointerDown(PointerEventData eventData);
}
