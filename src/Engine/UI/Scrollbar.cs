/*
 * Turns a position from 0 to 1 into the place of a handle inside its parent rectangle, and pointer
 * input back into a position. Dragging, presses beside the handle and assignments from code all
 * end in Set, which clamps, redraws and notifies; UpdateVisuals then places the handle purely
 * through its anchors. Dragging needs the handle's parent to be a UIRectangle, since that is the
 * track it is measured against.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A handle that slides along its area: <see cref="size"/> is the handle's share of it and
/// <see cref="value"/> (0 to 1) its position.</summary>
public class Scrollbar : Selectable, IDragStartHandler, IDragHandler, IDragPrepareHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    UIRectangle? _handleRect;
    Direction _direction;
    /// <summary>
    /// _value is clamped but not snapped; snapping to steps happens when value is read.
    /// </summary>
    float _value, _size = 0.2f;
    int _numberOfSteps;
    /// <summary>
    /// Distance from the handle's centre to the point where it was grabbed, in the handle's local
    /// space; zero when the press missed it.
    /// </summary>
    Vector2 grabOffset;

    public UIEvent<float> onValueChanged { get; set; } = new();

    public UIRectangle? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { if (_direction == value) return; _direction = value; UpdateVisuals(); } }
    public float size { get => _size; set { value = Maths.Clamp01(value); if (_size == value) return; _size = value; UpdateVisuals(); } }
    /// <summary>With two or more, the value snaps to that many evenly spaced positions.</summary>
    public int numberOfSteps { get => _numberOfSteps; set { _numberOfSteps = Math.Max(0, value); Set(_value, true); } }

    public float value
    {
        get
        {
            float v = _value;
            // Five steps leave four gaps, so 0.6 becomes round(2.4) / 4 = 0.5. Zero or one step
            // means no snapping, which also avoids dividing by zero.
            if (_numberOfSteps > 1) v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
            return v;
        }
        set => Set(value, true);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    void Set(float input, bool sendCallback)
    {
        // Compares snapped values before and after, so a drag within one step stores its raw
        // position but neither redraws nor notifies. With five steps, going from 0.5 to 0.6 stays
        // silent.
        float old = value;
        _value = Maths.Clamp01(input);
        if (old == value) return;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(value);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (_handleRect == null || !IsAlive(_handleRect)) return;
        // The handle can travel only over what its own size leaves free. Value 0.25 with size 0.2
        // gives 0.2, so the anchors run from 0.2 to 0.4, or from 0.6 to 0.8 when reversed.
        float movement = value * (1f - _size);
        Vector2 aMin = Vector2.zero, aMax = Vector2.one;
        if (reverse)
        {
            aMin[axis] = 1f - movement - _size;
            aMax[axis] = 1f - movement;
        }
        else
        {
            aMin[axis] = movement;
            aMax[axis] = movement + _size;
        }
        _handleRect.anchorMin = aMin;
        _handleRect.anchorMax = aMax;
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    public virtual void OnDragStart(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect == null) return;
        grabOffset = Vector2.zero;
        // Measured at the press position, as the pointer may have moved on before the drag began.
        // Keeping this offset stops the handle from jumping to centre itself on the pointer.
        if (UIRectangleUtility.ContainsScreenPoint(_handleRect, eventData.pressPosition, eventData.pressEventCamera)
            && UIRectangleUtility.ScreenToLocalPoint(_handleRect, eventData.pressPosition, eventData.pressEventCamera, out var inHandle))
            grabOffset = inHandle - _handleRect.rect.center;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!MayDrag(eventData) || _handleRect?.parent is not UIRectangle area) return;
        if (!UIRectangleUtility.ScreenToLocalPoint(area, eventData.position, eventData.pressEventCamera, out var local)) return;
        // Where the handle's lower edge would be, as a share of the room it can move in.
        var handleEdge = local - grabOffset - area.rect.position - (_handleRect.rect.size - _handleRect.sizeDelta) * 0.5f;
        float room = area.rect.size[axis] * (1f - _size);
        // A handle that fills its track has nowhere to go, and the division below would be by
        // zero.
        if (room <= 0f) return;
        float t = handleEdge[axis] / room;
        // With 160 units of room, an edge at 40 gives 0.25, or 0.75 when reversed. Results beyond
        // the ends are clamped in Set.
        Set(reverse ? 1f - t : t, true);
    }

    /// <summary>A press beside the handle moves it one handle's length toward the pointer.</summary>
    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!MayDrag(eventData) || _handleRect == null) return;
        // A press on the handle itself leaves the value alone and waits for a drag.
        if (UIRectangleUtility.ContainsScreenPoint(_handleRect, eventData.position, eventData.enterEventCamera)) return;
        if (!UIRectangleUtility.ScreenToLocalPoint(_handleRect, eventData.position, eventData.pressEventCamera, out var local)) return;
        float toward = local[axis] > _handleRect.rect.center[axis] ? 1f : -1f;
        // In the reversed directions the value grows toward the lower end, so the step changes
        // sign.
        if (reverse) toward = -toward;
        // A handle of size zero would give no step, hence the 0.1. Otherwise value 0.5 with size
        // 0.2 moves to 0.7 or 0.3.
        Set(_value + toward * (_size > 0f ? _size : 0.1f), true);
    }

    /// <summary>
    /// Without the threshold the handle follows small pointer movements too.
    /// </summary>
    public virtual void OnDragPrepare(PointerEventData eventData) => eventData.useDragThreshold = false;
}
