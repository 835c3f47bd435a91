using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>The release-inside test of the click listeners.</summary>
internal static class PointerRect
{
    public static Rect Of(NodeTransform t) => t is UIRectangle rt ? rt.rect : default;

    /// <summary>Whether the pointer still makes a click and lies in <paramref name="rect"/>, taken at the press in the
    /// node's local units. The local point is multiplied by the node's own x scale, so a node shrunk since the press
    /// (a pressed button) is tested against the size it had at the press.</summary>
    public static bool Inside(NodeTransform t, Rect rect, PointerEventData e)
    {
        if (!e.eligibleForClick || e.dragging || t is not UIRectangle rt) return false;
        if (!UIRectangleUtility.ScreenToLocalPoint(rt, e.position, e.pressEventCamera, out var local)) return false;
        return rect.Contains(local * rt.localScale.x);
    }
}
