/*
 * Ties an engine object to the scene node that owns it and forwards its name, tag and component
 * lookups to that node. Until Attach has run, whatever goes through node throws. Destruction goes
 * through the node too: DestroyNow asks it to remove the component, and OnRemoved sets
 * isDestroyed.
 */
namespace Engine;

public class Component : EngineObject
{
    SceneNode? owner;

    public SceneNode node => owner ?? throw new InvalidOperationException("The component is not attached to a node.");
    public NodeTransform transform => node.transform;

    /// <summary>
    /// Reading works without an owner and gives "", so ToString is usable before Attach; setting
    /// throws then, and otherwise renames the node itself.
    /// </summary>
    public override string name { get => owner?.name ?? ""; set => node.name = value; }
    public string tag { get => node.tag; set => node.tag = value; }

    internal void Attach(SceneNode go) => owner = go;

    public T? GetComponent<T>() where T : class => node.GetComponent<T>();
    public Component? GetComponent(Type type) => node.GetComponent(type);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => node.GetComponentInParent<T>();
    public T[] GetComponents<T>() where T : class => node.GetComponents<T>();
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => node.GetComponentsInChildren<T>(includeInactive);

    internal override void DestroyNow()
    {
        if (this is NodeTransform)
            throw new InvalidOperationException("A node's transform cannot be destroyed; destroy the node.");
        node.RemoveComponent(this);
    }

    /// <summary>Called by the node as the component goes; behaviours send their notifications here.</summary>
    internal virtual void OnRemoved() => isDestroyed = true;
}
