using Jint.Native;

namespace Vyn.Runtime;

// Pins, weak handles, collection and counts.
internal static partial class JintJvm
{
    /// <summary>Keeps an object and its handle valid across calls until as many <see cref="jvm_unprotect"/>.
    /// Primitive values cannot be pinned: their handles end with the call that made them.</summary>
    public static void jvm_protect(nint env, nint val)
    {
        VmEnv.From(env);
        Slots.Pin(val);
    }

    public static void jvm_unprotect(nint env, nint val)
    {
        VmEnv.From(env);
        Slots.Unpin(val);
    }

    /// <summary>A weak handle of an object, 0 for other values. It is the object's own handle, read through
    /// <see cref="jvm_get_weakobj"/> without keeping the object alive; <paramref name="key"/> is not needed.</summary>
    public static nint jvm_set_weakobj(nint env, nint key, nint jsobj)
    {
        VmEnv.From(env);
        return Handle.Kind(jsobj) == Handle.SlotKind && Slots.Target(jsobj) != null ? jsobj : 0;
    }

    /// <summary>The object of a weak handle, or 0 once it has been collected.</summary>
    public static nint jvm_get_weakobj(nint env, nint weak)
    {
        VmEnv.From(env);
        var o = Slots.Target(weak);
        if (o == null) return 0;
        ValueStack.Keep(o);
        return weak;
    }

    /// <summary>Weak handles own nothing, so there is nothing to free.</summary>
    public static void jvm_release_weakobj(nint env, nint weak) => VmEnv.From(env);

    /// <summary>Asks the collector for a collection without waiting; dtors of what it frees are told from a later
    /// <see cref="vyn_net_update"/>.</summary>
    public static void jvm_mark_gc(nint env)
    {
        VmEnv.From(env);
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
    }

    /// <summary>Collects now and tells the dtors of every class object found dead, on the calling thread.</summary>
    public static void jvm_immediate_gc(nint env)
    {
        VmEnv.From(env);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Slots.ReleaseCollected();
    }

    /// <summary>The script call stack at this moment, as a string: one "at" line per frame, innermost first.</summary>
    public static nint jvm_backtrace(nint context) =>
        ValueStack.Push(JsString.Create(VmEnv.From(context).engine.Advanced.StackTrace ?? ""));

    /// <summary>How many objects are pinned.</summary>
    public static int jvm_protect_objects_count(nint env) => VmEnv.From(env).pinned;
}
