/*
 * Ties a name, an active switch, a transform and a list of components into one node of the scene
 * tree. The tree links live in NodeTransform, so activity checks, searches and destruction walk
 * through transform.parent and transform.children. Changes of activity reach behaviours through
 * RefreshHierarchy, which lets each ScriptBehaviour work out whether it must start or stop
 * running. DestroyNow works in passes: disable the whole tree, destroy it, then unlink the top
 * node.
 */
namespace Engine;

/// <summary>A scene node: a name, an active switch and its components, the first of which is its transform.</summary>
public sealed class SceneNode : EngineObject
{
    internal readonly List<Component> components = new(4);
    bool _activeSelf = true;
    internal bool keepOnSceneLoad;

    public SceneNode() : this("New Node") { }

    public SceneNode(string name, params Type[] components)
    {
        this.name = name;
        // The transform kind is settled before anything is attached, so asking for a UIRectangle
        // anywhere in the list avoids a later replacement.
        bool rect = components.Any(t => typeof(UIRectangle).IsAssignableFrom(t));
        transform = rect ? new UIRectangle() : new NodeTransform();
        transform.Attach(this);
        this.components.Add(transform);
        // The node joins the roots before its components are added, because AddComponent can run
        // OnCreate at once.
        SceneControl.AddRoot(this);
        foreach (var t in components)
            if (!typeof(NodeTransform).IsAssignableFrom(t)) AddComponent(t);
    }

    public NodeTransform transform { get; private set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }

    public bool activeLocal => _activeSelf;

    public bool activeInTree
    {
        get
        {
            // One switched-off ancestor is enough to make the node inactive, whatever its own
            // switch says.
            for (var t = transform; t != null; t = t.parent)
                if (!t.node._activeSelf) return false;
            return !isDestroyed;
        }
    }

    /// <summary>Whether the node survives scene loads; set through <see cref="EngineObject.KeepAcrossScenes"/>.</summary>
    public bool keptAcrossScenes => transform.root.node.keepOnSceneLoad;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || isDestroyed) return;
        // Under an inactive parent the switch changes nothing in effect, so it is only stored and
        // no behaviour is refreshed.
        bool parentActive = transform.parent == null || transform.parent.node.activeInTree;
        _activeSelf = value;
        if (parentActive) RefreshHierarchy();
    }

    /// <summary>Sends enable/disable notifications to every behaviour below this node whose activity changed.</summary>
    internal void RefreshHierarchy()
    {
        // Notifications may add or remove components and children, so both loops run over copies.
        foreach (var c in components.ToArray())
            if (c is ScriptBehaviour mb) mb.Refresh();
        foreach (var child in transform.children.ToArray())
            child.node.RefreshHierarchy();
    }

    public T AddComponent<T>() where T : Component => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (isDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed node '{name}'.");
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a component type.", nameof(type));
        if (typeof(NodeTransform).IsAssignableFrom(type))
        {
            // A node has exactly one transform: a plain one is swapped for a UIRectangle on
            // request, and any other transform type just returns the present one.
            if (type == typeof(UIRectangle) && transform is not UIRectangle) ReplaceTransform(new UIRectangle());
            return transform;
        }
        var c = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Cannot create {type.Name}."));
        c.Attach(this);
        // Attached and listed before Refresh, so OnCreate can already reach its node and find
        // itself there. On an inactive node OnCreate waits until a later refresh finds it active.
        components.Add(c);
        if (c is ScriptBehaviour mb) mb.Refresh();
        return c;
    }

    void ReplaceTransform(NodeTransform replacement)
    {
        var old = transform;
        replacement.Attach(this);
        // TakeOver moves placement, parent and children across, so the old transform must still
        // hold them at this point.
        replacement.TakeOver(old);
        // Slot 0 is the transform's fixed place; DestroyTree counts on it when it splits off the
        // other components.
        components[0] = replacement;
        transform = replacement;
        old.isDestroyed = true;
    }

    internal void RemoveComponent(Component c)
    {
        // Taken out of the list before OnRemoved, so a second removal stops here and OnDestroy no
        // longer finds the component on the node.
        if (!components.Remove(c)) return;
        c.OnRemoved();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && !c.isDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && !c.isDestroyed) return c;
        return null;
    }

    public T[] GetComponents<T>() where T : class => components.OfType<T>().ToArray();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Tested again at each level, so an inactive child is passed over together with everything
        // below it.
        if (!includeInactive && !activeInTree) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in transform.children)
        {
            var found = child.node.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInTree) return;
        list.AddRange(components.OfType<T>());
        foreach (var child in transform.children)
            child.node.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this node itself, then climbs; inactive nodes are searched too.
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.node.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>An active node by name, or by a path "a/b/c" ("/a/b" starts at a root node).</summary>
    public static SceneNode? Find(string name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        bool fromRoot = name[0] == '/';
        var parts = name.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        // With a leading slash only roots can match the first part; otherwise any node in the tree
        // can, in depth-first order.
        IEnumerable<SceneNode> starts = fromRoot ? SceneControl.roots : SceneControl.AllObjects();
        foreach (var start in starts)
        {
            if (start.name != parts[0] || !start.activeInTree) continue;
            // For "a/b/c" the start must be named "a" and "b/c" is looked up below it. If that
            // fails, the next start is tried.
            var t = parts.Length == 1 ? start.transform : start.transform.Find(string.Join('/', parts, 1, parts.Length - 1));
            // The path search includes inactive nodes, so the result needs its own check.
            if (t != null && t.node.activeInTree) return t.node;
        }
        return null;
    }

    internal override void DestroyNow()
    {
        if (isDestroyed) return;
        // Every behaviour in the tree is told to stop while all nodes and components are still in
        // place.
        SendDisable();
        DestroyTree();
        // Comes last, so the parent link still works during OnDestroy. Only the top node is
        // unlinked.
        transform.DetachFromParent();
    }

    /// <summary>Disable notifications for the whole tree before any destruction, parents first.</summary>
    void SendDisable()
    {
        foreach (var c in components.ToArray())
            if (c is ScriptBehaviour { lifeRunning: true } mb) mb.ForceDisable();
        foreach (var child in transform.children.ToArray())
            child.node.SendDisable();
    }

    void DestroyTree()
    {
        // Everything but the transform leaves the list first, so during OnDestroy the sibling
        // components are no longer found, but the transform is.
        var owned = components.GetRange(1, components.Count - 1);
        components.RemoveRange(1, owned.Count);
        foreach (var c in owned) c.OnRemoved();
        foreach (var child in transform.children.ToArray())
            child.node.DestroyTree();
        transform.isDestroyed = true;
        // Set after the children are done, so the node does not yet count as destroyed while its
        // components get OnDestroy.
        isDestroyed = true;
    }
}
