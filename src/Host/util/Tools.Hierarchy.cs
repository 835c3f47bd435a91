using System.Text;
using Engine;

namespace Host.Util;

public static partial class Tools
{
    /// <summary>Destroys every child node at the end of the frame, the last child first.</summary>
    public static void ClearChildren(NodeTransform transform)
    {
        var t = Need(transform);
        for (int i = t.childCount - 1; i >= 0; i--) EngineObject.Destroy(t.GetChild(i).node);
    }

    /// <summary>The node's name and its ancestors' names up to the root, child first: "leaf/middle/root".</summary>
    public static string GetHierarchy(SceneNode node)
    {
        var path = new StringBuilder(Need(node).name);
        for (var t = node.transform.parent; t != null; t = t.parent) path.Append('/').Append(t.name);
        return path.ToString();
    }

    /// <summary>The descendant at the path <paramref name="name"/> ("a/b"), inactive ones included; none when there is none.</summary>
    public static SceneNode? GetChild(SceneNode node, string name) => Descendant(Need(node).transform, name)?.node;

    public static NodeTransform? GetChild(NodeTransform transform, string name) => Descendant(Need(transform), name);

    /// <summary>The component of <paramref name="type"/> on the descendant at the path <paramref name="name"/>, or none.</summary>
    public static Component? GetChildElement(SceneNode node, Type type, string name) =>
        Descendant(Need(node).transform, name)?.node.GetComponent(NeedType(type));

    public static Component? GetChildElement(NodeTransform transform, Type type, string name) =>
        Descendant(Need(transform), name)?.node.GetComponent(NeedType(type));

    static NodeTransform? Descendant(NodeTransform from, string? path) => path == null ? null : from.Find(path);

    static Type NeedType(Type? type, [System.Runtime.CompilerServices.CallerMemberName] string op = "") =>
        type ?? throw new ArgumentException($"Tools.{op}: the component type is missing");

    public static SceneNode Instantiate(SceneNode template, NodeTransform parent, bool worldPositionStays) =>
        EngineObject.Instantiate(Need(template), Need(parent), worldPositionStays);
}
