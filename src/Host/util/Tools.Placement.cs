/*
 * Reads and writes where nodes stand: position, rotation, scale, forward direction and parent. An
 * operation first passes its object through Need, which throws an ArgumentException naming the
 * operation when the object is missing or destroyed, and only then touches the engine. The
 * transform forms work on the transform they are given, while the Node forms check the node and go
 * through its transform. Getters hand the value back through an out parameter, and the two
 * normalizing methods share Reset.
 */
using Engine;

namespace Host.Util;

// Positions and scales are 3D vectors; rotations are set from Euler angles in degrees and read back as rotations.
public static partial class Tools
{
    /// <summary>
    /// Need runs before v is assigned, so a missing or destroyed transform throws and leaves the
    /// caller's variable unwritten.
    /// </summary>
    public static void GetLocalPosition(NodeTransform transform, out Vector3 v) => v = Need(transform).localPosition;
    public static void GetPosition(NodeTransform transform, out Vector3 v) => v = Need(transform).position;
    /// <summary>
    /// The three numbers replace the whole vector: to move only x, a caller must read y and z first
    /// and pass them back.
    /// </summary>
    public static void SetLocalPosition(NodeTransform transform, float x, float y, float z) => Need(transform).localPosition = new Vector3(x, y, z);
    public static void SetLocalPosition(NodeTransform transform, Vector3 v) => Need(transform).localPosition = v;
    public static void SetPosition(NodeTransform transform, float x, float y, float z) => Need(transform).position = new Vector3(x, y, z);
    public static void SetPosition(NodeTransform transform, Vector3 v) => Need(transform).position = v;

    /// <summary>
    /// The check is made on the node, so the error speaks of a "node" where the transform forms say
    /// "node transform".
    /// </summary>
    public static void GetNodeLocalPosition(SceneNode node, out Vector3 v) => v = Need(node).transform.localPosition;
    public static void GetNodePosition(SceneNode node, out Vector3 v) => v = Need(node).transform.position;
    public static void SetNodeLocalPosition(SceneNode node, float x, float y, float z) => Need(node).transform.localPosition = new Vector3(x, y, z);
    public static void SetNodeLocalPosition(SceneNode node, Vector3 v) => Need(node).transform.localPosition = v;
    public static void SetNodePosition(SceneNode node, float x, float y, float z) => Need(node).transform.position = new Vector3(x, y, z);
    public static void SetNodePosition(SceneNode node, Vector3 v) => Need(node).transform.position = v;

    public static void GetLocalRotation(NodeTransform transform, out Quaternion q) => q = Need(transform).localRotation;
    public static void GetRotation(NodeTransform transform, out Quaternion q) => q = Need(transform).rotation;
    public static void SetLocalRotation(NodeTransform transform, float x, float y, float z) => Need(transform).localRotation = Quaternion.Euler(x, y, z);
    public static void SetLocalRotation(NodeTransform transform, Vector3 v) => Need(transform).localRotation = Quaternion.Euler(v);
    public static void SetRotation(NodeTransform transform, float x, float y, float z) => Need(transform).rotation = Quaternion.Euler(x, y, z);
    public static void SetRotation(NodeTransform transform, Vector3 v) => Need(transform).rotation = Quaternion.Euler(v);

    public static void SetNodeLocalRotation(SceneNode node, float x, float y, float z) => Need(node).transform.localRotation = Quaternion.Euler(x, y, z);
    public static void SetNodeLocalRotation(SceneNode node, Vector3 v) => Need(node).transform.localRotation = Quaternion.Euler(v);
    public static void SetNodeRotation(SceneNode node, Vector3 v) => Need(node).transform.rotation = Quaternion.Euler(v);

    public static void SetLocalScale(NodeTransform transform, float x, float y, float z) => Need(transform).localScale = new Vector3(x, y, z);
    public static void SetLocalScale(NodeTransform transform, Vector3 v) => Need(transform).localScale = v;
    public static void GetLocalScale(NodeTransform transform, out Vector3 v) => v = Need(transform).localScale;
    public static void GetNodeLocalScale(SceneNode node, out Vector3 v) => v = Need(node).transform.localScale;
    public static void SetNodeLocalScale(SceneNode node, float x, float y, float z) => Need(node).transform.localScale = new Vector3(x, y, z);
    public static void SetNodeLocalScale(SceneNode node, Vector3 v) => Need(node).transform.localScale = v;

    public static void GetForward(NodeTransform transform, out Vector3 v) => v = Need(transform).forward;

    /// <summary>
    /// The parent comes first in the list, yet the child is checked first, because C# evaluates the
    /// receiver before the arguments. A null parent throws, so this cannot detach a child.
    /// </summary>
    public static void SetNodeParent(SceneNode parent, SceneNode child, bool worldStay) =>
        Need(child).transform.SetParent(Need(parent).transform, worldStay);

    public static void SetParent(NodeTransform parent, NodeTransform child, bool worldStay) => Need(child).SetParent(Need(parent), worldStay);

    /// <summary>
    /// Need is called here and not inside Reset because it takes the name of the member calling it;
    /// the error then names NormalizeNode.
    /// </summary>
    public static void NormalizeNode(SceneNode node, bool position, bool rotation, bool scale) =>
        Reset(Need(node).transform, position, rotation, scale);

    public static void NormalizePlacement(NodeTransform transform, bool position, bool rotation, bool scale) =>
        Reset(Need(transform), position, rotation, scale);

    /// <summary>
    /// Expects a checked transform. A false flag leaves its part alone: with position and scale
    /// true and rotation false, a node at (3, 4, 0) scaled (2, 2, 2) ends at (0, 0, 0) scaled (1,
    /// 1, 1), still turned as before.
    /// </summary>
    static void Reset(NodeTransform t, bool position, bool rotation, bool scale)
    {
        if (position) t.localPosition = Vector3.zero;
        if (rotation) t.localRotation = Quaternion.identity;
        // The neutral scale is one; zero would shrink the node to nothing.
        if (scale) t.localScale = Vector3.one;
    }
}
