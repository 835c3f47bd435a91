using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>The host callbacks in progress, innermost last. A callback's <c>args</c> and <c>exception</c> handles
/// are both its frame number.</summary>
internal static class Frames
{
    static Frame[] s_frames = NewFrames(16);
    static int s_depth;

    public static nint Enter(VmEnv env, JsValue[] args)
    {
        if (s_depth == s_frames.Length) Grow();
        var f = s_frames[s_depth++];
        // Skipping the store when it would not change spares a write barrier on the hottest path.
        if (f.env != env) f.env = env;
        f.args = args;
        f.stackMark = ValueStack.Count;
        f.argMark = env.argTop;
        return s_depth;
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
    public static JsValue Return(nint h, JsValue result)
    {
        var f = s_frames[h - 1];
        if (f.thrown != null || f.scriptError != null) throw Raise(f);
        Leave(f);
        return result;
    }

    /// <summary>Ends a callback that failed with a host exception; gives the script error to throw.</summary>
    public static JavaScriptException Fail(nint h, Exception e)
    {
        var f = s_frames[h - 1];
        var env = f.env;
        Leave(f);
        return new JavaScriptException(env.engine.Intrinsics.Error, e.ToString());
    }

    static JavaScriptException Raise(Frame f)
    {
        var error = f.thrown != null ? new JavaScriptException(f.env.engine.Intrinsics.Error, f.thrown) : f.scriptError!;
        Leave(f);
        return error;
    }

    static void Leave(Frame f)
    {
        ValueStack.Cut(f.stackMark);
        f.env.CutArgs(f.argMark);
        f.args = null!;
        f.thrown = null;
        f.scriptError = null;
        s_depth--;
    }

    static void Grow()
    {
        var more = NewFrames(s_frames.Length * 2);
        Array.Copy(s_frames, more, s_frames.Length);
        s_frames = more;
    }

    static Frame[] NewFrames(int n)
    {
        var frames = new Frame[n];
        for (int i = 0; i < n; i++) frames[i] = new Frame();
        return frames;
    }
}
