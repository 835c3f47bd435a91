using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>A scroll view of equal items that, once the user lets go and the content has stopped gliding, snaps to
/// the page boundary in the direction of the last drag. The items nearest the middle of the view are shown larger.</summary>
public class PageScrollRect : ScrollView
{
    public Vector2 itemSize = new(420f, 415.9f);
    public Vector2 spacing;
    /// <summary>Scale of an item at the middle of the view.</summary>
    public float maxScale = 1.1f;
    /// <summary>Distance over which the scale falls back to 1, half of it on each side of the middle.</summary>
    public int scaleRange = 600;
    /// <summary>Share of the remaining distance the snap covers per second.</summary>
    public float moveVelocity = 10f;
    public bool dragging;
    public bool moving;
    public Vector2 moveTarget;
    public Vector2 lastContentPos;
    public Vector2 moveDir;

    public int curAxis => horizontal ? 0 : 1;

    /// <summary>How far the content has scrolled on its axis; it grows toward later items.</summary>
    public float scrollOffset
    {
        get
        {
            float p = contentPosition[curAxis];
            return curAxis == 0 ? -p : p;
        }
    }

    /// <summary>Whether the last drag moved the content toward later items.</summary>
    public bool scrollToTopLeft => curAxis == 0 ? moveDir.x < 0f : moveDir.y > 0f;

    Vector2 contentPosition => content != null ? content.anchoredPosition : Vector2.zero;

    public override void OnDragStart(PointerEventData eventData)
    {
        base.OnDragStart(eventData);
        dragging = true;
        lastContentPos = contentPosition;
    }

    public override void OnDrag(PointerEventData eventData)
    {
        base.OnDrag(eventData);
        var p = contentPosition;
        moveDir = p - lastContentPos;
        lastContentPos = p;
    }

    public override void OnDragEnd(PointerEventData eventData)
    {
        base.OnDragEnd(eventData);
        dragging = false;
    }

    protected override void AfterUpdate()
    {
        base.AfterUpdate();
        var c = content;
        if (c == null || !IsAlive(c)) return;
        if (dragging || velocity != Vector2.zero)
        {
            ScaleItems(c);
            moving = false;
            return;
        }
        int a = curAxis;
        if (moving)
        {
            var p = c.anchoredPosition;
            p[a] = StepToward(p[a], moveTarget[a], moveVelocity * Time.unscaledDeltaTime);
            c.anchoredPosition = p;
            if (p.Equals(moveTarget)) moving = false;
            ScaleItems(c);
            return;
        }
        // Once arrived, stay: with a fractional item size the target is cut short of its page boundary, and choosing
        // again from there would pick the page before, and so on back to the first.
        if (moveDir.Equals(Vector2.zero) || c.anchoredPosition.Equals(moveTarget)) return;
        ChoosePage(c, a);
    }

    void ChoosePage(UIRectangle c, int a)
    {
        float s = (itemSize + spacing)[a];
        if (s <= 0f) return;
        int o = (int)scrollOffset;
        int page = scrollToTopLeft ? (int)MathF.Floor((o + s - 1f) / s) : (int)MathF.Floor(o / s);
        int target = (int)(page * s);
        var p = c.anchoredPosition;
        var goal = p;
        goal[a] = a == 0 ? -target : target;
        moveTarget = goal;
        if (!p.Equals(goal)) moving = true;
    }

    /// <summary>One snap step: the interpolated position cut to a whole unit. Cutting toward zero undoes steps shorter
    /// than a unit when the position grows away from zero, so every step covers at least one unit toward the whole-unit
    /// goal, and the last one lands on it exactly.</summary>
    static float StepToward(float current, float goal, float t)
    {
        float remaining = goal - current;
        if (MathF.Abs(remaining) <= 1f) return goal;
        float next = MathF.Truncate(Maths.Lerp(current, goal, t));
        float sign = MathF.Sign(remaining);
        return (next - current) * sign < 1f ? current + sign : next;
    }

    void ScaleItems(UIRectangle c)
    {
        int a = curAxis;
        float middle = scrollOffset + rectTransform.rect.size[a] * 0.5f;
        for (int i = 0; i < c.childCount; i++)
        {
            if (c.GetChild(i) is not UIRectangle item) break;
            float q = item.anchoredPosition[a];
            if (a == 1) q = -q;
            float d = MathF.Abs(q - middle);
            float scale = Maths.Lerp(maxScale, 1f, 2f * d / scaleRange);
            // A flat item's z scale shows nothing, but a zero there would leave it without an inverse for pointer tests.
            item.localScale = new Vector3(scale, scale, 1f);
        }
    }
}
