using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>A held touch: a call at the press, one after <see cref="touchingBeginDelta"/> seconds of holding (a long
/// press), repeated every <see cref="touchingDelta"/> seconds while held when that is positive, and one at the release.</summary>
public class UITouchListener : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public static PointerEventData? eventData;
    public static SceneNode? target;

    public float touchingDelta;
    public float touchingBeginDelta = 0.5f;
    public bool pressed;
    public Action? onTouchBegin;
    public Action? onTouchEnd;
    public Action? onTouching;

    public static UITouchListener? Get(SceneNode? node) => ListenerNode.Get<UITouchListener>(node);

    public void OnPointerDown(PointerEventData e)
    {
        eventData = e;
        target = node;
        pressed = true;
        onTouchBegin?.Invoke();
        if (onTouching != null && touchingBeginDelta >= 0f) Invoke(nameof(SendTouchingMessage), touchingBeginDelta);
    }

    public void SendTouchingMessage()
    {
        if (onTouching == null) return;
        target = node;
        onTouching();
        if (touchingDelta > 0f) Invoke(nameof(SendTouchingMessage), touchingDelta);
    }

    public void OnPointerUp(PointerEventData e)
    {
        // A failing script callback must not leave the touch held with its repeat running.
        try
        {
            if (pressed && onTouchEnd != null)
            {
                eventData = e;
                target = node;
                onTouchEnd();
            }
        }
        finally
        {
            if (onTouching != null) CancelInvoke(nameof(SendTouchingMessage));
            pressed = false;
        }
    }
}
