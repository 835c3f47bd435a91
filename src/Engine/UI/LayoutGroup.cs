/*
 * Gives layout groups their child list, size totals, alignment and child placement. In a rebuild,
 * CalculateLayoutInputHorizontal collects the children first, and the later width and height steps
 * of a subclass work from that list and store totals through SetLayoutInputForAxis. Rebuilds are
 * requested by marking: property setters, activation, deactivation, resizing of a root group and
 * PollChildren lead to LayoutPass. Active groups sit in a static list so that PollChildren can
 * compare each one's child signature with the last one seen.
 */
namespace Engine.UI;

/// <summary>Places the active children of its node (those not ignoring layout) and reports the size they need.</summary>
public abstract class LayoutGroup : UIBehaviour, ILayoutSource, ILayoutGroup
{
    static readonly List<LayoutGroup> enabledGroups = new();

    RectOffset _padding = new();
    TextAnchor _childAlignment = TextAnchor.UpperLeft;
    readonly List<UIRectangle> children = new();
    /// <summary>
    /// Component 0 (x) holds the width totals and component 1 (y) the height totals, matching the
    /// axis argument used throughout.
    /// </summary>
    Vector2 totalMin = Vector2.zero, totalPreferred = Vector2.zero, totalFlexible = Vector2.zero;
    int childSignature;

    /// <summary>
    /// Assigning the same object again still marks the group, so a RectOffset edited in place can
    /// be applied by setting it once more.
    /// </summary>
    public RectOffset padding { get => _padding; set { _padding = value ?? new RectOffset(); SetDirty(); } }
    public TextAnchor childAlignment { get => _childAlignment; set { if (_childAlignment == value) return; _childAlignment = value; SetDirty(); } }

    /// <summary>The children being laid out, as of the last horizontal calculation.</summary>
    protected List<UIRectangle> rectChildren => children;

    public virtual void CalculateLayoutInputHorizontal()
    {
        // The list is refilled only here, so an override has to call this before it reads
        // rectChildren.
        children.Clear();
        foreach (var t in rectTransform.children)
        {
            if (t is not UIRectangle rt || !rt.node.activeInTree) continue;
            bool ignored = false;
            // A component that is switched off doesn't exclude its node; one live ignorer is
            // enough to do so.
            foreach (var c in rt.node.components)
                if (c is ILayoutIgnorer { ignoreLayout: true } && c is not Behaviour { isLive: false }) { ignored = true; break; }
            if (!ignored) children.Add(rt);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => totalMin.x;
    public virtual float preferredWidth => totalPreferred.x;
    public virtual float flexibleWidth => totalFlexible.x;
    public virtual float minHeight => totalMin.y;
    public virtual float preferredHeight => totalPreferred.y;
    public virtual float flexibleHeight => totalFlexible.y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => totalMin[axis];
    protected float GetTotalPreferredSize(int axis) => totalPreferred[axis];
    protected float GetTotalFlexibleSize(int axis) => totalFlexible[axis];

    protected void SetLayoutInputForAxis(float totalMinSize, float totalPreferredSize, float totalFlexibleSize, int axis)
    {
        totalMin[axis] = totalMinSize;
        totalPreferred[axis] = totalPreferredSize;
        totalFlexible[axis] = totalFlexibleSize;
    }

    /// <summary>0 for left or upper, 0.5 for centre, 1 for right or lower.</summary>
    protected float GetAlignmentOnAxis(int axis) => axis == 0 ? (int)_childAlignment % 3 * 0.5f : (int)_childAlignment / 3 * 0.5f;

    /// <summary>Where content of the given size starts along the axis (from the left, or down from the top).</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        // With a width of 200, padding of 10 on each side and content of 100, the surplus is 80:
        // the start is 10 for left, 50 for centre and 90 for right. Content that is too large
        // makes the surplus negative, so centred content spills over both sides and right-aligned
        // content over the left.
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float surplus = rectTransform.rect.size[axis] - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child <paramref name="pos"/> from the left edge (axis 0) or the top edge (axis 1), <paramref name="size"/> long.</summary>
    protected static void SetChildAlongAxis(UIRectangle rect, int axis, float pos, float size)
    {
        // Both anchors are moved to the same edge first, because sizeDelta equals the real size
        // only when they coincide on the axis. Each property is written only if it differs, so
        // repeating a settled layout changes nothing.
        var aMin = rect.anchorMin;
        var aMax = rect.anchorMax;
        float edge = axis == 0 ? 0f : 1f;
        if (aMin[axis] != edge || aMax[axis] != edge)
        {
            aMin[axis] = edge;
            aMax[axis] = edge;
            rect.anchorMin = aMin;
            rect.anchorMax = aMax;
        }
        var sd = rect.sizeDelta;
        if (sd[axis] != size)
        {
            sd[axis] = size;
            rect.sizeDelta = sd;
        }
        var ap = rect.anchoredPosition;
        // The y axis points up, so distances from the top are negative, and the pivot shifts the
        // point within the child. With pos 10, size 40 and a centred pivot, x is 30 and y is -30.
        float p = axis == 0 ? pos + size * rect.pivot.x : -pos - size * (1f - rect.pivot.y);
        if (ap[axis] != p)
        {
            ap[axis] = p;
            rect.anchoredPosition = ap;
        }
    }

    /// <summary>
    /// Uses sizeDelta as the length, which is the child's real size when its anchors already
    /// coincide on this axis.
    /// </summary>
    protected static void SetChildAlongAxis(UIRectangle rect, int axis, float pos) => SetChildAlongAxis(rect, axis, pos, rect.sizeDelta[axis]);

    protected bool isRootLayoutGroup => rectTransform.parent is not UIRectangle p || !p.node.components.Any(c => c is ILayoutGroup && c is Behaviour { isLive: true });

    protected void SetDirty()
    {
        if (IsActive()) LayoutPass.MarkForRebuild(rectTransform);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        enabledGroups.Add(this);
        // Taken on activation so that the next poll doesn't report children that this activation's
        // own mark already covers.
        childSignature = ChildSignature();
        SetDirty();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        enabledGroups.Remove(this);
        // Marks directly because SetDirty does nothing for an inactive group; groups above still
        // have to lay out without this one's sizes.
        LayoutPass.MarkForRebuild(rectTransform);
    }

    protected override void OnRectangleResized()
    {
        // A nested group is sized by its parent's layout, so only a root reacts. Resizes made by a
        // running rebuild are skipped, or the rebuild would keep marking itself.
        if (isRootLayoutGroup && !CanvasUpdate.isRebuildingLayout) SetDirty();
    }

    int ChildSignature()
    {
        // Order, identity and each child's own active flag feed the hash. The hash is seeded per
        // process, so it may only be compared within one run.
        var h = new HashCode();
        foreach (var t in transform.children)
        {
            h.Add(t.GetObjectId());
            h.Add(t.node.activeLocal);
        }
        return h.ToHashCode();
    }

    /// <summary>Children added, removed, reordered, shown or hidden since the last frame mark the group dirty.</summary>
    internal static void PollChildren()
    {
        foreach (var g in enabledGroups)
        {
            int s = g.ChildSignature();
            if (s == g.childSignature) continue;
            // Stored before marking, so one change marks the group once and not on each later
            // poll.
            g.childSignature = s;
            g.SetDirty();
        }
    }

    internal static void ResetAll() => enabledGroups.Clear();
}
