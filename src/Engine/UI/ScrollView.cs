/*
 * Scrolls a content rectangle behind a viewport in response to drags, the wheel, scrollbars or
 * code. The input handlers turn an event into a new anchored position; AfterUpdate then adds
 * springing and coasting, measures velocity during a drag, and reports changes to the scrollbars
 * and onValueChanged. View and content are compared through viewBounds and contentBounds, two
 * cached boxes in the viewport's local space, so UpdateBounds has to run after something moves or
 * resizes and before CalculateOffset is used. Scrollbars feed back through listeners that are
 * attached only while the component is active.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>Lets the pointer drag a content rectangle inside a viewport, with inertia after release and an elastic
/// or hard stop at the edges. Movement runs on unscaled time in the late tick.</summary>
public class ScrollView : UIBehaviour, IDragPrepareHandler, IDragStartHandler, IDragHandler, IDragEndHandler, IScrollHandler
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, so no edge is felt. Elastic lets content
    /// pass an edge and AfterUpdate pulls it back, while Clamped cuts a drag, wheel or coasting
    /// move off at the edge.
    /// </summary>
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    UIRectangle? _content, _viewport;
    Scrollbar? _horizontalScrollbar, _verticalScrollbar;
    /// <summary>
    /// pointerStartCursor is in the viewport's local space and contentStartPosition is an anchored
    /// position; both are fixed for the length of one drag. prevPosition is where the content stood
    /// when AfterUpdate last reported a change.
    /// </summary>
    Vector2 pointerStartCursor, contentStartPosition, prevPosition;
    Bounds viewBounds, contentBounds, prevViewBounds, prevContentBounds;
    bool dragging;

    public UIRectangle? content { get => _content; set => _content = value; }
    /// <summary>The visible area; the scroll view's own rectangle when unset.</summary>
    public UIRectangle? viewport { get => _viewport; set => _viewport = value; }
    public bool horizontal { get; set; } = true;
    public bool vertical { get; set; } = true;
    public MovementType movementType { get; set; } = MovementType.Elastic;
    /// <summary>Seconds the content takes to spring back inside the view.</summary>
    public float elasticity { get; set; } = 0.1f;
    public bool inertia { get; set; } = true;
    /// <summary>Share of the velocity kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;
    public float scrollSensitivity { get; set; } = 1f;
    /// <summary>Content movement in canvas units per second.</summary>
    public Vector2 velocity { get; set; }
    public UIEvent<Vector2> onValueChanged { get; set; } = new();

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set
        {
            // The old bar is released first, or it would go on moving this content. The new one is
            // hooked up only when active, because OnActivate adds the listener otherwise and
            // adding it in both places would run it twice.
            _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
            _horizontalScrollbar = value;
            if (IsActive()) value?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        }
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set
        {
            _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
            _verticalScrollbar = value;
            if (IsActive()) value?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
        }
    }

    protected UIRectangle viewRect => _viewport != null && IsAlive(_viewport) ? _viewport : rectTransform;

    /// <summary>0 shows the left (or bottom) end of the content, 1 the right (or top) end.</summary>
    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition { get => GetNormalizedPosition(0); set => SetNormalizedPosition(value, 0); }
    public float verticalNormalizedPosition { get => GetNormalizedPosition(1); set => SetNormalizedPosition(value, 1); }

    void SetHorizontalNormalizedPosition(float v) => SetNormalizedPosition(v, 0);
    void SetVerticalNormalizedPosition(float v) => SetNormalizedPosition(v, 1);

    float GetNormalizedPosition(int axis)
    {
        // Position is the part of the content hidden before the view's lower edge, as a share of
        // all that is hidden. With a view of 0 to 100 and content of -50 to 250, hidden is 200 and
        // the result is 50 / 200 = 0.25.
        UpdateBounds();
        float hidden = contentBounds.size[axis] - viewBounds.size[axis];
        // Nothing is hidden when the content fits, so the division is skipped and the answer is
        // one end or the other.
        if (hidden <= 0.0001f) return viewBounds.min[axis] > contentBounds.min[axis] + 0.0001f ? 1f : 0f;
        return (viewBounds.min[axis] - contentBounds.min[axis]) / hidden;
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content == null) return;
        // Pending layout changes would alter the content's size, so they are applied before the
        // hidden length is measured.
        CanvasUpdate.RebuildLayoutsNow();
        UpdateBounds();
        float hidden = contentBounds.size[axis] - viewBounds.size[axis];
        // Inverse of GetNormalizedPosition: for a view starting at 0 with 200 hidden, a value of
        // 0.25 wants the content's lower edge at 0 - 0.25 * 200 = -50. The local position then
        // shifts by the gap between that and the present edge.
        float wantedMin = viewBounds.min[axis] - value * hidden;
        var local = _content.localPosition;
        float target = local[axis] + wantedMin - contentBounds.min[axis];
        // Moves of a hundredth of a unit or less are dropped, and velocity is then left as it was.
        if (MathF.Abs(local[axis] - target) <= 0.01f) return;
        local[axis] = target;
        _content.localPosition = local;
        // Speed on this axis is cleared so that inertia does not carry the content away from the
        // position just set; the other axis keeps coasting.
        var v = velocity;
        v[axis] = 0f;
        velocity = v;
        UpdateBounds();
    }

    public void StopMovement() => velocity = Vector2.zero;

    protected override void OnActivate()
    {
        base.OnActivate();
        _horizontalScrollbar?.onValueChanged.AddListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.AddListener(SetVerticalNormalizedPosition);
    }

    protected override void OnDeactivate()
    {
        _horizontalScrollbar?.onValueChanged.RemoveListener(SetHorizontalNormalizedPosition);
        _verticalScrollbar?.onValueChanged.RemoveListener(SetVerticalNormalizedPosition);
        // A drag cut short by deactivation must not resume, nor old speed carry on, when the
        // component is activated again.
        dragging = false;
        velocity = Vector2.zero;
        base.OnDeactivate();
    }

    public virtual void OnDragPrepare(PointerEventData eventData)
    {
        // Takes hold of coasting content by removing its remaining speed.
        if (eventData.button == PointerEventData.InputButton.Left) velocity = Vector2.zero;
    }

    public virtual void OnDragStart(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content == null) return;
        // Stores where pointer and content began. OnDrag works from this pair instead of adding up
        // small steps, so rounding and the resistance at the edges do not build up during the
        // drag.
        UpdateBounds();
        UIRectangleUtility.ScreenToLocalPoint(viewRect, eventData.position, eventData.pressEventCamera, out pointerStartCursor);
        contentStartPosition = _content.anchoredPosition;
        dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content == null) return;
        if (!UIRectangleUtility.ScreenToLocalPoint(viewRect, eventData.position, eventData.pressEventCamera, out var cursor)) return;
        UpdateBounds();
        var position = contentStartPosition + (cursor - pointerStartCursor);
        // Offset is the correction that would bring the proposed position back to the edge. Adding
        // it gives a hard stop, which is the final answer for Clamped; in Unrestricted mode it is
        // zero.
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (movementType == MovementType.Elastic)
        {
            // Gives back a damped part of the overshoot. Pulled 50 past the left edge of a 100
            // wide view, offset.x is -50 and RubberDelta gives about -21.6, so the content rests
            // 21.6 past the edge. The result approaches the view's size but does not reach it.
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, viewBounds.size.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, viewBounds.size.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnDragEnd(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) dragging = false;
    }

    public virtual void OnScroll(PointerEventData data)
    {
        if (!IsActive() || _content == null) return;
        UpdateBounds();
        // A wheel turned up shows what lies above, so the content moves down.
        var delta = data.scrollDelta;
        delta.y *= -1f;
        if (vertical && !horizontal)
        {
            // With one axis enabled, the stronger wheel direction drives it, so a sideways wheel
            // still scrolls a vertical list: (3, -1) becomes (0, 3).
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = delta.x;
            delta.x = 0f;
        }
        if (horizontal && !vertical)
        {
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = delta.y;
            delta.y = 0f;
        }
        var position = _content.anchoredPosition + delta * scrollSensitivity;
        // Only Clamped stops at the edge here. Elastic content may be wheeled past it and is
        // brought back by AfterUpdate.
        if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
        UpdateBounds();
    }

    /// <summary>Moves the content (only along the enabled axes).</summary>
    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content == null) return;
        var current = _content.anchoredPosition;
        // A disabled axis keeps its present coordinate, whatever the caller worked out for it.
        if (!horizontal) position.x = current.x;
        if (!vertical) position.y = current.y;
        if (position.Equals(current)) return;
        _content.anchoredPosition = position;
        // Keeps contentBounds in step with the new position for whatever reads it next.
        UpdateBounds();
    }

    protected override void AfterUpdate()
    {
        if (_content == null || !IsAlive(_content)) return;
        // Layout comes before measuring, so that content resized during this frame is judged by
        // its new size.
        CanvasUpdate.RebuildLayoutsNow();
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // While dragging, the pointer alone places the content. A zero time step is left out
        // because nothing could move, and the velocity measurement below divides by it.
        if (!dragging && (offset != Vector2.zero || velocity != Vector2.zero) && dt > 0f)
        {
            var position = _content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                // Each axis chooses for itself: one can spring back from an edge while the other
                // coasts. The spring takes over the current speed, so a fast release still travels
                // a little further out before returning.
                if (movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    float speed = v[axis];
                    position[axis] = SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, elasticity, dt);
                    // Speeds under one unit per second are dropped so that movement comes to an
                    // end instead of fading for ever.
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    v[axis] = speed;
                }
                else if (inertia)
                {
                    // Raising the rate to the power of dt makes the slowdown independent of frame
                    // rate. At 0.135, half a second leaves about 0.37 of the speed, and a second
                    // half leaves 0.135 in total.
                    v[axis] *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(v[axis]) < 1f) v[axis] = 0f;
                    position[axis] += v[axis] * dt;
                }
                else v[axis] = 0f;
            }
            velocity = v;
            // Coasting may have run past an edge within this step, so the excess is taken off
            // before the content is moved.
            if (movementType == MovementType.Clamped) position += CalculateOffset(position - _content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        if (dragging && inertia && dt > 0f)
        {
            // Velocity follows the drag so that it is ready at release. Blending by dt * 10, about
            // 0.16 for a 16 ms frame, smooths out uneven pointer steps. It reads prevPosition,
            // which is why that field is updated further down.
            var moved = (_content.anchoredPosition - prevPosition) / dt;
            velocity = Vector2.Lerp(velocity, moved, dt * 10f);
        }
        // Listeners are told only when view, content or position differ from the last report, so a
        // resize counts as a change even if the content stays put.
        if (!viewBounds.Equals(prevViewBounds) || !contentBounds.Equals(prevContentBounds) || !_content.anchoredPosition.Equals(prevPosition))
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            prevPosition = _content.anchoredPosition;
            prevViewBounds = viewBounds;
            prevContentBounds = contentBounds;
        }
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar != null && IsAlive(_horizontalScrollbar))
        {
            // The handle shrinks while content is pulled past an edge: a view of 100 over content
            // of 400 gives 0.25, but 0.2 when 20 past. Empty content gives a full handle.
            _horizontalScrollbar.size = contentBounds.size.x > 0f ? Maths.Clamp01((viewBounds.size.x - MathF.Abs(offset.x)) / contentBounds.size.x) : 1f;
            // Set without notifying, because the bar's event would come back through
            // SetNormalizedPosition and wipe out the velocity.
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar != null && IsAlive(_verticalScrollbar))
        {
            _verticalScrollbar.size = contentBounds.size.y > 0f ? Maths.Clamp01((viewBounds.size.y - MathF.Abs(offset.y)) / contentBounds.size.y) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }

    /// <summary>Bounds of the view and the content in the view's space; content smaller than the view counts as the
    /// view's size, placed by the content's pivot.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect;
        var vr = view.rect;
        viewBounds = new Bounds(vr.center, vr.size);
        // Without content, contentBounds keeps its last value; the callers that move content check
        // for null themselves.
        if (_content == null) return;
        var corners = new Vector3[4];
        _content.GetWorldCorners(corners);
        var toView = view.worldToLocalMatrix;
        var mn = new Vector3(float.MaxValue, float.MaxValue, float.MaxValue);
        var mx = new Vector3(float.MinValue, float.MinValue, float.MinValue);
        // All four corners are taken into view space, and the box around them is used, so scaled
        // or rotated content is measured by the room it takes up in the view.
        foreach (var c in corners)
        {
            var p = toView.MultiplyPoint3x4(c);
            mn = Vector3.Min(mn, p);
            mx = Vector3.Max(mx, p);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        var size = b.size;
        var center = b.center;
        var pivot = _content.pivot;
        var excess = viewBounds.size - size;
        // Padding small content to the view's size means a gap cannot open on both sides, and the
        // pivot decides where it rests. Content of 0 to 60 in a view of 0 to 100 with pivot 0 has
        // its centre moved from 30 to 50, giving 0 to 100, so it settles at the left edge.
        if (excess.x > 0f)
        {
            center.x -= excess.x * (pivot.x - 0.5f);
            size.x = viewBounds.size.x;
        }
        if (excess.y > 0f)
        {
            center.y -= excess.y * (pivot.y - 0.5f);
            size.y = viewBounds.size.y;
        }
        contentBounds = new Bounds(center, size);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to fill the view.</summary>
    protected Vector2 CalculateOffset(Vector2 delta)
    {
        var offset = Vector2.zero;
        if (movementType == MovementType.Unrestricted) return offset;
        Vector2 min = contentBounds.min, max = contentBounds.max;
        if (horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            // A negative minOffset is a gap on the left, a positive maxOffset one on the right.
            // With a view of 0 to 100 and content of 10 to 310, minOffset is -10: move back 10.
            // The 0.001 margin keeps rounding noise from waking the spring.
            float maxOffset = viewBounds.max.x - max.x, minOffset = viewBounds.min.x - min.x;
            if (minOffset < -0.001f) offset.x = minOffset;
            else if (maxOffset > 0.001f) offset.x = maxOffset;
        }
        if (vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            float maxOffset = viewBounds.max.y - max.y, minOffset = viewBounds.min.y - min.y;
            if (maxOffset > 0.001f) offset.y = maxOffset;
            else if (minOffset < -0.001f) offset.y = minOffset;
        }
        return offset;
    }

    /// <summary>Pulling past the edge moves the content less and less.</summary>
    static float RubberDelta(float overStretching, float viewSize) =>
        (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    /// <summary>A critically damped spring toward <paramref name="target"/> that does not overshoot.</summary>
    static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        // The floor keeps an elasticity of zero from dividing by zero; the content then returns
        // almost at once.
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float decay = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * decay;
        float result = target + (change + temp) * decay;
        // Both sides agree when the result has passed the target in the direction of travel. Going
        // from 0 to 10 and landing on 10.2 snaps to 10 and stops.
        if (target - current > 0f == result > target)
        {
            result = target;
            speed = 0f;
        }
        return result;
    }
}
