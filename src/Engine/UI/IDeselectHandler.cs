namespace Engine.UI;

/// <summary>The node stopped being the selected object.</summary>
public interface IDeselectHandler : IPointerReceiver
{
    void OnDeselect(UIEventData eventData);
}
