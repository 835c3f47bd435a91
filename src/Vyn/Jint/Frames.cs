using System.Runtime.CompilerServices;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>The host callbacks in progress, innermost last. A callback's <c>args</c> and <c>exception</c> handles
/// are both its frame's handle, its depth.</summary>
internal static class Frames
{
    public static readonly JsValue[] NoArgs = [];

    static Frame[] s_frames = NewFrames(0, 16);
    static int s_depth;

    // Entering and leaving run around every callback, so they inline and skip the stores that would change nothing:
    // each store of an object is a write barrier.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Frame Enter(VmEnv env, JsValue[] args)
    {
        int depth = s_depth;
        var frames = s_frames;
        if ((uint)depth >= (uint)frames.Length) frames = Grow();
        var f = frames[depth];
        s_depth = depth + 1;
        if (f.env != env) f.env = env;
        if (args.Length != 0) f.args = args;
        f.stackMark = ValueStack.Count;
        f.argMark = env.argTop;
        return f;
    }

    public static Frame Get(nint h)
    {
        if ((nuint)(h - 1) >= (nuint)s_depth) Throw.NoCallback(h);
        return s_frames[h - 1];
    }

    public static Frame? Innermost => s_depth == 0 ? null : s_frames[s_depth - 1];

    /// <summary>The handle of argument <paramref name="index"/> of the callback <paramref name="h"/>: objects by
    /// their slot, other values by their place in the arguments, which live as long as the callback.</summary>
    public static nint ArgumentHandle(nint h, int index)
    {
        var f = Get(h);
        var a = f.args;
        if ((uint)index >= (uint)a.Length) return Handle.Undefined;
        var v = a[index];
        return v.Type switch
        {
            Types.Object => Slots.Of(f.env, (ObjectInstance)v),
            Types.Undefined => Handle.Undefined,
            Types.Null => Handle.Null,
            Types.Boolean => Handle.ForBoolean(v.AsBoolean()),
            _ => Handle.ForArgument((int)h, index),
        };
    }

    public static JsValue Argument(nint h)
    {
        int depth = Handle.ArgumentFrame(h);
        if ((uint)(depth - 1) >= (uint)s_depth) Throw.Stale(h, "callback");
        var a = s_frames[depth - 1].args;
        int index = Handle.ArgumentIndex(h);
        return (uint)index < (uint)a.Length ? a[index] : JsValue.Undefined;
    }

    /// <summary>Ends the callback with its result, or with the error it raised.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JsValue Return(Frame f, JsValue result)
    {
        if (f.thrown != null || f.scriptError != null) throw Raise(f);
        Leave(f);
        return result;
    }

    /// <summary>Ends a callback that failed with a host exception; gives the script error to throw.</summary>
    public static JavaScriptException Fail(Frame f, Exception e)
    {
        var env = f.env;
        f.thrown = null;
        f.scriptError = null;
        Leave(f);
        return new JavaScriptException(env.engine.Intrinsics.Error, e.ToString());
    }

    static JavaScriptException Raise(Frame f)
    {
        var error = f.thrown != null ? new JavaScriptException(f.env.engine.Intrinsics.Error, f.thrown) : f.scriptError!;
        f.thrown = null;
        f.scriptError = null;
        Leave(f);
        return error;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static void Leave(Frame f)
    {
        if (ValueStack.Count > f.stackMark) ValueStack.Cut(f.stackMark);
        if (f.env.argTop > f.argMark) f.env.CutArgs(f.argMark);
        if (f.args.Length != 0) f.args = NoArgs;
        s_depth--;
    }

    static Frame[] Grow()
    {
        var more = NewFrames(s_frames.Length, s_frames.Length * 2);
        Array.Copy(s_frames, more, s_frames.Length);
        s_frames = more;
        return more;
    }

    static Frame[] NewFrames(int from, int n)
    {
        var frames = new Frame[n];
        for (int i = from; i < n; i++) frames[i] = new Frame(i + 1);
        return frames;
    }
}
