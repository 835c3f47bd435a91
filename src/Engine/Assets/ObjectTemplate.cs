namespace Engine;

/// <summary>A stored node tree that scene nodes are made from: a name and the tree as JSON text.</summary>
public sealed class ObjectTemplate : EngineObject
{
    public ObjectTemplate(string name, string json)
    {
        this.name = name;
        this.json = json ?? throw new ArgumentNullException(nameof(json));
    }

    public string json { get; }

    /// <summary>A new node named like the template, under <paramref name="parent"/> when one is given.</summary>
    public GameObject Instantiate(Transform? parent = null, bool worldPositionStays = false)
    {
        if (isDestroyed) throw new InvalidOperationException($"The template '{name}' was destroyed and cannot be instantiated.");
        var go = new GameObject(name);
        if (parent != null) go.transform.SetParent(parent, worldPositionStays);
        return go;
    }

    internal override void DestroyNow() => isDestroyed = true;
}
