/*
 * Tells by reflection which of Update, AfterUpdate and FixedTick a type overrides, and caches the
 * answer as combined flags under a lock.
 */
using System.Reflection;

namespace Engine;

/// <summary>Which ticks a behaviour type overrides, found once per type.</summary>
internal static class TickOverrides
{
    [Flags]
    public enum Ticks { None = 0, Update = 1, Late = 2, Fixed = 4 }

    static readonly Dictionary<Type, Ticks> cache = new();

    public static Ticks Of(Type type)
    {
        lock (cache)
        {
            if (cache.TryGetValue(type, out var t)) return t;
            t = Ticks.None;
            if (Overrides(type, "Update")) t |= Ticks.Update;
            if (Overrides(type, "AfterUpdate")) t |= Ticks.Late;
            if (Overrides(type, "FixedTick")) t |= Ticks.Fixed;
            cache[type] = t;
            return t;
        }
    }

    static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must belong to ScriptBehaviour, which rules out an unrelated method
        // of the same name; the second test rules out a type that merely inherits the base body.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(ScriptBehaviour) && m.DeclaringType != typeof(ScriptBehaviour);
    }
}
