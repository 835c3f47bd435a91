using Engine;
using Engine.UI;
using Host.Diag;

namespace Host.UI;

/// <summary>An on-screen joystick: a UI rectangle that the player presses and drags. It reports the unit direction
/// from the rectangle's centre to the finger, with no dead zone, and moves an optional knob that follows the finger
/// inside <see cref="distance"/> and stays on that rim outside it.</summary>
public class JoystickListener : ScriptBehaviour, IPointerDownHandler, IDragPrepareHandler, IDragHandler, IPointerUpHandler
{
    internal const string NoRectangle = "JoystickListener 必须挂在带有 UIRectangle 的节点上";

    public UIRectangle? touchRect;
    /// <summary>The rectangle's centre in its own local coordinates.</summary>
    public Vector2 center;
    /// <summary>The last pointer position in the rectangle's local coordinates.</summary>
    public Vector2 point;
    public UIRectangle? arrow;
    /// <summary>How far the knob travels from the centre.</summary>
    public float distance;
    public Action<Vector2>? onJoystickUpdate;
    public Action? onJoystickEnd;

    protected override void OnCreate() => Setup();

    /// <summary>Finds the own rectangle and its centre; a joystick on a node without one logs an error and goes.</summary>
    public void Setup()
    {
        touchRect = transform as UIRectangle;
        if (touchRect == null)
        {
            Log.logError(NoRectangle);
            DestroyAtOnce(this);
            return;
        }
        var r = touchRect.rect;
        center = new Vector2(r.x + r.width * 0.5f, r.y + r.height * 0.5f);
    }

    public void OnPointerDown(PointerEventData eventData) => HandlePress(eventData);
    public void OnDrag(PointerEventData eventData) => HandleDrag(eventData);
    public void OnPointerUp(PointerEventData eventData) => HandleRelease(eventData);

    // A joystick follows the finger from the first pixel, not only once a drag has passed the threshold.
    public void OnDragPrepare(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void HandlePress(PointerEventData eventData) => Follow(eventData);
    public void HandleDrag(PointerEventData eventData) => Follow(eventData);
    public void HandleRelease(PointerEventData eventData) => CheckEnd();

    /// <summary>The pointer's screen point, at depth 0 through the camera that pressed it, in the node's local space.
    /// Without a camera the canvas is in screen space, where world coordinates are pixels.</summary>
    void Follow(PointerEventData eventData)
    {
        var screen = new Vector3(eventData.position.x, eventData.position.y, 0f);
        var cam = eventData.pressEventCamera;
        var world = cam != null ? cam.ScreenToWorldPoint(screen) : screen;
        point = transform.InverseTransformPoint(world);
        CheckDirection();
    }

    public void CheckDirection() => CheckUpdate(point - center);

    public void CheckUpdate(Vector2 direction)
    {
        float length = direction.magnitude;
        var unit = length > 0f ? direction / length : Vector2.zero;
        if (arrow != null) arrow.anchoredPosition = length > distance ? unit * distance : direction;
        if (onJoystickUpdate != null && direction.sqrMagnitude >= 1e-10f) onJoystickUpdate(unit);
    }

    /// <summary>The release: the knob goes back to the centre.</summary>
    public void CheckEnd()
    {
        if (arrow != null) arrow.anchoredPosition = Vector2.zero;
        onJoystickEnd?.Invoke();
    }
}
