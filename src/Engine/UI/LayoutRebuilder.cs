namespace Engine.UI;

/// <summary>Rebuilds layouts that were marked, at the end of the frame: from the topmost layout group above the marked
/// rectangle, sizes are gathered bottom-up and set top-down, width before height.</summary>
public static class LayoutRebuilder
{
    static readonly List<RectTransform> marked = new();

    /// <summary>Marks the layout that <paramref name="rect"/> belongs to for rebuilding at the end of the frame.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect == null || rect.isDestroyed) return;
        var root = rect;
        for (var p = rect.parent as RectTransform; p != null && Has<ILayoutGroup>(p); p = p.parent as RectTransform) root = p;
        if (root == rect && !Has<ILayoutController>(rect)) return;
        if (!marked.Contains(root)) marked.Add(root);
    }

    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot) => Rebuild(layoutRoot);

    internal static void RebuildMarked()
    {
        // Setting sizes may mark further layouts; they settle within a few rounds.
        for (int round = 0; round < 8 && marked.Count > 0; round++)
        {
            var batch = marked.ToArray();
            marked.Clear();
            foreach (var rt in batch)
            {
                if (rt.isDestroyed || !rt.gameObject.activeInHierarchy) continue;
                try { Rebuild(rt); }
                catch (Exception e) { Debug.LogException(e, rt); }
            }
        }
    }

    static void Rebuild(RectTransform rt)
    {
        Calculate(rt, e => e.CalculateLayoutInputHorizontal());
        Control(rt, c => c.SetLayoutHorizontal());
        Calculate(rt, e => e.CalculateLayoutInputVertical());
        Control(rt, c => c.SetLayoutVertical());
    }

    static void Calculate(RectTransform rt, Action<ILayoutElement> action)
    {
        bool any = false;
        foreach (var c in rt.gameObject.components)
            if (c is ILayoutElement or ILayoutGroup && Enabled(c)) { any = true; break; }
        // Below a node without layout elements nothing can feed a layout.
        if (!any) return;
        foreach (var child in rt.children.ToArray())
            if (child is RectTransform crt) Calculate(crt, action);
        foreach (var c in rt.gameObject.components.ToArray())
            if (c is ILayoutElement e && Enabled(c)) action(e);
    }

    static void Control(RectTransform rt, Action<ILayoutController> action)
    {
        var controllers = rt.gameObject.components.Where(c => c is ILayoutController && Enabled(c)).Cast<ILayoutController>().ToArray();
        if (controllers.Length == 0) return;
        foreach (var c in controllers)
            if (c is ILayoutSelfController) action(c);
        foreach (var c in controllers)
            if (c is not ILayoutSelfController) action(c);
        foreach (var child in rt.children.ToArray())
            if (child is RectTransform crt) Control(crt, action);
    }

    static bool Enabled(Component c) => c is not Behaviour b || b.isActiveAndEnabled;

    static bool Has<T>(RectTransform rt) where T : class
    {
        foreach (var c in rt.gameObject.components)
            if (c is T && Enabled(c)) return true;
        return false;
    }

    internal static void Reset() => marked.Clear();
}
