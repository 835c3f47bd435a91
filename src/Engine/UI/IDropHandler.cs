namespace Engine.UI;

/// <summary>A drag ended over this node.</summary>
public interface IDropHandler : IPointerReceiver
{
    void OnDrop(PointerEventData eventData);
}
