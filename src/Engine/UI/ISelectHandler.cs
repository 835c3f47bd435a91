namespace Engine.UI;

/// <summary>The node became the event system's selected object.</summary>
public interface ISelectHandler : IPointerReceiver
{
    void OnSelect(UIEventData eventData);
}
