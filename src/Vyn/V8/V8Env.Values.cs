using System.Numerics;
using Microsoft.ClearScript;

namespace Vyn.Runtime.V8;

// Between handles and the values that cross into V8.
internal sealed partial class V8Env
{
    static readonly object s_true = true;
    static readonly object s_false = false;

    /// <summary>A value as it crosses into the script side: primitives as themselves, objects by their slot (then
    /// <paramref name="isObject"/>). A slot whose object is gone reads as undefined.</summary>
    public object? Script(nint h, out bool isObject)
    {
        isObject = false;
        switch (Handle.Kind(h))
        {
            case Handle.SlotKind:
                if (!slots.TryIndex(h, out int slot)) return Undefined.Value;
                isObject = true;
                return slot;
            case Handle.StackKind:
            {
                ref var v = ref ValueStack.Get(h);
                return v.value == ValueStack.Number ? v.number : v.value;
            }
            case Handle.ArgumentKind:
            {
                ref var a = ref V8Frames.Argument(h);
                return a.text ?? (object)a.number;
            }
        }
        return h switch
        {
            0 or Handle.Undefined => Undefined.Value,
            Handle.Null => null,
            Handle.False => s_false,
            Handle.True => s_true,
            _ => throw new ArgumentException($"not a value handle: {h}"),
        };
    }

    /// <summary>A primitive value from the script side as a handle.</summary>
    public nint Primitive(object? v) => v switch
    {
        null => Handle.Null,
        Undefined => Handle.Undefined,
        bool b => Handle.ForBoolean(b),
        string s => ValueStack.Push(s),
        double d => ValueStack.PushNumber(d),
        int i => ValueStack.PushNumber(i),
        BigInteger b => ValueStack.Push(b.ToString()),
        ScriptObject o => HandOf(o),
        IConvertible c => ValueStack.PushNumber(c.ToDouble(null)),
        _ => Handle.Undefined,
    };

    /// <summary>The handle of any value the engine gave the host; a script object is given its slot.</summary>
    public nint HandOf(object? v)
    {
        if (v is not ScriptObject o) return Primitive(v);
        try
        {
            return Result(helpers.hand.InvokeAsFunction(o));
        }
        finally
        {
            o.Dispose();
        }
    }

    /// <summary>The value's kind as the host reads it, without crossing.</summary>
    public Kind KindOf(nint h)
    {
        switch (Handle.Kind(h))
        {
            case Handle.SlotKind: return slots.TryIndex(h, out _) ? Kind.Object : Kind.Undefined;
            case Handle.StackKind: return ValueStack.Get(h).value == ValueStack.Number ? Kind.Number : Kind.String;
            case Handle.ArgumentKind: return V8Frames.Argument(h).text != null ? Kind.String : Kind.Number;
        }
        return h switch
        {
            0 or Handle.Undefined => Kind.Undefined,
            Handle.Null => Kind.Null,
            Handle.False or Handle.True => Kind.Boolean,
            _ => throw new ArgumentException($"not a value handle: {h}"),
        };
    }

    public enum Kind
    {
        Undefined,
        Null,
        Boolean,
        Number,
        String,
        Object,
    }
}
