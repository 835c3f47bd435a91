using Jint;
using Jint.Native;
using Jint.Native.Json;
using Jint.Native.Object;
using Jint.Runtime;

namespace Vyn.Runtime;

// Making and reading values. A read that runs script code (a getter, a toString) and fails gives an empty result;
// its error is raised by the callback in progress when it returns, or at the top level kept for jvm_getexception.
internal static partial class JintJvm
{
    public static nint jvm_make_number(nint context, double value) => ValueStack.Push(JsNumber.Create(value));

    public static nint jvm_make_string(nint context, ReadOnlySpan<byte> str) => ValueStack.Push(JsStrings.Value(Utf8.Terminated(str)));

    /// <summary>A string from the first <paramref name="len"/> bytes of UTF-8 text, which may contain NUL.</summary>
    public static nint jvm_make_lstring(nint context, ReadOnlySpan<byte> str, int len) => ValueStack.Push(JsStrings.Value(str[..len]));

    public static nint jvm_make_array(nint context)
    {
        var e = VmEnv.From(context);
        return Values.Hand(e, new JsArray(e.engine));
    }

    public static void jvm_set_array_length(nint context, nint array, int length)
    {
        var e = VmEnv.From(context);
        if (Values.Resolve(array) is not JsArray a) throw new ArgumentException($"jvm_set_array_length: {array} is not an array");
        try { a.Set(Key.Length, length); }
        catch (JintException ex) { e.Fault(ex); }
    }

    public static void jvm_set_array_item(nint context, nint array, int index, nint value)
    {
        var e = VmEnv.From(context);
        if (Values.Resolve(array) is not ObjectInstance a) throw new ArgumentException($"jvm_set_array_item: {array} is not an object");
        try { a.Set(index, Values.Resolve(value)); }
        catch (JintException ex) { e.Fault(ex); }
    }

    /// <summary>A new object of a registered class (or, for class 0, a plain object) carrying the host's user datum.</summary>
    public static nint jvm_make_object(nint context, nint constructor, nint udata)
    {
        var e = VmEnv.From(context);
        ClassInfo? cls = null;
        if (constructor != 0) cls = Slots.ClassOf(constructor) ?? throw new ArgumentException($"jvm_make_object: {constructor} is not a class handle");
        var o = new BoundObject(e.engine, udata, cls) { Prototype = (ObjectInstance?)cls?.prototype ?? e.engine.Intrinsics.Object.PrototypeObject };
        nint h = Slots.Allocate(e, o, cls?.dtor);
        ValueStack.Keep(o);
        return h;
    }

    /// <summary>The user datum of an object made by <see cref="jvm_make_object"/>; 0 for any other value.</summary>
    public static nint jvm_get_udata(nint context, nint obj) => Values.Resolve(obj) is BoundObject b ? b.udata : 0;

    /// <summary>Parses the first <paramref name="len"/> bytes of UTF-8 JSON text into a script value. Text that is
    /// not JSON throws a <see cref="FormatException"/> with the parser's message.</summary>
    public static nint jvm_bjson_parse(nint context, ReadOnlySpan<byte> str, int len)
    {
        var e = VmEnv.From(context);
        JsValue v;
        try { v = new JsonParser(e.engine, VmEnv.JsonDepth()).Parse(str[..len]); }
        catch (JavaScriptException ex) { throw new FormatException(ex.Message); }
        return Values.Hand(e, v);
    }

    public static int jvm_isnil(nint context, nint val) =>
        val is 0 or Handle.Undefined or Handle.Null || Values.IsNil(Values.Resolve(val)) ? 1 : 0;

    public static int jvm_isnumber(nint context, nint val) => Values.Resolve(val).IsNumber() ? 1 : 0;

    public static int jvm_isstring(nint context, nint val) => Values.Resolve(val).IsString() ? 1 : 0;

    public static int jvm_isboolean(nint context, nint val) => Values.Resolve(val).IsBoolean() ? 1 : 0;

    /// <summary>True for every object, functions and arrays included.</summary>
    public static int jvm_isobject(nint context, nint val) => Values.Resolve(val).IsObject() ? 1 : 0;

    /// <summary>True for script arrays; pass 0 as <paramref name="reserved"/>.</summary>
    public static int jvm_isarray(nint env, nint context, nint val, int reserved) => Values.Resolve(val).IsArray() ? 1 : 0;

    /// <summary>Whether the constructor's "prototype" is on the value's prototype chain.</summary>
    public static int jvm_instanceof(nint context, nint val, nint constructor)
    {
        var e = VmEnv.From(context);
        if (Values.Resolve(val) is not ObjectInstance o) return 0;
        ObjectInstance? prototype = Slots.ClassOf(constructor)?.prototype;
        if (prototype == null)
        {
            if (Values.Resolve(constructor) is not ObjectInstance c || !c.IsCallable()) return 0;
            try { prototype = c.Get(Key.Prototype) as ObjectInstance; }
            catch (JintException ex) { e.Fault(ex); }
            if (prototype == null) return 0;
        }
        for (var p = o.Prototype; p != null; p = p.Prototype)
        {
            if (ReferenceEquals(p, prototype)) return 1;
        }
        return 0;
    }

    public static double jvm_tonumber(nint context, nint val)
    {
        var v = Values.Resolve(val);
        return v is JsNumber ? v.AsNumber() : ToNumberSlow(context, v);
    }

    static double ToNumberSlow(nint context, JsValue v)
    {
        try { return TypeConverter.ToNumber(v); }
        catch (JintException ex)
        {
            VmEnv.From(context).Fault(ex);
            return double.NaN;
        }
    }

    public static int jvm_toboolean(nint context, nint val) => TypeConverter.ToBoolean(Values.Resolve(val)) ? 1 : 0;

    /// <summary>The value as an object: objects as they are, other values boxed; 0 for null and undefined.</summary>
    public static nint jvm_toobject(nint context, nint val)
    {
        var e = VmEnv.From(context);
        var v = Values.Resolve(val);
        if (Values.IsNil(v)) return 0;
        if (v is ObjectInstance o) return Values.Hand(e, o);
        return Values.Hand(e, e.engine.Intrinsics.Object.Call(JsValue.Undefined, [v]));
    }

    /// <summary>A property of a value, primitives included ("length" of a string); undefined for null and undefined.</summary>
    public static nint jvm_get_prop(nint context, nint obj, ReadOnlySpan<byte> name)
    {
        var e = VmEnv.From(context);
        var v = Values.Resolve(obj);
        if (Values.IsNil(v)) return Handle.Undefined;
        try
        {
            var o = v as ObjectInstance ?? (ObjectInstance)e.engine.Intrinsics.Object.Call(JsValue.Undefined, [v]);
            return Values.Hand(e, o.Get(JsStrings.Key(name), v));
        }
        catch (JintException ex)
        {
            e.Fault(ex);
            return Handle.Undefined;
        }
    }

    /// <summary>The length of a script array; 0 for anything else.</summary>
    public static int jvm_get_arraylen(nint context, nint array) => Values.Resolve(array) is JsArray a ? (int)a.Length : 0;

    public static nint jvm_get_arrayvalue(nint context, nint array, int index)
    {
        var e = VmEnv.From(context);
        if (Values.Resolve(array) is not ObjectInstance a) return Handle.Undefined;
        try { return Values.Hand(e, a.Get(index)); }
        catch (JintException ex)
        {
            e.Fault(ex);
            return Handle.Undefined;
        }
    }

    /// <summary>The script's text of a value (its <c>String(value)</c>), as a reference to copy out with
    /// <see cref="jvm_towstr_and_release"/>; <paramref name="strlen"/> is its length in UTF-16 units.</summary>
    public static nint jvm_tostr(nint context, nint val, out int strlen)
    {
        var v = Values.Resolve(val);
        string s;
        if (v.IsString()) s = v.ToString();
        else
        {
            try { s = TypeConverter.ToString(v); }
            catch (JintException ex)
            {
                VmEnv.From(context).Fault(ex);
                s = "";
            }
        }
        strlen = s.Length;
        return StringRefs.Add(s);
    }


    static class Key
    {
        public static readonly JsString Length = new("length");
        public static readonly JsString Prototype = new("prototype");
    }
}
