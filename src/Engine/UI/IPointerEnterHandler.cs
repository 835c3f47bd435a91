namespace Engine.UI;

/// <summary>The pointer came over the node or one of its children.</summary>
public interface IPointerEnterHandler : IPointerReceiver
{
    void OnPointerEnter(PointerEventData eventData);
}
