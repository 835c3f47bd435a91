using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Turns clicks on the rich text of its node into <see cref="onUrlClick"/> calls with the link's target.</summary>
public class UITextUrl : ScriptBehaviour, IPointerClickHandler
{
    /// <summary>The rich text on the same node, found when the component is created.</summary>
    public UIText? target;
    public Action<string>? onUrlClick;

    protected override void OnCreate() => target = GetComponent<UIText>();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!IsAlive(target)) return;
        var url = target!.GetUrlAtPosition(eventData.position);
        if (url != null) onUrlClick?.Invoke(url);
    }
}
