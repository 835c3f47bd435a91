/*
 * Measures the rectangle and tests it within the same press, so the callback does not wait for a
 * release.
 */
using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Calls <see cref="onClick"/> as soon as the node is pressed.</summary>
public class UIPointerDownListener : ScriptBehaviour, IPointerDownHandler
{
    public static PointerEventData? eventData;
    public static SceneNode? target;

    public Action? onClick;
    public Rect rect;

    public static UIPointerDownListener? Get(SceneNode? node) => ListenerNode.Get<UIPointerDownListener>(node);

    public void OnPointerDown(PointerEventData e)
    {
        rect = PointerRect.Of(transform);
        // Both statics are set before the callback, which can read them, and even when the test
        // fails.
        eventData = e;
        target = node;
        if (PointerRect.Inside(transform, rect, e)) onClick?.Invoke();
    }
}
