using Engine;

namespace Host.UI;

/// <summary>The named elements and sub-panels of a user-interface template, filled in the template. The pairs are
/// moved into a lookup map on the first lookup.</summary>
public class ElementsMapper : ScriptBehaviour
{
    public struct ObjectPair
    {
        public string? Name;
        public SceneNode? PairNode;

        public ObjectPair(string? name, SceneNode? node)
        {
            Name = name;
            PairNode = node;
        }
    }

    public List<SceneNode?> Panels = new();
    public List<ObjectPair> Elements = new();
    public bool inited;

    readonly Dictionary<string, SceneNode?> _elements = new(StringComparer.Ordinal);

    public int panelCount => Panels.Count;

    public SceneNode? GetPanel(int index) => index >= 0 && index < Panels.Count ? Panels[index] : null;

    public SceneNode? GetElement(string? name)
    {
        if (!inited) BuildMap();
        if (name == null || !_elements.TryGetValue(name, out var node)) return null;
        return IsAlive(node) ? node : null;
    }

    public Component? GetElement(Type type, string? name) => GetElement(name)?.GetComponent(type);

    public T? GetElement<T>(string? name) where T : class => GetElement(name)?.GetComponent<T>();

    void BuildMap()
    {
        // A later pair with the same name replaces an earlier one.
        foreach (var pair in Elements)
            if (pair.Name != null) _elements[pair.Name] = pair.PairNode;
        Elements.Clear();
        inited = true;
    }
}
