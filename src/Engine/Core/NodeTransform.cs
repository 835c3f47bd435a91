/*
 * Keeps a node's local placement and parent link, and derives its world matrix and rotation from
 * them on demand. Setters store local values and call Invalidate, which flags the node and its
 * descendants; the next world read goes through UpdateWorld, which brings the parents up to date
 * first. World setters convert the value into the parent's space and store it as a local one.
 * SetParent moves a node between a parent's children list and SceneControl's roots, and can keep
 * its world placement.
 */
namespace Engine;

/// <summary>A node's placement and its place in the hierarchy. World values are cached and recomputed
/// when this node or an ancestor moves.</summary>
public class NodeTransform : Component
{
    internal readonly List<NodeTransform> children = new();
    NodeTransform? _parent;
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.identity;
    Vector3 _localScale = Vector3.one;
    Matrix4x4 worldMatrix;
    Quaternion worldRotation;
    bool worldDirty = true;
    /// <summary>
    /// Goes up with each recomputation, not each move: three moves between two reads add one.
    /// </summary>
    int _worldVersion;

    internal NodeTransform() { }

    public NodeTransform? parent { get => _parent; set => SetParent(value, true); }

    public NodeTransform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    public int childCount => children.Count;
    public NodeTransform GetChild(int index) => children[index];

    public Vector3 localPosition { get => GetLocalPosition(); set { SetLocalPosition(value); Invalidate(); } }
    public Quaternion localRotation { get => _localRotation; set { _localRotation = value.normalized; Invalidate(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Invalidate(); } }

    public Vector3 localEulerAngles { get => _localRotation.eulerAngles; set => localRotation = Quaternion.Euler(value); }

    public Vector3 position
    {
        get { var m = localToWorldMatrix; return new(m.m03, m.m13, m.m23); }
        // With an unrotated, unscaled parent at x = 10, setting a world x of 12 stores a local x
        // of 2.
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get { UpdateWorld(); return worldRotation; }
        // World rotation is parent * local, so undoing the parent's rotation on the left leaves
        // the local part.
        set => localRotation = _parent == null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 eulerAngles { get => rotation.eulerAngles; set => rotation = Quaternion.Euler(value); }

    /// <summary>World scale, ignoring the skew that rotated parents with uneven scale would cause.</summary>
    public Vector3 worldScale => _parent == null ? _localScale : Vector3.Scale(_parent.worldScale, _localScale);

    public Vector3 right { get => rotation * Vector3.right; set => rotation = Quaternion.FromToRotation(Vector3.right, value); }
    public Vector3 up { get => rotation * Vector3.up; set => rotation = Quaternion.FromToRotation(Vector3.up, value); }
    public Vector3 forward { get => rotation * Vector3.forward; set => rotation = Quaternion.LookRotation(value); }

    public Matrix4x4 localToWorldMatrix { get { UpdateWorld(); return worldMatrix; } }

    /// <summary>Moves on whenever the world values are worked out anew, so a cache of them can tell it is stale.</summary>
    internal int worldVersion { get { UpdateWorld(); return _worldVersion; } }
    public Matrix4x4 worldToLocalMatrix => localToWorldMatrix.inverse;

    public Vector3 TransformPoint(Vector3 p) => localToWorldMatrix.MultiplyPoint3x4(p);
    public Vector3 InverseTransformPoint(Vector3 p) => worldToLocalMatrix.MultiplyPoint3x4(p);
    public Vector3 TransformDirection(Vector3 d) => rotation * d;
    public Vector3 InverseTransformDirection(Vector3 d) => Quaternion.Inverse(rotation) * d;
    public Vector3 TransformVector(Vector3 v) => localToWorldMatrix.MultiplyVector(v);
    public Vector3 InverseTransformVector(Vector3 v) => worldToLocalMatrix.MultiplyVector(v);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot) { position = pos; rotation = rot; }
    public void Translate(Vector3 delta) => position += delta;
    /// <summary>
    /// Multiplying on the right turns the node about its own axes rather than its parent's.
    /// </summary>
    public void Rotate(Vector3 eulers) => localRotation = _localRotation * Quaternion.Euler(eulers);
    public void LookAt(Vector3 worldPosition) => rotation = Quaternion.LookRotation(worldPosition - position);

    internal virtual Vector3 GetLocalPosition() => _localPosition;
    internal virtual void SetLocalPosition(Vector3 value) => _localPosition = value;

    /// <summary>Marks this node's world values, and those of every descendant, as stale.</summary>
    internal void Invalidate()
    {
        // Ends the walk at a node already flagged. This relies on the descendants having been
        // flagged with it, which is why UpdateWorld must bring the parent up to date whenever it
        // does so for a child.
        if (worldDirty) return;
        worldDirty = true;
        foreach (var c in children) c.Invalidate();
    }

    internal void InvalidateChildren()
    {
        foreach (var c in children) c.Invalidate();
    }

    void UpdateWorld()
    {
        if (!worldDirty) return;
        var local = Matrix4x4.TRS(GetLocalPosition(), _localRotation, _localScale);
        if (_parent == null)
        {
            worldMatrix = local;
            worldRotation = _localRotation;
        }
        else
        {
            // The parent's getters run its own UpdateWorld, so the work climbs to the nearest
            // up-to-date ancestor and comes back down.
            worldMatrix = _parent.localToWorldMatrix * local;
            worldRotation = (_parent.rotation * _localRotation).normalized;
        }
        worldDirty = false;
        _worldVersion++;
    }

    public void SetParent(NodeTransform? newParent) => SetParent(newParent, true);

    public void SetParent(NodeTransform? newParent, bool worldPositionStays)
    {
        if (newParent == _parent) return;
        // IsChildOf counts the node itself, so this refuses self-parenting as well as loops, which
        // would make every walk up the parents endless.
        if (newParent != null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"Cannot put '{name}' under its own descendant '{newParent.name}'.");
        if (newParent != null && newParent.isDestroyed)
            throw new InvalidOperationException($"Cannot put '{name}' under a destroyed node.");

        // Activity and world placement must be read while the old parent is still linked; after
        // the switch they would follow from the new one.
        bool wasActive = node.activeInTree;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays) { wp = position; wr = rotation; ws = worldScale; }

        if (_parent != null) _parent.children.Remove(this);
        else SceneControl.RemoveRoot(node);
        _parent = newParent;
        if (newParent != null) newParent.children.Add(this);
        else SceneControl.AddRoot(node);
        // Needed even if no local value changes, because the cached world values were built from
        // the old parent.
        Invalidate();

        if (worldPositionStays)
        {
            // These setters convert through the new parent, so they have to come after the links
            // have changed.
            position = wp;
            rotation = wr;
            var ps = newParent?.worldScale ?? Vector3.one;
            // A world scale of 6 under a parent scale of 2 gives a local scale of 3.
            localScale = new(Div(ws.x, ps.x), Div(ws.y, ps.y), Div(ws.z, ps.z));
        }
        OnParentChanged();
        // Behaviours are notified only if the move changed the node's effective activity, for
        // example from an active parent to an inactive one.
        if (wasActive != node.activeInTree) node.RefreshHierarchy();
    }

    /// <summary>
    /// A parent scale of zero cannot be divided out, so the world value becomes the local one and
    /// no infinity or NaN gets in.
    /// </summary>
    static float Div(float a, float b) => b == 0f ? a : a / b;

    internal virtual void OnParentChanged() { }

    internal void DetachFromParent()
    {
        if (_parent != null) _parent.children.Remove(this);
        else SceneControl.RemoveRoot(node);
        _parent = null;
    }

    /// <summary>Takes the place of another transform on the same node (a plain transform becoming a UI rectangle).</summary>
    internal virtual void TakeOver(NodeTransform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        _parent = old._parent;
        // Written into the old transform's slot, which keeps the sibling order.
        if (_parent != null) _parent.children[_parent.children.IndexOf(old)] = this;
        // The links are set directly, as SetParent would change old.children during the loop and
        // rework each child's placement.
        foreach (var c in old.children) { c._parent = this; children.Add(c); }
        old.children.Clear();
        old._parent = null;
    }

    public bool IsChildOf(NodeTransform other)
    {
        for (var t = this; t != null; t = t._parent)
            if (t == other) return true;
        return false;
    }

    /// <summary>A descendant by relative path "a/b/c", inactive ones included.</summary>
    public NodeTransform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            // Empty parts are skipped, so "a//b" equals "a/b" and an empty path gives this node.
            if (part.Length == 0) continue;
            NodeTransform? next = null;
            // The first child with the name is taken; a later namesake is not tried if the rest of
            // the path fails below it.
            foreach (var c in t.children)
                if (c.name == part) { next = c; break; }
            if (next == null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>
    /// A root has no parent list to search, so its index comes from SceneControl.roots.
    /// </summary>
    public int GetSiblingIndex() => _parent?.children.IndexOf(this) ?? SceneControl.roots.IndexOf(node);

    public void SetSiblingIndex(int index)
    {
        var list = _parent?.children;
        // A root node keeps its place.
        if (list == null) return;
        list.Remove(this);
        // The count is read after the removal: among four children, index 9 clamps to 3, the last
        // place. SetAsLastSibling uses this with int.MaxValue.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void DetachChildren()
    {
        // SetParent removes each child from the list, so the loop runs over a copy.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }
}
