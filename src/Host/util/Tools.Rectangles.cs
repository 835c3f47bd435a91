/*
 * Reads and writes the layout properties of UI rectangles with plain numbers. The rectangle forms
 * check their argument with Need and use it directly. The node forms go through RectOf, which
 * checks the node and then requires its transform to be a UIRectangle, throwing an
 * ArgumentException otherwise. Getters fill an out vector, and setters build a new vector from the
 * numbers and assign it whole, so no state is kept between calls.
 */
using Engine;

namespace Host.Util;

// Each UI rectangle property has a rectangle form and a node form; the node forms need a node with a UI rectangle.
public static partial class Tools
{
    public static void GetAnchoredPosition(UIRectangle rect, out Vector2 v) => v = Need(rect).anchoredPosition;
    /// <summary>
    /// Both components are written: to change x alone, read the current y with GetAnchoredPosition
    /// and pass it back.
    /// </summary>
    public static void SetAnchoredPosition(UIRectangle rect, float x, float y) => Need(rect).anchoredPosition = new Vector2(x, y);
    /// <summary>
    /// Goes through a separate property that carries z as well; the two-number form above has no z
    /// to give.
    /// </summary>
    public static void GetAnchoredPosition3D(UIRectangle rect, out Vector3 v) => v = Need(rect).anchoredPosition3D;
    public static void SetAnchoredPosition3D(UIRectangle rect, float x, float y, float z) => Need(rect).anchoredPosition3D = new Vector3(x, y, z);
    /// <summary>
    /// Reads the size of the rectangle itself, which has no setter here. SetSizeDelta writes a
    /// different property, so the numbers passed there need not be the ones read back here.
    /// </summary>
    public static void GetRectSize(UIRectangle rect, out Vector2 v) => v = Need(rect).rect.size;
    public static void GetAnchorMax(UIRectangle rect, out Vector2 v) => v = Need(rect).anchorMax;
    /// <summary>
    /// The maximum and minimum anchors are set by separate calls, so a caller changing both passes
    /// through a state with one new and one old anchor.
    /// </summary>
    public static void SetAnchorMax(UIRectangle rect, float x, float y) => Need(rect).anchorMax = new Vector2(x, y);
    public static void GetAnchorMin(UIRectangle rect, out Vector2 v) => v = Need(rect).anchorMin;
    public static void SetAnchorMin(UIRectangle rect, float x, float y) => Need(rect).anchorMin = new Vector2(x, y);
    public static void GetOffsetMax(UIRectangle rect, out Vector2 v) => v = Need(rect).offsetMax;
    public static void SetOffsetMax(UIRectangle rect, float x, float y) => Need(rect).offsetMax = new Vector2(x, y);
    public static void GetOffsetMin(UIRectangle rect, out Vector2 v) => v = Need(rect).offsetMin;
    public static void SetOffsetMin(UIRectangle rect, float x, float y) => Need(rect).offsetMin = new Vector2(x, y);
    public static void GetPivot(UIRectangle rect, out Vector2 v) => v = Need(rect).pivot;
    public static void SetPivot(UIRectangle rect, float x, float y) => Need(rect).pivot = new Vector2(x, y);
    public static void GetSizeDelta(UIRectangle rect, out Vector2 v) => v = Need(rect).sizeDelta;
    public static void SetSizeDelta(UIRectangle rect, float x, float y) => Need(rect).sizeDelta = new Vector2(x, y);

    /// <summary>
    /// RectOf hands the name of this method on to Need, so both kinds of error name the operation
    /// the script called, as in "Tools.GetNodeAnchoredPosition: the node 'lamp' has no UI
    /// rectangle".
    /// </summary>
    public static void GetNodeAnchoredPosition(SceneNode node, out Vector2 v) => v = RectOf(node).anchoredPosition;
    public static void SetNodeAnchoredPosition(SceneNode node, float x, float y) => RectOf(node).anchoredPosition = new Vector2(x, y);
    public static void GetNodeAnchoredPosition3D(SceneNode node, out Vector3 v) => v = RectOf(node).anchoredPosition3D;
    public static void SetNodeAnchoredPosition3D(SceneNode node, float x, float y, float z) => RectOf(node).anchoredPosition3D = new Vector3(x, y, z);
    public static void GetNodeRectSize(SceneNode node, out Vector2 v) => v = RectOf(node).rect.size;
    public static void GetNodeAnchorMax(SceneNode node, out Vector2 v) => v = RectOf(node).anchorMax;
    public static void SetNodeAnchorMax(SceneNode node, float x, float y) => RectOf(node).anchorMax = new Vector2(x, y);
    public static void GetNodeAnchorMin(SceneNode node, out Vector2 v) => v = RectOf(node).anchorMin;
    public static void SetNodeAnchorMin(SceneNode node, float x, float y) => RectOf(node).anchorMin = new Vector2(x, y);
    public static void GetNodeOffsetMax(SceneNode node, out Vector2 v) => v = RectOf(node).offsetMax;
    public static void SetNodeOffsetMax(SceneNode node, float x, float y) => RectOf(node).offsetMax = new Vector2(x, y);
    public static void GetNodeOffsetMin(SceneNode node, out Vector2 v) => v = RectOf(node).offsetMin;
    public static void SetNodeOffsetMin(SceneNode node, float x, float y) => RectOf(node).offsetMin = new Vector2(x, y);
    public static void GetNodePivot(SceneNode node, out Vector2 v) => v = RectOf(node).pivot;
    public static void SetNodePivot(SceneNode node, float x, float y) => RectOf(node).pivot = new Vector2(x, y);
    public static void GetNodeSizeDelta(SceneNode node, out Vector2 v) => v = RectOf(node).sizeDelta;
    /// <summary>
    /// RectOf is evaluated before the assignment, so a node with a plain transform throws with
    /// nothing written.
    /// </summary>
    public static void SetNodeSizeDelta(SceneNode node, float x, float y) => RectOf(node).sizeDelta = new Vector2(x, y);

    /// <summary>Node <paramref name="a"/> takes the size delta of node <paramref name="b"/>.</summary>
    public static void CopyRectSize(SceneNode a, SceneNode b) => RectOf(a).sizeDelta = RectOf(b).sizeDelta;
}
