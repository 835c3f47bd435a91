namespace Engine;

/// <summary>Root of every engine object. A destroyed object stays reachable from the code that holds it
/// but answers <see cref="isDestroyed"/>; <see cref="IsAlive"/> is the test to use.</summary>
public abstract class EngineObject
{
    static int nextId;

    readonly int instanceId = Interlocked.Increment(ref nextId);

    string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }

    public bool isDestroyed { get; internal set; }

    public int GetInstanceID() => instanceId;

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsAlive(obj)) PlayerLoop.QueueDestroy(obj!, delay);
    }

    public static void DestroyImmediate(EngineObject? obj)
    {
        if (IsAlive(obj)) obj!.DestroyNow();
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.gameObject;
        if (go != null) go.transform.root.gameObject.keepOnSceneLoad = true;
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
