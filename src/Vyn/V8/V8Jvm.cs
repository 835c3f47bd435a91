/*
 * Turns flat calls on numeric handles into work on a V8Env. An env or context handle is resolved
 * with V8Env.From and the call is passed on, while callback arguments and errors go through
 * V8Frames by frame handle. Arguments are pushed one at a time before jvm_call names how many to
 * use. Network calls create, update and destroy the V8NetLayer kept in the env's net field.
 */
using Microsoft.ClearScript;

namespace Vyn.Runtime.V8;

/// <summary>The flat interface on V8 machines; <see cref="Jvm"/> documents each function.</summary>
internal static partial class V8Jvm
{
    public static nint jvm_create(JvmLog log, JvmLog logerr) => V8Env.Create(log, logerr).handle;

    public static void jvm_destroy(nint env) => V8Env.From(env).Destroy();

    public static nint jvm_getctx(nint env) => V8Env.From(env).context;

    public static nint jvm_evalstring(nint env, ReadOnlySpan<byte> str, ReadOnlySpan<byte> source_url) =>
        V8Env.From(env).Evaluate(Utf8.Text(str), Utf8.Text(source_url));

    public static nint jvm_getexception(nint env) => V8Env.From(env).lastError;

    // ---- callbacks and calls ----

    public static nint jvm_get_arg(nint args, int index) => V8Frames.ArgumentHandle(args, index);

    /// <summary>
    /// Only notes the text on the frame, so the callback keeps running and the error is raised once
    /// it returns. A second call before then replaces the first text.
    /// </summary>
    public static nint jvm_throwerr(nint context, nint exception, ReadOnlySpan<byte> msg)
    {
        V8Frames.Get(exception).thrown = Utf8.Text(msg);
        return 0;
    }

    public static void jvm_arg_pushnull(nint env) => V8Env.From(env).PushArg(Handle.Null);

    public static void jvm_arg_pushnumber(nint env, double value) => V8Env.From(env).PushNumber(value);

    public static void jvm_arg_pushstring(nint env, ReadOnlySpan<byte> str) => V8Env.From(env).PushText(Utf8.Text(str));

    /// <summary>
    /// Any nonzero value counts as true, so 2 pushes the same handle as 1.
    /// </summary>
    public static void jvm_arg_pushboolean(nint env, int value) => V8Env.From(env).PushArg(Handle.ForBoolean(value != 0));

    public static void jvm_arg_pushobject(nint env, nint value) => V8Env.From(env).PushArg(value);

    public static nint jvm_call(nint env, nint fn, int argcnt) => V8Env.From(env).Call(fn, argcnt);

    // ---- lifetime ----

    public static void jvm_protect(nint env, nint val)
    {
        var e = V8Env.From(env);
        // The script side is told only when Pin returns true, which keeps its pins in step with
        // the host's. A handle with no slot is ignored.
        if (e.slots.TryIndex(val, out int slot) && e.slots.Pin(slot)) e.helpers.pin.InvokeAsFunction(slot);
    }

    public static void jvm_unprotect(nint env, nint val)
    {
        var e = V8Env.From(env);
        if (e.slots.TryIndex(val, out int slot) && e.slots.Unpin(slot)) e.helpers.unpin.InvokeAsFunction(slot);
    }

    /// <summary>
    /// The weak handle is the object's own handle and the key is unused, so jvm_get_weakobj merely
    /// tests whether it is still alive, giving 0 if not, and a release has no record to drop.
    /// </summary>
    public static nint jvm_set_weakobj(nint env, nint key, nint jsobj) => V8Env.From(env).slots.Alive(jsobj, out _) ? jsobj : 0;

    public static nint jvm_get_weakobj(nint env, nint weak) => V8Env.From(env).slots.Alive(weak, out _) ? weak : 0;

    public static void jvm_release_weakobj(nint env, nint weak) => V8Env.From(env);

    /// <summary>V8 collects at once; the dtors wait for the next <c>vyn_net_update</c>.</summary>
    public static void jvm_mark_gc(nint env) => V8Env.From(env).engine.CollectGarbage(true);

    public static void jvm_immediate_gc(nint env)
    {
        var e = V8Env.From(env);
        // Script objects that hold host-side ones go only with a V8 collection; the host's finds what they freed.
        e.engine.CollectGarbage(true);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // Comes after the wait for finalizers, so that what this collection found is handled now
        // and not at the next vyn_net_update.
        e.ReleaseCollected();
    }

    public static nint jvm_backtrace(nint context)
    {
        var e = V8Env.From(context);
        return ValueStack.Push((string)e.helpers.backtrace.InvokeAsFunction());
    }

    public static int jvm_protect_objects_count(nint env) => V8Env.From(env).slots.Pinned;

    // ---- network ----

    public static void vyn_net_init(nint env)
    {
        var e = V8Env.From(env);
        // A repeated call keeps the existing layer with its open sockets; after vyn_net_destroy a
        // new one is made.
        e.net ??= new V8NetLayer(e);
    }

    public static void vyn_net_update() => V8Env.ForEach(static e => e.Update());

    public static void vyn_net_destroy(nint env)
    {
        var e = V8Env.From(env);
        e.net?.Destroy();
        e.net = null;
    }
}
