/*
 * Turns host values into handles and reads handles back. Numbers and strings made here live on the
 * ValueStack, objects in the slots of the environment's table, and a callback's arguments in its
 * frame. The readers ask KindOf first and answer on the host side where they can; the rest goes
 * through script helpers, for which Script gives the value's script form and whether it is an
 * object. A handle of the wrong kind mostly gives a neutral answer when read, but makes the array
 * setters and jvm_make_object throw.
 */
using System.Text;
using Microsoft.ClearScript;

namespace Vyn.Runtime.V8;

// Making and reading values.
internal static partial class V8Jvm
{
    public static nint jvm_make_number(nint context, double value)
    {
        V8Env.From(context);
        return ValueStack.PushNumber(value);
    }

    // The host hands the same names and texts over and over; a hit spares a decode and an allocation.
    static readonly RecentTexts<string> s_texts = new(256, s => s);

    public static nint jvm_make_string(nint context, ReadOnlySpan<byte> str)
    {
        V8Env.From(context);
        return ValueStack.Push(s_texts.Get(Utf8.Terminated(str)));
    }

    /// <summary>
    /// The length in bytes sets the end of the text; one beyond the span throws.
    /// </summary>
    public static nint jvm_make_lstring(nint context, ReadOnlySpan<byte> str, int len)
    {
        V8Env.From(context);
        return ValueStack.Push(s_texts.Get(str[..len]));
    }

    public static nint jvm_make_array(nint context)
    {
        var e = V8Env.From(context);
        return e.Helper(e.helpers.makeArray);
    }

    public static void jvm_set_array_length(nint context, nint array, int length)
    {
        var e = V8Env.From(context);
        // Looks only at the flag in the host's slot, so a wrong handle is refused without a
        // crossing.
        if (!e.slots.TryIndex(array, out int slot) || !e.slots[slot].isArray) throw new ArgumentException($"jvm_set_array_length: {array} is not an array");
        e.Helper(e.helpers.setLength, slot, length);
    }

    public static void jvm_set_array_item(nint context, nint array, int index, nint value)
    {
        var e = V8Env.From(context);
        // Any live object will do here, not just an array.
        if (!e.slots.TryIndex(array, out int slot)) throw new ArgumentException($"jvm_set_array_item: {array} is not an object");
        object? v = e.Script(value, out bool isObject);
        e.Helper(e.helpers.setItem, slot, index, isObject, v);
    }

    /// <summary>
    /// Makes an object of a registered class, or a plain one when constructor is 0, without calling
    /// the class's constructor callback.
    /// </summary>
    public static nint jvm_make_object(nint context, nint constructor, nint udata)
    {
        var e = V8Env.From(context);
        int cls = 0;
        if (constructor != 0)
        {
            if (!e.slots.TryIndex(constructor, out int c) || e.slots[c].defines == 0) throw new ArgumentException($"jvm_make_object: {constructor} is not a class handle");
            cls = e.slots[c].defines;
        }
        // Made on the script side when it first gets there, so an object the host only holds costs no crossing.
        int slot = e.slots.Allocate(cls, udata, unmade: true, isArray: false);
        // With no script object yet there is nothing for V8 to collect and report, so the slot is
        // listed here. V8Slots.Revive tells the first making from later ones: for class 3 it gives
        // (3 + 1) * 2 + 1 = 9, then 8.
        e.orphans.Add(slot);
        return e.slots.HandleOf(slot);
    }

    public static nint jvm_get_udata(nint context, nint obj)
    {
        var e = V8Env.From(context);
        // Objects made by scripts have class -1 and give 0, as do stale handles and values that
        // are not objects.
        return e.slots.TryIndex(obj, out int slot) && e.slots[slot].cls >= 0 ? e.slots[slot].udata : 0;
    }

    public static nint jvm_bjson_parse(nint context, ReadOnlySpan<byte> str, int len)
    {
        var e = V8Env.From(context);
        object? r = e.helpers.parseJson.InvokeAsFunction(Encoding.UTF8.GetString(str[..len]));
        // The helper reports bad JSON through a flag instead of throwing, and its result is then
        // the message.
        if (e.LastHelperFailed()) throw new FormatException((string)r!);
        return e.HelperResult(r);
    }

    public static int jvm_isnil(nint context, nint val) => V8Env.From(context).KindOf(val) is V8Env.Kind.Undefined or V8Env.Kind.Null ? 1 : 0;

    public static int jvm_isnumber(nint context, nint val) => V8Env.From(context).KindOf(val) == V8Env.Kind.Number ? 1 : 0;

    public static int jvm_isstring(nint context, nint val) => V8Env.From(context).KindOf(val) == V8Env.Kind.String ? 1 : 0;

    public static int jvm_isboolean(nint context, nint val) => V8Env.From(context).KindOf(val) == V8Env.Kind.Boolean ? 1 : 0;

    public static int jvm_isobject(nint context, nint val) => V8Env.From(context).KindOf(val) == V8Env.Kind.Object ? 1 : 0;

    /// <summary>
    /// Only context and val are used.
    /// </summary>
    public static int jvm_isarray(nint env, nint context, nint val, int reserved)
    {
        var e = V8Env.From(context);
        return e.slots.TryIndex(val, out int slot) && e.slots[slot].isArray ? 1 : 0;
    }

    public static int jvm_instanceof(nint context, nint val, nint constructor)
    {
        var e = V8Env.From(context);
        // A primitive is an instance of nothing, so it is answered without a crossing.
        if (!e.slots.TryIndex(val, out int v) || !e.slots.TryIndex(constructor, out int c)) return 0;
        return e.Helper(e.helpers.instanceOf, v, c) == Handle.True ? 1 : 0;
    }

    /// <summary>
    /// Numbers, booleans, null and undefined are converted here; strings and objects need the
    /// script's own rules and cross over.
    /// </summary>
    public static double jvm_tonumber(nint context, nint val)
    {
        var e = V8Env.From(context);
        switch (e.KindOf(val))
        {
            case V8Env.Kind.Number:
                // A number handle points either at the value stack or at an argument of a
                // callback.
                return Handle.Kind(val) == Handle.StackKind ? ValueStack.Get(val).number : V8Frames.Argument(val).number;
            case V8Env.Kind.Undefined: return double.NaN;
            case V8Env.Kind.Null: return 0;
            case V8Env.Kind.Boolean: return val == Handle.True ? 1 : 0;
        }
        object? v = e.Script(val, out bool isObject);
        nint r = e.Helper(e.helpers.toNumber, isObject, v);
        // Anything but a value on the stack counts as no number.
        return Handle.Kind(r) == Handle.StackKind ? ValueStack.Get(r).number : double.NaN;
    }

    public static int jvm_toboolean(nint context, nint val)
    {
        var e = V8Env.From(context);
        switch (e.KindOf(val))
        {
            // Objects are true whatever they hold, an empty array too.
            case V8Env.Kind.Object: return 1;
            case V8Env.Kind.Boolean: return val == Handle.True ? 1 : 0;
            case V8Env.Kind.Number:
                double d = jvm_tonumber(context, val);
                // Zero, negative zero and NaN are false.
                return d != 0 && !double.IsNaN(d) ? 1 : 0;
            // Only the empty string is false; "0" and "false" are true.
            case V8Env.Kind.String: return Text(val).Length > 0 ? 1 : 0;
            default: return 0;
        }
    }

    /// <summary>
    /// Undefined and null give 0 instead of a script error, and an object gives its own handle
    /// back.
    /// </summary>
    public static nint jvm_toobject(nint context, nint val)
    {
        var e = V8Env.From(context);
        switch (e.KindOf(val))
        {
            case V8Env.Kind.Undefined or V8Env.Kind.Null: return 0;
            case V8Env.Kind.Object: return val;
        }
        // Only primitives get here, so the object flag is not needed.
        return e.Helper(e.helpers.toObject, e.Script(val, out _));
    }

    public static nint jvm_get_prop(nint context, nint obj, ReadOnlySpan<byte> name)
    {
        var e = V8Env.From(context);
        // Reading a property of undefined or null would throw in a script; here it gives
        // undefined.
        if (e.KindOf(obj) is V8Env.Kind.Undefined or V8Env.Kind.Null) return Handle.Undefined;
        object? v = e.Script(obj, out bool isObject);
        return e.Helper(e.helpers.getProp, isObject, v, Utf8.Text(name));
    }

    public static int jvm_get_arraylen(nint context, nint array)
    {
        var e = V8Env.From(context);
        if (!e.slots.TryIndex(array, out int slot) || !e.slots[slot].isArray) return 0;
        // Called directly and not through Helper, because the result is wanted as a number and not
        // as a handle.
        return Convert.ToInt32(e.helpers.arrayLength.InvokeAsFunction(slot));
    }

    /// <summary>
    /// Works on any object; a handle that is not a live object gives undefined.
    /// </summary>
    public static nint jvm_get_arrayvalue(nint context, nint array, int index)
    {
        var e = V8Env.From(context);
        if (!e.slots.TryIndex(array, out int slot)) return Handle.Undefined;
        return e.Helper(e.helpers.getItem, slot, index);
    }

    public static nint jvm_tostr(nint context, nint val, out int strlen)
    {
        var e = V8Env.From(context);
        string s = e.KindOf(val) switch
        {
            V8Env.Kind.Undefined => "undefined",
            V8Env.Kind.Null => "null",
            V8Env.Kind.Boolean => val == Handle.True ? "true" : "false",
            V8Env.Kind.Number => NumberText.Of(jvm_tonumber(context, val)),
            V8Env.Kind.String => Text(val),
            _ => ObjectText(e, val),
        };
        // Counts UTF-16 units, so "é" is 1 and a character outside the basic plane is 2.
        strlen = s.Length;
        // The result is a StringRefs reference and not a value handle; TextOf shows how it is
        // redeemed.
        return StringRefs.Add(s);
    }

    /// <summary>The script's text of a value.</summary>
    public static string TextOf(V8Env e, nint val)
    {
        nint r = jvm_tostr(e.context, val, out _);
        return StringRefs.Take(r);
    }

    /// <summary>
    /// Asks the script side, since an object may have its own toString; a result that is not a
    /// string on the stack becomes empty text.
    /// </summary>
    static string ObjectText(V8Env e, nint val)
    {
        nint r = e.Helper(e.helpers.toText, true, e.Script(val, out _));
        return Handle.Kind(r) == Handle.StackKind && ValueStack.Get(r).value is string s ? s : "";
    }

    /// <summary>The text of a string handle.</summary>
    static string Text(nint h) => Handle.Kind(h) == Handle.StackKind ? (string)ValueStack.Get(h).value! : V8Frames.Argument(h).text!;
}
