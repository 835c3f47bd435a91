using System.Reflection;

namespace Engine;

/// <summary>The component types that templates may name. A type name in a template is found, in this order,
/// as a name given with <see cref="Register(Type, string)"/>, as a full type name ("Engine.UIRectangle"),
/// or as a bare type name ("UIRectangle") when exactly one component type of the registered assemblies
/// has it. Names are found for public component types; a name given with <see cref="Register(Type, string)"/> may be
/// any component type. The engine's assembly is always registered; the host adds its own. Only component types are
/// ever found, so a template cannot make the engine create anything else by name.</summary>
public static class TemplateTypes
{
    static readonly object gate = new();
    static readonly List<Assembly> assemblies = [typeof(Component).Assembly];
    static readonly Dictionary<string, Type> aliases = new(StringComparer.Ordinal);
    static Dictionary<string, Type>? byFullName;
    static Dictionary<string, List<Type>>? byShortName;

    public static void Register(Assembly assembly)
    {
        lock (gate)
        {
            if (assemblies.Contains(assembly)) return;
            assemblies.Add(assembly);
            byFullName = null;
            byShortName = null;
        }
    }

    /// <summary>Lets templates name <paramref name="componentType"/> as <paramref name="name"/>, ahead of any other match.</summary>
    public static void Register(Type componentType, string name)
    {
        if (!typeof(Component).IsAssignableFrom(componentType))
            throw new ArgumentException($"{componentType.Name} is not a component type.", nameof(componentType));
        lock (gate) aliases[name] = componentType;
    }

    /// <summary>The component type a template means by <paramref name="name"/>, or null.</summary>
    public static Type? Find(string name) => TryFind(name, out var type, out _) ? type : null;

    internal static bool TryFind(string name, out Type? type, out string? error)
    {
        lock (gate)
        {
            error = null;
            if (aliases.TryGetValue(name, out type)) return true;
            Index();
            if (byFullName!.TryGetValue(name, out type)) return true;
            if (byShortName!.TryGetValue(name, out var candidates))
            {
                if (candidates.Count == 1)
                {
                    type = candidates[0];
                    return true;
                }
                error = $"the type name '{name}' is ambiguous: {string.Join(", ", candidates.Select(t => t.FullName))}";
                return false;
            }
            error = $"unknown component type '{name}'" + NearestName.Hint(name, aliases.Keys.Concat(byShortName.Keys));
            return false;
        }
    }

    static void Index()
    {
        if (byFullName != null) return;
        byFullName = new(StringComparer.Ordinal);
        byShortName = new(StringComparer.Ordinal);
        foreach (var assembly in assemblies)
        {
            Type?[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types; }
            foreach (var t in types)
            {
                if (t == null || !t.IsVisible || t.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(t)) continue;
                byFullName[t.FullName!] = t;
                if (!byShortName.TryGetValue(t.Name, out var list)) byShortName[t.Name] = list = new();
                list.Add(t);
            }
        }
    }
}
