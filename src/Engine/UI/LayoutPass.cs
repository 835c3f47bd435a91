namespace Engine.UI;

/// <summary>Rebuilds layouts that were marked, at the end of the frame: from the topmost layout group above the marked
/// rectangle, sizes are gathered bottom-up and set top-down, width before height.</summary>
public static class LayoutPass
{
    static readonly List<UIRectangle> marked = new();

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for rebuilding at the end of the frame.</summary>
    public static void MarkForRebuild(UIRectangle rect)
    {
        if (rect == null || rect.isDestroyed) return;
        var root = rect;
        for (var p = rect.parent as UIRectangle; p != null && Has<ILayoutGroup>(p); p = p.parent as UIRectangle) root = p;
        if (root == rect && !Has<ILayoutController>(rect)) return;
        if (!marked.Contains(root)) marked.Add(root);
    }

    public static void RebuildNow(UIRectangle layoutRoot) => Rebuild(layoutRoot);

    internal static void RebuildMarked()
    {
        // Setting sizes may mark further layouts; they settle within a few rounds.
        for (int round = 0; round < 8 && marked.Count > 0; round++)
        {
            var batch = marked.ToArray();
            marked.Clear();
            foreach (var rt in batch)
            {
                if (rt.isDestroyed || !rt.node.activeInTree) continue;
                try { Rebuild(rt); }
                catch (Exception e) { Debug.LogException(e, rt); }
            }
        }
    }

    static void Rebuild(UIRectangle rt)
    {
        Calculate(rt, e => e.CalculateLayoutInputHorizontal());
        Control(rt, c => c.SetLayoutHorizontal());
        Calculate(rt, e => e.CalculateLayoutInputVertical());
        Control(rt, c => c.SetLayoutVertical());
    }

    static void Calculate(UIRectangle rt, Action<ILayoutSource> action)
    {
        bool any = false;
        foreach (var c in rt.node.components)
            if (c is ILayoutSource or ILayoutGroup && Enabled(c)) { any = true; break; }
        // Below a node without layout elements nothing can feed a layout.
        if (!any) return;
        foreach (var child in rt.children.ToArray())
            if (child is UIRectangle crt) Calculate(crt, action);
        foreach (var c in rt.node.components.ToArray())
            if (c is ILayoutSource e && Enabled(c)) action(e);
    }

    static void Control(UIRectangle rt, Action<ILayoutController> action)
    {
        var controllers = rt.node.components.Where(c => c is ILayoutController && Enabled(c)).Cast<ILayoutController>().ToArray();
        if (controllers.Length == 0) return;
        foreach (var c in controllers)
            if (c is ILayoutSelfController) action(c);
        foreach (var c in controllers)
            if (c is not ILayoutSelfController) action(c);
        foreach (var child in rt.children.ToArray())
            if (child is UIRectangle crt) Control(crt, action);
    }

    static bool Enabled(Component c) => c is not Behaviour b || b.isLive;

    static bool Has<T>(UIRectangle rt) where T : class
    {
        foreach (var c in rt.node.components)
            if (c is T && Enabled(c)) return true;
        return false;
    }

    internal static void Reset() => marked.Clear();
}
