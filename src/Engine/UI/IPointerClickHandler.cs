namespace Engine.UI;

/// <summary>The pointer was released over the same handler it went down on, without a drag taking it over.</summary>
public interface IPointerClickHandler : IPointerReceiver
{
    void OnPointerClick(PointerEventData eventData);
}
