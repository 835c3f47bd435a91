using System.Collections;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>A member value of a template, made anew for each instance where it must be (lists, objects,
/// references into the instance) and shared where it is immutable.</summary>
internal abstract class TemplateValue
{
    public abstract object? Build(BuildContext context, string path);
}

internal sealed class ConstantValue(object? value) : TemplateValue
{
    public object? value { get; } = value;
    public override object? Build(BuildContext context, string path) => value;
}

internal sealed class ListValue(Type listType, Type itemType, TemplateValue[] items) : TemplateValue
{
    public override object? Build(BuildContext context, string path)
    {
        if (listType.IsArray)
        {
            var array = Array.CreateInstance(itemType, items.Length);
            for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Build(context, $"{path}[{i}]"), i);
            return array;
        }
        var list = (IList)Activator.CreateInstance(listType)!;
        for (int i = 0; i < items.Length; i++) list.Add(items[i].Build(context, $"{path}[{i}]"));
        return list;
    }
}

/// <summary>A struct or plain class given member by member, starting from the type's seed value.</summary>
internal sealed class ObjectValue(Type type, object? seed, MemberValue[] members) : TemplateValue
{
    public bool isConstant => members.All(m => m.value is ConstantValue);

    public override object? Build(BuildContext context, string path)
    {
        // GetObjectValue gives a fresh box of a struct seed, so the seed itself is never written.
        var obj = seed != null ? RuntimeHelpers.GetObjectValue(seed)! : Activator.CreateInstance(type)!;
        foreach (var m in members) m.slot.Set(obj, m.value.Build(context, m.path));
        return obj;
    }
}

/// <summary>A node of the instance, its transform or one of its components, by position in the template.</summary>
internal sealed class NodeValue(string nodePath, Type want) : TemplateValue
{
    public string nodePath { get; } = nodePath;
    public Type want { get; } = want;
    public int index = -1;

    public override object? Build(BuildContext context, string path)
    {
        // A broken reference was reported when the template was read; it stays empty.
        if (index < 0) return null;
        var node = context.nodes[index];
        if (want == typeof(SceneNode)) return node;
        return node.GetComponent(want);
    }
}

internal sealed class AssetValue(string assetPath, Type want) : TemplateValue
{
    public override object? Build(BuildContext context, string path)
    {
        var resolver = ObjectTemplate.assetResolver;
        if (resolver == null)
        {
            Debug.LogWarning($"{context.file}: {path}: no asset resolver is set, so '{assetPath}' stays empty");
            return null;
        }
        var asset = resolver(assetPath, want);
        if (asset == null)
        {
            Debug.LogWarning($"{context.file}: {path}: the asset '{assetPath}' was not found");
            return null;
        }
        if (!want.IsInstanceOfType(asset))
        {
            Debug.LogWarning($"{context.file}: {path}: the asset '{assetPath}' is a {asset.GetType().Name}, not a {want.Name}");
            return null;
        }
        return asset;
    }
}

internal sealed class BuildContext(SceneNode[] nodes, string file)
{
    public SceneNode[] nodes { get; } = nodes;
    public string file { get; } = file;
}
