/*
 * Merges the sizes offered by the layout sources on one node into a single number per property.
 * The public getters choose the property and fall back to 0, and GetLayoutProperty settles
 * competing values. Children aren't visited, so a group's totals must have been calculated before
 * they are read here.
 */
namespace Engine.UI;

/// <summary>Reads the layout sizes of a node from its layout elements.</summary>
public static class LayoutMath
{
    public static float GetMinSize(UIRectangle rect, int axis) => axis == 0 ? GetMinWidth(rect) : GetMinHeight(rect);
    public static float GetPreferredSize(UIRectangle rect, int axis) => axis == 0 ? GetPreferredWidth(rect) : GetPreferredHeight(rect);
    public static float GetFlexibleSize(UIRectangle rect, int axis) => axis == 0 ? GetFlexibleWidth(rect) : GetFlexibleHeight(rect);

    public static float GetMinWidth(UIRectangle rect) => GetLayoutProperty(rect, e => e.minWidth, 0f);
    public static float GetMinHeight(UIRectangle rect) => GetLayoutProperty(rect, e => e.minHeight, 0f);

    /// <summary>Never below the minimum.</summary>
    public static float GetPreferredWidth(UIRectangle rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minWidth, 0f), GetLayoutProperty(rect, e => e.preferredWidth, 0f));

    /// <summary>
    /// The two values are resolved separately and may come from different components: a minimum of
    /// 50 and a preferred height of 30 give 50.
    /// </summary>
    public static float GetPreferredHeight(UIRectangle rect) =>
        MathF.Max(GetLayoutProperty(rect, e => e.minHeight, 0f), GetLayoutProperty(rect, e => e.preferredHeight, 0f));

    public static float GetFlexibleWidth(UIRectangle rect) => GetLayoutProperty(rect, e => e.flexibleWidth, 0f);
    public static float GetFlexibleHeight(UIRectangle rect) => GetLayoutProperty(rect, e => e.flexibleHeight, 0f);

    /// <summary>The largest non-negative value among the enabled elements of the highest priority that has one.</summary>
    public static float GetLayoutProperty(UIRectangle rect, Func<ILayoutSource, float> property, float defaultValue)
    {
        float best = defaultValue;
        int bestPriority = int.MinValue;
        foreach (var c in rect.node.components)
        {
            if (c is not ILayoutSource e || c is Behaviour { isLive: false }) continue;
            // Drops only this component's own sizes; other sources on the node still count.
            if (c is ILayoutIgnorer { ignoreLayout: true }) continue;
            float v = property(e);
            // Checked before the priority, so an unset value can't block a lower-priority source
            // that has one.
            if (v < 0f) continue;
            int p = e.layoutPriority;
            if (p > bestPriority)
            {
                // A higher priority wins even with a smaller value: 120 at priority 0 and 80 at
                // priority 1 give 80. Among equals the larger wins, so component order doesn't
                // matter.
                best = v;
                bestPriority = p;
            }
            else if (p == bestPriority && v > best) best = v;
        }
        return best;
    }
}
