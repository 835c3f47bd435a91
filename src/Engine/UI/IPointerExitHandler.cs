namespace Engine.UI;

/// <summary>The pointer left the node and all of its children.</summary>
public interface IPointerExitHandler : IPointerReceiver
{
    void OnPointerExit(PointerEventData eventData);
}
