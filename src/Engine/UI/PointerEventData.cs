namespace Engine.UI;

/// <summary>The state of one pointer (a mouse button or a finger) as the event system tracks it.</summary>
public class PointerEventData : UIEventData
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    public PointerEventData(UIEventRouter? eventRouter) : base(eventRouter) { }

    /// <summary>-1, -2, -3 for the left, right and middle mouse buttons; the finger id for touches.</summary>
    public int pointerId { get; set; }
    public InputButton button { get; set; }
    /// <summary>Screen pixels, origin at the bottom-left corner.</summary>
    public Vector2 position { get; set; }
    public Vector2 delta { get; set; }
    public Vector2 pressPosition { get; set; }
    public Vector2 scrollDelta { get; set; }
    public bool eligibleForClick { get; set; }
    public bool dragging { get; set; }
    /// <summary>When false a drag starts with the first movement.</summary>
    public bool useDragThreshold { get; set; } = true;
    public int clickCount { get; set; }
    public float clickTime { get; set; }

    /// <summary>The topmost node the pointer was over when last tested.</summary>
    public SceneNode? pointerEnter { get; set; }
    /// <summary>The node that took the press (its down or click handler).</summary>
    public SceneNode? pointerPress { get; set; }
    /// <summary>The node actually under the pointer at the press, handler or not.</summary>
    public SceneNode? rawPointerPress { get; set; }
    public SceneNode? lastPress { get; set; }
    public SceneNode? pointerDrag { get; set; }
    public List<SceneNode> hovered { get; } = new();

    public PointerHit pointerCurrentRaycast { get; set; }
    public PointerHit pointerPressRaycast { get; set; }

    /// <summary>The camera of the canvas pressed on; none for an overlay canvas.</summary>
    public Camera? pressEventCamera => pointerPressRaycast.eventCamera;
    public Camera? enterEventCamera => pointerCurrentRaycast.eventCamera;

    public bool IsPointerMoving() => delta.sqrMagnitude > 0f;
    public bool IsScrolling() => scrollDelta.sqrMagnitude > 0f;

    public override string ToString() =>
        $"pointer {pointerId} at {position} (press {pressPosition}, over {pointerEnter?.name ?? "nothing"}, pressed {pointerPress?.name ?? "nothing"}, dragging {dragging})";
}
