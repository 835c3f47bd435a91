namespace Engine;

/// <summary>Root of every engine object. A destroyed object stays reachable from the code that holds it
/// but answers <see cref="isDestroyed"/>; <see cref="IsAlive"/> is the test to use.</summary>
public abstract class EngineObject
{
    static int nextId;

    readonly int instanceId = Interlocked.Increment(ref nextId);

    string _name = "";

    public virtual string name { get => _name; set => _name = value ?? ""; }

    [AnswersWhenDestroyed]
    public bool isDestroyed { get; internal set; }

    [AnswersWhenDestroyed]
    public int GetObjectId() => instanceId;

    public static bool IsAlive(EngineObject? obj) => obj is not null && !obj.isDestroyed;

    /// <summary>Destroys the object at the end of the frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (IsAlive(obj)) MainLoop.QueueDestroy(obj!, delay);
    }

    public static void DestroyAtOnce(EngineObject? obj)
    {
        if (IsAlive(obj)) obj!.DestroyNow();
    }

    /// <summary>Keeps the object's whole hierarchy alive across scene loads.</summary>
    public static void KeepAcrossScenes(EngineObject obj)
    {
        var go = obj as SceneNode ?? (obj as Component)?.node;
        if (go != null) go.transform.root.node.keepOnSceneLoad = true;
    }

    /// <summary>A deep copy of the node tree as a new root, placed where the original is in the world.</summary>
    public static SceneNode Instantiate(SceneNode original) => NodeCloner.Clone(original, null, true);

    /// <summary>A deep copy of the node tree: nodes, components and their public values, with references inside
    /// the tree pointing into the copy. The copy's root is named like the original with "(Clone)".</summary>
    public static SceneNode Instantiate(SceneNode original, NodeTransform? parent, bool worldPositionStays = false) =>
        NodeCloner.Clone(original, parent, worldPositionStays);

    /// <summary>Copies the component's node tree; the copy of the component itself.</summary>
    public static T Instantiate<T>(T original) where T : Component => Instantiate(original, null, true);

    public static T Instantiate<T>(T original, NodeTransform? parent, bool worldPositionStays = false) where T : Component
    {
        NodeCloner.Clone(original.node, parent, worldPositionStays, out var copies);
        return (T)copies[original];
    }

    internal abstract void DestroyNow();

    public override string ToString() => $"{name} ({GetType().Name})";
}
