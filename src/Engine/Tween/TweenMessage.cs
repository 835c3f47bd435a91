/*
 * Delivers a tween's end notice by reflection: UITweener.Finished calls Send, which asks Find for
 * a matching method per behaviour and invokes it outside the cache lock.
 */
using System.Reflection;

namespace Engine.Tween;

/// <summary>Calls a method by name on every behaviour of a node: one without parameters, or one that takes the tween.</summary>
internal static class TweenMessage
{
    /// <summary>
    /// The sender's type is in the key because a method taking a TweenColor matches only such a
    /// sender; a null value records that nothing matched.
    /// </summary>
    static readonly Dictionary<(Type, string, Type), MethodInfo?> cache = new();

    public static void Send(SceneNode receiver, string methodName, UITweener sender)
    {
        if (!EngineObject.IsAlive(receiver)) return;
        foreach (var behaviour in receiver.GetComponents<ScriptBehaviour>())
        {
            // A method invoked earlier in this loop may have destroyed this behaviour.
            if (behaviour.isDestroyed) continue;
            var method = Find(behaviour.GetType(), methodName, sender.GetType());
            if (method == null) continue;
            try { method.Invoke(behaviour, method.GetParameters().Length == 0 ? null : [sender]); }
            catch (TargetInvocationException e) { Debug.LogException(e.InnerException ?? e, behaviour); }
        }
    }

    static MethodInfo? Find(Type type, string name, Type senderType)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name, senderType), out var found)) return found;
            const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
            // Climbs one type at a time because reflection on a derived type leaves out private
            // methods of its bases; the most derived match wins.
            for (var t = type; t != null && found == null; t = t.BaseType)
                found = t.GetMethods(flags).FirstOrDefault(m => m.Name == name && m.GetParameters() is var ps
                    && (ps.Length == 0 || (ps.Length == 1 && ps[0].ParameterType.IsAssignableFrom(senderType))));
            cache[(type, name, senderType)] = found;
            return found;
        }
    }
}
