using Vyn.Runtime.V8;

namespace Vyn.Runtime;

// Making and reading values. A read that runs script code (a getter, a toString) and fails gives an empty result;
// its error is raised by the callback in progress when it returns, or at the top level kept for jvm_getexception.
public static partial class Jvm
{
    public static nint jvm_make_number(nint context, double value) => Machines.IsV8(context) ? V8Jvm.jvm_make_number(context, value) : JintJvm.jvm_make_number(context, value);

    public static nint jvm_make_string(nint context, ReadOnlySpan<byte> str) => Machines.IsV8(context) ? V8Jvm.jvm_make_string(context, str) : JintJvm.jvm_make_string(context, str);

    /// <summary>A string from the first <paramref name="len"/> bytes of UTF-8 text, which may contain NUL.</summary>
    public static nint jvm_make_lstring(nint context, ReadOnlySpan<byte> str, int len) =>
        Machines.IsV8(context) ? V8Jvm.jvm_make_lstring(context, str, len) : JintJvm.jvm_make_lstring(context, str, len);

    public static nint jvm_make_boolean(nint context, int value) => Handle.ForBoolean(value != 0);

    public static nint jvm_make_null(nint context) => Handle.Null;

    public static nint jvm_make_array(nint context) => Machines.IsV8(context) ? V8Jvm.jvm_make_array(context) : JintJvm.jvm_make_array(context);

    public static void jvm_set_array_length(nint context, nint array, int length)
    {
        if (Machines.IsV8(context)) V8Jvm.jvm_set_array_length(context, array, length);
        else JintJvm.jvm_set_array_length(context, array, length);
    }

    public static void jvm_set_array_item(nint context, nint array, int index, nint value)
    {
        if (Machines.IsV8(context)) V8Jvm.jvm_set_array_item(context, array, index, value);
        else JintJvm.jvm_set_array_item(context, array, index, value);
    }

    /// <summary>A new object of a registered class (or, for class 0, a plain object) carrying the host's user datum.</summary>
    public static nint jvm_make_object(nint context, nint constructor, nint udata) =>
        Machines.IsV8(context) ? V8Jvm.jvm_make_object(context, constructor, udata) : JintJvm.jvm_make_object(context, constructor, udata);

    /// <summary>The user datum of an object made by <see cref="jvm_make_object"/>; 0 for any other value.</summary>
    public static nint jvm_get_udata(nint context, nint obj) => Machines.IsV8(context) ? V8Jvm.jvm_get_udata(context, obj) : JintJvm.jvm_get_udata(context, obj);

    /// <summary>Parses the first <paramref name="len"/> bytes of UTF-8 JSON text into a script value. Text that is
    /// not JSON throws a <see cref="FormatException"/> with the parser's message.</summary>
    public static nint jvm_bjson_parse(nint context, ReadOnlySpan<byte> str, int len) =>
        Machines.IsV8(context) ? V8Jvm.jvm_bjson_parse(context, str, len) : JintJvm.jvm_bjson_parse(context, str, len);

    public static int jvm_isnil(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_isnil(context, val) : JintJvm.jvm_isnil(context, val);

    public static int jvm_isnumber(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_isnumber(context, val) : JintJvm.jvm_isnumber(context, val);

    public static int jvm_isstring(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_isstring(context, val) : JintJvm.jvm_isstring(context, val);

    public static int jvm_isboolean(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_isboolean(context, val) : JintJvm.jvm_isboolean(context, val);

    /// <summary>True for every object, functions and arrays included.</summary>
    public static int jvm_isobject(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_isobject(context, val) : JintJvm.jvm_isobject(context, val);

    /// <summary>True for script arrays; pass 0 as <paramref name="reserved"/>.</summary>
    public static int jvm_isarray(nint env, nint context, nint val, int reserved) =>
        Machines.IsV8(context) ? V8Jvm.jvm_isarray(env, context, val, reserved) : JintJvm.jvm_isarray(env, context, val, reserved);

    /// <summary>Whether the constructor's "prototype" is on the value's prototype chain.</summary>
    public static int jvm_instanceof(nint context, nint val, nint constructor) =>
        Machines.IsV8(context) ? V8Jvm.jvm_instanceof(context, val, constructor) : JintJvm.jvm_instanceof(context, val, constructor);

    public static double jvm_tonumber(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_tonumber(context, val) : JintJvm.jvm_tonumber(context, val);

    public static int jvm_toboolean(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_toboolean(context, val) : JintJvm.jvm_toboolean(context, val);

    /// <summary>The value as an object: objects as they are, other values boxed; 0 for null and undefined.</summary>
    public static nint jvm_toobject(nint context, nint val) => Machines.IsV8(context) ? V8Jvm.jvm_toobject(context, val) : JintJvm.jvm_toobject(context, val);

    /// <summary>A property of a value, primitives included ("length" of a string); undefined for null and undefined.</summary>
    public static nint jvm_get_prop(nint context, nint obj, ReadOnlySpan<byte> name) =>
        Machines.IsV8(context) ? V8Jvm.jvm_get_prop(context, obj, name) : JintJvm.jvm_get_prop(context, obj, name);

    /// <summary>The length of a script array; 0 for anything else.</summary>
    public static int jvm_get_arraylen(nint context, nint array) => Machines.IsV8(context) ? V8Jvm.jvm_get_arraylen(context, array) : JintJvm.jvm_get_arraylen(context, array);

    public static nint jvm_get_arrayvalue(nint context, nint array, int index) =>
        Machines.IsV8(context) ? V8Jvm.jvm_get_arrayvalue(context, array, index) : JintJvm.jvm_get_arrayvalue(context, array, index);

    /// <summary>The script's text of a value (its <c>String(value)</c>), as a reference to copy out with
    /// <see cref="jvm_towstr_and_release"/>; <paramref name="strlen"/> is its length in UTF-16 units.</summary>
    public static nint jvm_tostr(nint context, nint val, out int strlen) =>
        Machines.IsV8(context) ? V8Jvm.jvm_tostr(context, val, out strlen) : JintJvm.jvm_tostr(context, val, out strlen);

    /// <summary>The text of <paramref name="strref"/> itself, then frees the reference: a host in .NET takes the string
    /// without a copy.</summary>
    public static string jvm_tostring_and_release(nint strref) => StringRefs.Take(strref);

    /// <summary>Writes the text of <paramref name="strref"/> as UTF-16LE with a terminating 0 into
    /// <paramref name="outstr"/>, at most <paramref name="size"/> 16-bit units (terminator included) and never past
    /// the span; then frees the reference.</summary>
    public static void jvm_towstr_and_release(nint strref, Span<byte> outstr, int size)
    {
        string s = StringRefs.Take(strref);
        int room = Math.Min(size, outstr.Length / 2);
        if (room <= 0) return;
        int n = Math.Min(s.Length, room - 1);
        // The host is little-endian, so the string's own units are already UTF-16LE.
        System.Runtime.InteropServices.MemoryMarshal.AsBytes(s.AsSpan(0, n)).CopyTo(outstr);
        outstr[2 * n] = 0;
        outstr[2 * n + 1] = 0;
    }
}
