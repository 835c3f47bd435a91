namespace Engine;

/// <summary>Scenes are named set-ups registered in code. Loading one destroys every node not kept across
/// loads and then runs the set-up, at the end of the frame.</summary>
public static class SceneControl
{
    static readonly Dictionary<string, Action> scenes = new();
    internal static readonly List<SceneNode> roots = new();
    static string? pending;

    public static string activeSceneName { get; private set; } = "";

    /// <summary>Raised after a scene's set-up ran, with its name.</summary>
    public static event Action<string>? sceneLoaded;

    public static void RegisterScene(string name, Action setup) => scenes[name] = setup;

    public static bool HasScene(string name) => scenes.ContainsKey(name);

    public static void LoadScene(string name)
    {
        if (!scenes.ContainsKey(name))
        {
            Debug.LogError($"Scene '{name}' couldn't be loaded because it is not registered.");
            return;
        }
        pending = name;
    }

    /// <summary>Loads a scene at once instead of at the end of the frame; the first scene of a run starts this way.</summary>
    public static void LoadSceneNow(string name)
    {
        LoadScene(name);
        RunPendingLoad();
    }

    public static IReadOnlyList<SceneNode> GetRootNodes() => roots;

    internal static void AddRoot(SceneNode go)
    {
        if (!roots.Contains(go)) roots.Add(go);
    }

    internal static void RemoveRoot(SceneNode go) => roots.Remove(go);

    internal static IEnumerable<SceneNode> AllObjects()
    {
        var stack = new Stack<NodeTransform>();
        for (int i = roots.Count - 1; i >= 0; i--) stack.Push(roots[i].transform);
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            yield return t.node;
            for (int i = t.children.Count - 1; i >= 0; i--) stack.Push(t.children[i]);
        }
    }

    internal static void RunPendingLoad()
    {
        if (pending == null) return;
        var name = pending;
        pending = null;
        foreach (var root in roots.ToArray())
            if (!root.keepOnSceneLoad) root.DestroyNow();
        activeSceneName = name;
        try { scenes[name](); }
        catch (Exception e) { Debug.LogException(e); }
        sceneLoaded?.Invoke(name);
    }

    internal static void Reset()
    {
        scenes.Clear();
        roots.Clear();
        pending = null;
        activeSceneName = "";
        sceneLoaded = null;
    }
}
