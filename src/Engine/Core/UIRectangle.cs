/*
 * Computes a node's size and local position from its parent's rectangle instead of storing them.
 * Anchors are fractions of the parent's rectangle, sizeDelta is added to the span between them,
 * and anchoredPosition is the pivot's offset from a reference point in that span. Property setters
 * go through Changed, which invalidates this node and passes the news down the tree, because the
 * children's placement depends on this rectangle.
 */
namespace Engine;

/// <summary>A transform placed in its parent's rectangle by anchors, pivot and size delta.
/// Its local position follows from the parent's rectangle, so a change of the parent's size moves it.</summary>
public sealed class UIRectangle : NodeTransform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    Vector2 _anchorMin = new(0.5f, 0.5f);
    Vector2 _anchorMax = new(0.5f, 0.5f);
    Vector2 _pivot = new(0.5f, 0.5f);
    Vector2 _sizeDelta = new(100f, 100f);
    Vector3 _anchoredPosition3D;

    internal UIRectangle() { }

    public Vector2 anchorMin { get => _anchorMin; set { _anchorMin = value; Changed(); } }
    public Vector2 anchorMax { get => _anchorMax; set { _anchorMax = value; Changed(); } }
    public Vector2 pivot { get => _pivot; set { _pivot = value; Changed(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set { _sizeDelta = value; Changed(); } }

    public Vector2 anchoredPosition
    {
        get => new(_anchoredPosition3D.x, _anchoredPosition3D.y);
        set { _anchoredPosition3D.x = value.x; _anchoredPosition3D.y = value.y; Changed(); }
    }

    public Vector3 anchoredPosition3D { get => _anchoredPosition3D; set { _anchoredPosition3D = value; Changed(); } }

    public Vector2 offsetMin
    {
        get => anchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            // Moves the lower-left corner and leaves the upper-right in place. With size 100,
            // pivot 0.5 and position 0, offsetMin is -50; setting -30 gives d = 20, size 80 and
            // position 10, so offsetMax stays 50. The size goes straight to its field, so the
            // position setter announces both changes once.
            var d = value - offsetMin;
            _sizeDelta -= d;
            anchoredPosition += Vector2.Scale(d, Vector2.one - _pivot);
        }
    }

    public Vector2 offsetMax
    {
        get => anchoredPosition + Vector2.Scale(_sizeDelta, Vector2.one - _pivot);
        set
        {
            var d = value - offsetMax;
            _sizeDelta += d;
            anchoredPosition += Vector2.Scale(d, _pivot);
        }
    }

    /// <summary>The rectangle in the node's own space, the pivot at the origin.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
        }
    }

    /// <summary>Raised after the rectangle or placement changed, so layouts and graphics can mark themselves dirty.</summary>
    public event Action<UIRectangle>? changed;

    /// <summary>
    /// Under a parent that is not a UIRectangle the anchors have no effect, and the size is just
    /// sizeDelta.
    /// </summary>
    Rect ParentRect() => parent is UIRectangle p ? p.rect : Rect.zero;

    Vector2 Size()
    {
        var pr = ParentRect();
        // With a parent 200 wide, anchors 0 and 1 and sizeDelta -20, the width is 180.
        return Vector2.Scale(pr.size, _anchorMax - _anchorMin) + _sizeDelta;
    }

    Vector2 PivotReference()
    {
        var pr = ParentRect();
        var aMin = pr.min + Vector2.Scale(pr.size, _anchorMin);
        var aMax = pr.min + Vector2.Scale(pr.size, _anchorMax);
        // The point between the anchors at the pivot's fraction, in the parent's space: a parent
        // spanning -100 to 100 with anchors 0.25 and 0.75 and pivot 0 gives -50.
        return aMin + Vector2.Scale(aMax - aMin, _pivot);
    }

    internal override Vector3 GetLocalPosition()
    {
        var p = PivotReference();
        return new(p.x + _anchoredPosition3D.x, p.y + _anchoredPosition3D.y, _anchoredPosition3D.z);
    }

    internal override void SetLocalPosition(Vector3 value)
    {
        // Inverts GetLocalPosition, so reading the position back gives the value set.
        var p = PivotReference();
        _anchoredPosition3D = new(value.x - p.x, value.y - p.y, value.z);
        changed?.Invoke(this);
    }

    void Changed()
    {
        Invalidate();
        NotifyDown(this);
    }

    static void NotifyDown(UIRectangle rt)
    {
        rt.changed?.Invoke(rt);
        foreach (var c in rt.children)
        {
            // Each child is invalidated, but the walk goes deeper only through UIRectangle
            // children.
            c.Invalidate();
            if (c is UIRectangle crt) NotifyDown(crt);
        }
    }

    internal override void OnParentChanged() => Changed();

    internal override void TakeOver(NodeTransform old)
    {
        base.TakeOver(old);
        // Subtracting the pivot reference keeps the old local position under the new anchor rules.
        _anchoredPosition3D = old.GetLocalPosition() - (Vector3)PivotReference();
    }

    public void SetSizeKeepingAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var sd = _sizeDelta;
        // Solves Size for sizeDelta: 150 wanted in a parent 200 wide with anchors 0 and 1 gives
        // -50.
        sd[i] = size - ParentRect().size[i] * (_anchorMax[i] - _anchorMin[i]);
        sizeDelta = sd;
    }

    /// <summary>Corners in the node's own space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        var r = rect;
        corners[0] = new(r.xMin, r.yMin, 0f);
        corners[1] = new(r.xMin, r.yMax, 0f);
        corners[2] = new(r.xMax, r.yMax, 0f);
        corners[3] = new(r.xMax, r.yMin, 0f);
    }

    public void GetWorldCorners(Vector3[] corners)
    {
        // The array needs room for four corners; it holds local ones until the loop overwrites
        // them.
        GetLocalCorners(corners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }
}
