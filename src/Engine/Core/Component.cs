namespace Engine;

public class Component : EngineObject
{
    GameObject? owner;

    public GameObject gameObject => owner ?? throw new InvalidOperationException("The component is not attached to a node.");
    public Transform transform => gameObject.transform;

    public override string name { get => owner?.name ?? ""; set => gameObject.name = value; }
    public string tag { get => gameObject.tag; set => gameObject.tag = value; }

    internal void Attach(GameObject go) => owner = go;

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();
    public Component? GetComponent(Type type) => gameObject.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (this is Transform)
            throw new InvalidOperationException("A node's transform cannot be destroyed; destroy the node.");
        gameObject.RemoveComponent(this);
    }

    /// <summary>Called by the node as the component goes; behaviours send their notifications here.</summary>
    internal virtual void OnRemoved() => isDestroyed = true;
}
