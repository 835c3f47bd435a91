using Vyn.Runtime.V8;

namespace Vyn.Runtime;

// Pins, weak handles, collection and counts.
public static partial class Jvm
{
    /// <summary>Keeps an object and its handle valid across calls until as many <see cref="jvm_unprotect"/>.
    /// Primitive values cannot be pinned: their handles end with the call that made them.</summary>
    public static void jvm_protect(nint env, nint val)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_protect(env, val);
        else JintJvm.jvm_protect(env, val);
    }

    public static void jvm_unprotect(nint env, nint val)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_unprotect(env, val);
        else JintJvm.jvm_unprotect(env, val);
    }

    /// <summary>A weak handle of an object, 0 for other values. It is the object's own handle, read through
    /// <see cref="jvm_get_weakobj"/> without keeping the object alive; <paramref name="key"/> is not needed.</summary>
    public static nint jvm_set_weakobj(nint env, nint key, nint jsobj) => Machines.IsV8(env) ? V8Jvm.jvm_set_weakobj(env, key, jsobj) : JintJvm.jvm_set_weakobj(env, key, jsobj);

    /// <summary>The object of a weak handle, or 0 once it has been collected.</summary>
    public static nint jvm_get_weakobj(nint env, nint weak) => Machines.IsV8(env) ? V8Jvm.jvm_get_weakobj(env, weak) : JintJvm.jvm_get_weakobj(env, weak);

    /// <summary>Weak handles own nothing, so there is nothing to free.</summary>
    public static void jvm_release_weakobj(nint env, nint weak)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_release_weakobj(env, weak);
        else JintJvm.jvm_release_weakobj(env, weak);
    }

    /// <summary>Asks the collector for a collection without waiting; dtors of what it frees are told from a later
    /// <see cref="vyn_net_update"/>.</summary>
    public static void jvm_mark_gc(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_mark_gc(env);
        else JintJvm.jvm_mark_gc(env);
    }

    /// <summary>Collects now and tells the dtors of every class object found dead, on the calling thread.</summary>
    public static void jvm_immediate_gc(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_immediate_gc(env);
        else JintJvm.jvm_immediate_gc(env);
    }

    /// <summary>The script call stack at this moment, as a string: one "at" line per frame, innermost first.</summary>
    public static nint jvm_backtrace(nint context) => Machines.IsV8(context) ? V8Jvm.jvm_backtrace(context) : JintJvm.jvm_backtrace(context);

    /// <summary>How many objects are pinned.</summary>
    public static int jvm_protect_objects_count(nint env) => Machines.IsV8(env) ? V8Jvm.jvm_protect_objects_count(env) : JintJvm.jvm_protect_objects_count(env);

    /// <summary>How many transient values are on the value stack.</summary>
    public static int jvm_get_ios_mvalues_count() => ValueStack.Count;

    public static int jvm_get_ios_mvalues_capacity() => ValueStack.Capacity;
}
