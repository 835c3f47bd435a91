using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onClick"/> when a press on the node is released inside it without a drag.</summary>
public class UIPointerUpListener : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public static PointerEventData? eventData;
    public static SceneNode? target;

    public Action? onClick;
    public Rect rect;

    public static UIPointerUpListener? Get(SceneNode? node) => ListenerNode.Get<UIPointerUpListener>(node);

    public void OnPointerDown(PointerEventData e) => rect = PointerRect.Of(transform);

    public void OnPointerUp(PointerEventData e)
    {
        eventData = e;
        target = node;
        if (PointerRect.Inside(transform, rect, e)) onClick?.Invoke();
    }
}
