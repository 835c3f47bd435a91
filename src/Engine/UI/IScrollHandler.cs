namespace Engine.UI;

/// <summary>The mouse wheel turned over the node.</summary>
public interface IScrollHandler : IPointerReceiver
{
    void OnScroll(PointerEventData eventData);
}
