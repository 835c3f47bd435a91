namespace Engine.UI;

/// <summary>The pointer that went down on this handler was released, wherever it is.</summary>
public interface IPointerUpHandler : IPointerReceiver
{
    void OnPointerUp(PointerEventData eventData);
}
