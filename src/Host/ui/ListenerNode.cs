using Engine;

namespace Host.UI;

internal static class ListenerNode
{
    /// <summary>The node's component of type <typeparamref name="T"/>, added when it has none; none for an absent node.</summary>
    public static T? Get<T>(SceneNode? node) where T : Component
    {
        if (!EngineObject.IsAlive(node)) return null;
        return node!.GetComponent<T>() ?? node.AddComponent<T>();
    }
}
