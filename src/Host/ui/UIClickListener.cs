using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onClick"/> when a press on the node is released inside it without a drag.</summary>
public class UIClickListener : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The last release any click listener handled; valid inside the callback.</summary>
    public static PointerEventData? eventData;
    /// <summary>The node of the listener that handled it.</summary>
    public static SceneNode? target;

    public Action? onClick;
    /// <summary>The node's rectangle at the last press.</summary>
    public Rect rect;

    public static UIClickListener? Get(SceneNode? node) => ListenerNode.Get<UIClickListener>(node);

    public void OnPointerDown(PointerEventData e) => rect = PointerRect.Of(transform);

    public void OnPointerUp(PointerEventData e)
    {
        eventData = e;
        target = node;
        if (PointerRect.Inside(transform, rect, e)) onClick?.Invoke();
    }
}
