using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>The members of a type that templates and node copies set, found once per type: public instance
/// fields and properties that can be written, and read-only lists (filled in place). The name and tag that
/// every component forwards to its node, and a transform's parent, are the node's business and left out.</summary>
internal static class TemplateMembers
{
    sealed class Table
    {
        public readonly List<MemberSlot> list = new();
        public readonly Dictionary<string, MemberSlot> byName = new(StringComparer.Ordinal);
    }

    static readonly Dictionary<Type, Table> cache = new();

    public static IReadOnlyList<MemberSlot> Of(Type type) => TableOf(type).list;

    public static MemberSlot? Find(Type type, string name) => TableOf(type).byName.GetValueOrDefault(name);

    static Table TableOf(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var table)) return table;
            table = Build(type);
            cache[type] = table;
            return table;
        }
    }

    static Table Build(Type type)
    {
        var table = new Table();
        // Base members first, in declaration order, so a copy sets them the way the type was built up.
        var chain = new Stack<Type>();
        for (var t = type; t != null && t != typeof(object); t = t.BaseType) chain.Push(t);
        foreach (var t in chain)
        {
            if (t == typeof(EngineObject) || t == typeof(Component)) continue;
            const BindingFlags flags = BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly;
            foreach (var f in t.GetFields(flags))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) continue;
                if (f.IsInitOnly && !IsFillable(f.FieldType)) continue;
                Add(table, new MemberSlot(f));
            }
            foreach (var p in t.GetProperties(flags))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is not { IsPublic: true }) continue;
                if (typeof(NodeTransform).IsAssignableFrom(t) && p.Name == nameof(NodeTransform.parent)) continue;
                bool writable = p.SetMethod is { IsPublic: true };
                if (!writable && !IsFillable(p.PropertyType)) continue;
                Add(table, new MemberSlot(p));
            }
        }
        return table;
    }

    static void Add(Table table, MemberSlot slot)
    {
        // A member hidden by a derived one with the same name is reached through the derived one.
        if (table.byName.Remove(slot.name, out var hidden)) table.list.Remove(hidden);
        table.list.Add(slot);
        table.byName[slot.name] = slot;
    }

    static bool IsFillable(Type t) => !t.IsArray && typeof(IList).IsAssignableFrom(t) && ListElement(t) != null;

    /// <summary>The item type of an array or of a list type with one item type, else null.</summary>
    public static Type? ListElement(Type t)
    {
        if (t.IsArray) return t.GetArrayRank() == 1 ? t.GetElementType() : null;
        if (!typeof(IList).IsAssignableFrom(t)) return null;
        foreach (var i in t.GetInterfaces())
            if (i.IsGenericType && i.GetGenericTypeDefinition() == typeof(IList<>)) return i.GetGenericArguments()[0];
        return null;
    }
}
