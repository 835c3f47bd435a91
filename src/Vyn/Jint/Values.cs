using System.Runtime.CompilerServices;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>Between script values and handles.</summary>
internal static class Values
{
    // Arguments and stack values come first: they are what a binding callback reads on every call; then 0, what a
    // callback with no value returns.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JsValue Resolve(nint h)
    {
        int kind = Handle.Kind(h);
        if (kind == Handle.ArgumentKind) return Frames.Argument(h);
        if (kind == Handle.StackKind) return Unsafe.As<JsValue>(ValueStack.Get(h).value!);
        if (h == 0) return JsValue.Undefined;
        return ResolveOther(h);
    }

    static JsValue ResolveOther(nint h)
    {
        if (Handle.Kind(h) == Handle.SlotKind) return (JsValue?)Slots.Target(h) ?? JsValue.Undefined;
        return h switch
        {
            0 or Handle.Undefined => JsValue.Undefined,
            Handle.Null => JsValue.Null,
            Handle.False => JsBoolean.False,
            Handle.True => JsBoolean.True,
            _ => throw new ArgumentException($"not a value handle: {h}"),
        };
    }

    public static bool IsNil(JsValue v) => v.Type is Types.Undefined or Types.Null;

    /// <summary>The handle of a value given to the host; an object stays alive until the current call returns.</summary>
    public static nint Hand(VmEnv env, JsValue v)
    {
        if (v.Type != Types.Object) return Primitive(v);
        var o = (ObjectInstance)v;
        ValueStack.Keep(o);
        return Slots.Of(env, o);
    }

    /// <summary>The handle of a value that the running call holds anyway: its arguments and receiver.</summary>
    public static nint HandHeld(VmEnv env, JsValue v) => v.Type == Types.Object ? Slots.Of(env, (ObjectInstance)v) : Primitive(v);

    static nint Primitive(JsValue v) => v.Type switch
    {
        Types.Undefined => Handle.Undefined,
        Types.Null => Handle.Null,
        Types.Boolean => Handle.ForBoolean(v.AsBoolean()),
        _ => ValueStack.Push(v),
    };
}
