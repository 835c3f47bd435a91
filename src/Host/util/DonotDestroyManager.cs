/*
 * Membership in the set decides each call: a node is marked to survive scene loads only when newly
 * added, and removal destroys it only if it was in the set.
 */
using Engine;

namespace Host.Util;

/// <summary>Scene nodes that scripts keep across scene loads.</summary>
public static class DonotDestroyManager
{
    public static readonly HashSet<SceneNode> list = new();

    public static void Add(SceneNode go)
    {
        if (list.Add(go)) EngineObject.KeepAcrossScenes(go);
    }

    public static void Remove(SceneNode go)
    {
        if (list.Remove(go)) EngineObject.Destroy(go);
    }

    public static void Clear()
    {
        foreach (var go in list) EngineObject.Destroy(go);
        list.Clear();
    }

    public static void Log()
    {
        Debug.Log("count:" + list.Count);
        foreach (var go in list) Debug.Log(go.name);
    }
}
