/*
 * Keeps a stack of reusable frames, shared by all machines, for host callbacks that may nest.
 * Enter records how far the value, argument and orphan stacks reached and turns the incoming
 * arguments into handles; lookups then go by frame number while the callback runs. Leave cuts the
 * value and argument stacks back and pops the top frame, so frames must be left innermost first.
 */
using Microsoft.ClearScript;
using Microsoft.ClearScript.V8.FastProxy;

namespace Vyn.Runtime.V8;

/// <summary>The host callbacks in progress on V8 machines, innermost last. A callback's <c>args</c> and
/// <c>exception</c> handles are both its frame number with the V8 bit.</summary>
internal static class V8Frames
{
    const int MaskedArguments = 16;

    static V8Frame[] s_frames = NewFrames(16);
    static int s_depth;

    /// <summary>Enters a callback; its receiver and object mask wait in the machine's shared memory.</summary>
    public static unsafe V8Frame Enter(V8Env env, in V8FastArgs a, out nint thisObj, out nint h)
    {
        if (s_depth == s_frames.Length) Grow();
        var f = s_frames[s_depth++];
        f.env = env;
        f.stackMark = ValueStack.Count;
        f.argMark = env.argTop;
        f.orphanMark = env.orphans.Count;
        // The double packs the object mask in its low 16 bits and the receiver above: 0 is
        // undefined, 1 null, otherwise slot + 1. For 0x50002 the receiver is slot 4 and argument 1
        // is an object.
        long t = (long)*env.receiver;
        int mask = (int)(t & 0xFFFF);
        long self = t >> 16;
        thisObj = self == 0 ? Handle.Undefined : self == 1 ? Handle.Null : env.slots.HandleOf((int)(self - 1));
        int n = a.Count;
        if (f.args.Length < n) f.args = new V8Arg[Math.Max(n, f.args.Length * 2)];
        f.count = n;
        // The depth is already incremented, so frame numbers start at 1 and index s_frames at
        // number - 1.
        h = s_depth | Machines.V8Flag;
        for (int i = 0; i < n; i++) Read(env, a, i, i < MaskedArguments && (mask >> i & 1) != 0, ref f.args[i], s_depth);
        return f;
    }

    static void Read(V8Env env, in V8FastArgs a, int at, bool isObject, ref V8Arg arg, int depth)
    {
        // Frames are reused, and a non-null text is what marks an argument as a string; a leftover
        // one would make a number read as text.
        arg.text = null;
        if (isObject) arg.handle = env.slots.HandleOf((int)a.GetDouble(at));
        else if (a.TryGet(at, out double d))
        {
            arg.number = d;
            arg.handle = Handle.ForArgument(depth, at);
        }
        else if (a.TryGet(at, out string? s))
        {
            arg.text = s;
            arg.handle = Handle.ForArgument(depth, at);
        }
        else if (a.TryGet(at, out bool b)) arg.handle = Handle.ForBoolean(b);
        else if (a.IsNull(at)) arg.handle = Handle.Null;
        else if (a.IsUndefined(at)) arg.handle = Handle.Undefined;
        else if (a.Get<object>(at) is ScriptObject o) arg.handle = env.HandOf(o);
        else arg.handle = Handle.Undefined;
    }

    public static V8Frame Get(nint h)
    {
        nint depth = (nint)((long)h & ~Machines.V8Bit);
        // The unsigned compare rejects frame number 0 as well as those above the current depth.
        if ((nuint)(depth - 1) >= (nuint)s_depth || !Machines.IsV8(h)) Throw.NoCallback(h);
        return s_frames[depth - 1];
    }

    public static V8Frame? Innermost => s_depth == 0 ? null : s_frames[s_depth - 1];

    public static nint ArgumentHandle(nint h, int index)
    {
        var f = Get(h);
        return (uint)index < (uint)f.count ? f.args[index].handle : Handle.Undefined;
    }

    /// <summary>The argument a number or string argument handle names.</summary>
    public static ref V8Arg Argument(nint h)
    {
        int depth = Handle.ArgumentFrame(h);
        if ((uint)(depth - 1) >= (uint)s_depth) Throw.Stale(h, "callback");
        var f = s_frames[depth - 1];
        int index = Handle.ArgumentIndex(h);
        if ((uint)index >= (uint)f.count) Throw.Stale(h, "callback");
        return ref f.args[index];
    }

    public static void Leave(V8Frame f)
    {
        // Transient values made during the callback end here, so a result must be read out before
        // this call.
        ValueStack.Cut(f.stackMark);
        f.env.CutArgs(f.argMark);
        for (int i = 0; i < f.count; i++) f.args[i].text = null;
        f.count = 0;
        f.thrown = null;
        f.scriptError = 0;
        s_depth--;
    }

    static void Grow()
    {
        // Existing frame objects are carried over, so references held by callbacks in progress
        // stay valid.
        var more = NewFrames(s_frames.Length * 2);
        Array.Copy(s_frames, more, s_frames.Length);
        s_frames = more;
    }

    static V8Frame[] NewFrames(int n)
    {
        var frames = new V8Frame[n];
        for (int i = 0; i < n; i++) frames[i] = new V8Frame();
        return frames;
    }
}
