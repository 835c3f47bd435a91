namespace Engine;

/// <summary>A template read once: its nodes in depth-first order, the root first, ready to be built many times.</summary>
internal sealed class TemplatePlan
{
    public readonly List<NodePlan> nodes = new();
}

internal sealed class NodePlan
{
    public string? name;
    public int parent = -1;
    public bool active = true;
    public int? layer;
    public string? tag;
    public bool rect;
    public readonly List<MemberValue> transformValues = new();
    public readonly List<ComponentPlan> components = new();
    public readonly List<int> children = new();
}

internal sealed class ComponentPlan(Type type)
{
    public Type type { get; } = type;
    public readonly List<MemberValue> values = new();
}

internal readonly record struct MemberValue(MemberSlot slot, TemplateValue value, string path);
