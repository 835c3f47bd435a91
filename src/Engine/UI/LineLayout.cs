/*
 * Works in two passes, each run per axis. CalcAlongAxis sums up what the children need and stores
 * the totals through SetLayoutInputForAxis; SetChildrenAlongAxis then reads the totals back and
 * places the children in the size the group really got. So the totals of an axis must be up to
 * date before its children are placed. Both passes take a child's sizes from ChildSizes, which
 * keeps them in agreement, and the property setters call SetDirty only on a real change.
 */
namespace Engine.UI;

/// <summary>Lays children out in one row or column: along the main axis they share the space by their minimum,
/// preferred and flexible sizes; across it each takes the group's inner size within its own limits.</summary>
public abstract class LineLayout : LayoutGroup
{
    float _spacing;
    bool _childForceExpandWidth = true, _childForceExpandHeight = true;
    bool _childControlWidth = true, _childControlHeight = true;
    bool _reverseArrangement;

    public float spacing { get => _spacing; set { if (_spacing == value) return; _spacing = value; SetDirty(); } }
    public bool childForceExpandWidth { get => _childForceExpandWidth; set { if (_childForceExpandWidth == value) return; _childForceExpandWidth = value; SetDirty(); } }
    public bool childForceExpandHeight { get => _childForceExpandHeight; set { if (_childForceExpandHeight == value) return; _childForceExpandHeight = value; SetDirty(); } }
    /// <summary>When off, children keep their own width and are only moved.</summary>
    public bool childControlWidth { get => _childControlWidth; set { if (_childControlWidth == value) return; _childControlWidth = value; SetDirty(); } }
    public bool childControlHeight { get => _childControlHeight; set { if (_childControlHeight == value) return; _childControlHeight = value; SetDirty(); } }
    public bool reverseArrangement { get => _reverseArrangement; set { if (_reverseArrangement == value) return; _reverseArrangement = value; SetDirty(); } }

    bool Controls(int axis) => axis == 0 ? _childControlWidth : _childControlHeight;
    bool Expands(int axis) => axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
    float Padding(int axis) => axis == 0 ? padding.horizontal : padding.vertical;

    /// <summary>
    /// A child whose size is not controlled reports its present sizeDelta as both minimum and
    /// preferred, so shrinking or growing towards the preferred size leaves its slot alone.
    /// </summary>
    void ChildSizes(UIRectangle child, int axis, out float min, out float preferred, out float flexible)
    {
        if (!Controls(axis))
        {
            min = child.sizeDelta[axis];
            preferred = min;
            flexible = 0f;
        }
        else
        {
            min = LayoutMath.GetMinSize(child, axis);
            preferred = LayoutMath.GetPreferredSize(child, axis);
            flexible = LayoutMath.GetFlexibleSize(child, axis);
        }
        // Forced expansion gives each child a weight of at least 1, so even an uncontrolled child
        // gets a wider slot, in which it is then aligned.
        if (Expands(axis)) flexible = MathF.Max(flexible, 1f);
    }

    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float pad = Padding(axis);
        float totalMin = pad, totalPreferred = pad, totalFlexible = 0f;
        // True for the height of a row and the width of a column, where the largest child counts
        // instead of the sum.
        bool across = isVertical ^ (axis == 1);
        var list = rectChildren;
        foreach (var child in list)
        {
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            if (across)
            {
                totalMin = MathF.Max(min + pad, totalMin);
                totalPreferred = MathF.Max(preferred + pad, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // The loop added a spacing after every child, one too many: three children of 10 with
        // spacing 5 give 45, less 5 is 40, plus padding.
        if (!across && list.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        SetLayoutInputForAxis(totalMin, MathF.Max(totalMin, totalPreferred), totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = rectTransform.rect.size[axis];
        float alignment = GetAlignmentOnAxis(axis);
        bool across = isVertical ^ (axis == 1);
        var list = rectChildren;
        int n = list.Count;
        if (across)
        {
            float inner = size - Padding(axis);
            for (int i = 0; i < n; i++)
            {
                var child = list[i];
                ChildSizes(child, axis, out float min, out float preferred, out float flexible);
                // Without flexibility the child stops at its preferred size: with inner 100,
                // minimum 20 and preferred 60 it gets 60, with flexibility 100. The minimum wins
                // even when it overflows the group.
                float required = Maths.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, required);
                if (Controls(axis)) SetChildAlongAxis(child, axis, start, required);
                else SetChildAlongAxis(child, axis, start + (required - child.sizeDelta[axis]) * alignment);
            }
            return;
        }

        float pos = axis == 0 ? padding.left : padding.top;
        float flexMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With nobody to take the surplus, the children move as one block by the alignment.
            // The padding is taken off because the total includes it.
            if (GetTotalFlexibleSize(axis) == 0f) pos = GetStartOffset(axis, GetTotalPreferredSize(axis) - Padding(axis));
            else flexMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minMaxLerp = 0f;
        // Equal totals would divide by zero. Otherwise, with totals of 100 and 200 and a size of
        // 150, the factor is 0.5, and a child between 20 and 60 gets 40. Below the total minimum
        // it stays 0 and the children overflow.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minMaxLerp = Maths.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int k = 0; k < n; k++)
        {
            // Reversing changes only the order of visiting; positions still grow from the left or
            // top padding.
            var child = list[_reverseArrangement ? n - 1 - k : k];
            ChildSizes(child, axis, out float min, out float preferred, out float flexible);
            float childSize = Maths.Lerp(min, preferred, minMaxLerp) + flexible * flexMultiplier;
            if (Controls(axis)) SetChildAlongAxis(child, axis, pos, childSize);
            else SetChildAlongAxis(child, axis, pos + (childSize - child.sizeDelta[axis]) * alignment);
            // Advances by the slot and not by the child's own size, so an uncontrolled child can't
            // shift its neighbours.
            pos += childSize + _spacing;
        }
    }
}
