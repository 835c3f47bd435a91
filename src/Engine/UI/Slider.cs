/*
 * Holds a number within a range and shows it by the anchors of a fill and a handle. Pointer input
 * becomes a share of the drag area in UpdateDrag, then passes through normalizedValue and value
 * into Set, where it is limited, stored, drawn and announced. Changes to the range or to whole
 * numbers take the same path without notifying. Drawing runs the other way, from the stored value
 * through normalizedValue to the anchors.
 */
using Engine.UI.Events;

namespace Engine.UI;

/// <summary>A value between a minimum and a maximum, shown by a fill and a handle and set by dragging.</summary>
public class Slider : Selectable, IDragHandler, IDragPrepareHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    UIRectangle? _fillRect, _handleRect;
    Direction _direction;
    float _minValue, _maxValue = 1f, _value;
    bool _wholeNumbers;
    /// <summary>
    /// Where the handle was grabbed, relative to its centre; zero when the press landed elsewhere.
    /// </summary>
    Vector2 grabOffset;

    public UIEvent<float> onValueChanged { get; set; } = new();

    /// <summary>Stretched from the start to the value; a filled image on it gets its fill amount set instead.</summary>
    public UIRectangle? fillRect { get => _fillRect; set { _fillRect = value; UpdateVisuals(); } }
    public UIRectangle? handleRect { get => _handleRect; set { _handleRect = value; UpdateVisuals(); } }
    public Direction direction { get => _direction; set { if (_direction == value) return; _direction = value; UpdateVisuals(); } }
    /// <summary>
    /// The value is fitted to the new range without an event. UpdateVisuals is called as well
    /// because Set returns early when the value is unchanged, although its share has moved: 5 of 10
    /// is drawn at 0.5, but 5 of 20 at 0.25.
    /// </summary>
    public float minValue { get => _minValue; set { if (_minValue == value) return; _minValue = value; Set(_value, false); UpdateVisuals(); } }
    public float maxValue { get => _maxValue; set { if (_maxValue == value) return; _maxValue = value; Set(_value, false); UpdateVisuals(); } }
    public bool wholeNumbers { get => _wholeNumbers; set { if (_wholeNumbers == value) return; _wholeNumbers = value; Set(_value, false); UpdateVisuals(); } }

    public virtual float value { get => _wholeNumbers ? MathF.Round(_value) : _value; set => Set(value, true); }

    public float normalizedValue
    {
        // A range without length has no meaningful share, so it counts as the start instead of
        // dividing by zero.
        get => Maths.Approximately(_minValue, _maxValue) ? 0f : Maths.InverseLerp(_minValue, _maxValue, value);
        set => this.value = Maths.Lerp(_minValue, _maxValue, value);
    }

    public void SetValueWithoutNotify(float input) => Set(input, false);

    int axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;
    bool reverse => _direction is Direction.RightToLeft or Direction.TopToBottom;

    float Clamp(float input)
    {
        // Taking the smaller and larger limit keeps the clamp valid when minValue is above
        // maxValue: limits of 10 and 0 still allow 0 to 10.
        float v = Maths.Clamp(input, MathF.Min(_minValue, _maxValue), MathF.Max(_minValue, _maxValue));
        // MathF.Round takes halves to the even neighbour, so 2.5 becomes 2 and 3.5 becomes 4.
        return _wholeNumbers ? MathF.Round(v) : v;
    }

    protected virtual void Set(float input, bool sendCallback)
    {
        float v = Clamp(input);
        // Compared after clamping and rounding, so dragging on past the end, or within the same
        // whole number, raises no further events.
        if (_value == v) return;
        _value = v;
        UpdateVisuals();
        if (sendCallback) onValueChanged.Invoke(v);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        Set(_value, false);
        // Drawn explicitly, since Set does nothing when the stored value already fits.
        UpdateVisuals();
    }

    protected override void OnRectangleResized()
    {
        base.OnRectangleResized();
        if (IsActive()) UpdateVisuals();
    }

    void UpdateVisuals()
    {
        float nv = normalizedValue;
        if (_fillRect != null && IsAlive(_fillRect))
        {
            // A filled image is cut by its fill amount, so its rectangle keeps its anchors. Other
            // fills are stretched: a share of 0.25 spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (_fillRect.node.GetComponent<Image>() is { type: Image.Type.Filled } fill) fill.fillAmount = nv;
            else
            {
                Vector2 aMin = Vector2.zero, aMax = Vector2.one;
                if (reverse) aMin[axis] = 1f - nv;
                else aMax[axis] = nv;
                _fillRect.anchorMin = aMin;
                _fillRect.anchorMax = aMax;
            }
        }
        if (_handleRect != null && IsAlive(_handleRect))
        {
            Vector2 aMin = Vector2.zero, aMax = Vector2.one;
            // Both anchors meet at one point along the axis, so the value moves the handle without
            // stretching it. Across the axis it spans the whole parent.
            aMin[axis] = aMax[axis] = reverse ? 1f - nv : nv;
            _handleRect.anchorMin = aMin;
            _handleRect.anchorMax = aMax;
        }
    }

    bool MayDrag(PointerEventData e) => IsActive() && IsInteractable() && e.button == PointerEventData.InputButton.Left;

    /// <summary>
    /// The handle's parent is the preferred track and the fill's parent the fallback. With neither,
    /// the result is null and UpdateDrag does nothing.
    /// </summary>
    UIRectangle? dragArea => _handleRect?.parent as UIRectangle ?? _fillRect?.parent as UIRectangle;

    void UpdateDrag(PointerEventData e, Camera? cam)
    {
        var area = dragArea;
        // An area without length would make the share below a division by zero.
        if (area == null || area.rect.size[axis] <= 0f) return;
        if (!UIRectangleUtility.ScreenToLocalPoint(area, e.position, cam, out var local)) return;
        // Makes the point relative to the area's lower corner and takes off the grab offset, so
        // the handle keeps its place under the pointer.
        local -= area.rect.position + grabOffset;
        float t = Maths.Clamp01(local[axis] / area.rect.size[axis]);
        // A point 50 along an area of 200 gives 0.25, which is 2 in a range of 0 to 8. Reversed,
        // it is 0.75 and gives 6.
        normalizedValue = reverse ? 1f - t : t;
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Checked before the base call, so a press that may not drag neither selects the slider
        // nor marks it as pressed.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        // Cleared first, or the offset of an earlier grab would shift the jump made by a press
        // beside the handle.
        grabOffset = Vector2.zero;
        // A press on the handle only records the offset and leaves the value alone; a press
        // elsewhere moves the value to the pointer at once.
        if (_handleRect != null && UIRectangleUtility.ContainsScreenPoint(_handleRect, eventData.position, eventData.enterEventCamera)
            && UIRectangleUtility.ScreenToLocalPoint(_handleRect, eventData.position, eventData.pressEventCamera, out var inHandle))
            grabOffset = inHandle - _handleRect.rect.center;
        else UpdateDrag(eventData, eventData.pressEventCamera);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Checked on each move, so a slider disabled in the middle of a drag stops following.
        if (MayDrag(eventData)) UpdateDrag(eventData, eventData.pressEventCamera);
    }

    /// <summary>Sliders follow the pointer from the first pixel.</summary>
    public virtual void OnDragPrepare(PointerEventData eventData) => eventData.useDragThreshold = false;
}
