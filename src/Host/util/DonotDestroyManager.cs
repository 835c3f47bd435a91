using Engine;

namespace Host.Util;

/// <summary>Scene nodes that scripts keep across scene loads.</summary>
public static class DonotDestroyManager
{
    public static readonly HashSet<GameObject> list = new();

    public static void Add(GameObject go)
    {
        if (list.Add(go)) EngineObject.DontDestroyOnLoad(go);
    }

    public static void Remove(GameObject go)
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
