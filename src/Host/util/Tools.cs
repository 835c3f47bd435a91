using System.Runtime.CompilerServices;
using Engine;

namespace Host.Util;

/// <summary>Small operations for the scripts: placement of nodes and UI rectangles with plain numbers, the
/// hierarchy and its components, and a few services. Getters fill a vector the script passes, so a script can
/// reuse one vector object; an operation on a missing node fails with a script error that names it.</summary>
public static partial class Tools
{
    internal const int StartVersion = 7;

    public static int version = StartVersion;

    /// <summary>The memory the process holds now, in bytes.</summary>
    public static float TotalMemorySize => System.Environment.WorkingSet;

    static T Need<T>(T? obj, [CallerMemberName] string op = "") where T : EngineObject
    {
        if (obj is null) throw new ArgumentException($"Tools.{op}: the {Word(typeof(T))} is missing");
        if (obj.isDestroyed) throw new ArgumentException($"Tools.{op}: the {Word(typeof(T))} '{obj.name}' is destroyed");
        return obj;
    }

    static string Word(Type t) =>
        t == typeof(SceneNode) ? "node" : t == typeof(NodeTransform) ? "node transform" : t == typeof(UIRectangle) ? "UI rectangle" : t.Name;

    /// <summary>The UI rectangle of a node, which the node forms of the rectangle operations require.</summary>
    static UIRectangle RectOf(SceneNode? node, [CallerMemberName] string op = "") =>
        Need(node, op).transform as UIRectangle ?? throw new ArgumentException($"Tools.{op}: the node '{node!.name}' has no UI rectangle");
}
