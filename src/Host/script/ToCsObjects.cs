using System.Globalization;

namespace Vyn;

/// <summary>Script values to host values: bound objects back to themselves, script arrays copied into host arrays
/// and lists, vectors by value. Plain script objects and functions do not cross as general values.</summary>
public static class ToCsObjects
{
    // Null, undefined and every value that is not a bound object carry no user datum, so they all give null.
    public static object? ToCsObject(nint context, nint jsObject) => ObjectsMgr.GetCsObject(jsObject);

    public static object? ToObject(nint context, nint val)
    {
        if (Native.jvm_isnil(context, val) != 0) return null;
        var bound = ObjectsMgr.GetCsObject(val);
        if (bound != null) return bound;
        if (Native.jvm_isarray(Core.env!.ptr, context, val, 0) == 0) return null;
        int n = Native.jvm_get_arraylen(context, val);
        var result = new object?[n];
        for (int i = 0; i < n; i++) result[i] = ToVarObject(context, Native.jvm_get_arrayvalue(context, val, i));
        return result;
    }

    public static object? ToVarObject(nint context, nint val)
    {
        if (Native.jvm_isnil(context, val) != 0) return null;
        if (Native.jvm_isnumber(context, val) != 0) return Native.jvm_tonumber(context, val);
        if (Native.jvm_isstring(context, val) != 0) return Native.jvm_tostring(context, val);
        if (Native.jvm_isboolean(context, val) != 0) return Native.jvm_toboolean(context, val) != 0;
        if (Native.jvm_isobject(context, val) == 0) return null;
        return ToObject(context, val) ?? JsStructs.ToVarObject(context, val);
    }

    public static List<T>? ToList<T>(nint context, nint arg)
    {
        if (Native.jvm_isnil(context, arg) != 0) return null;
        if (Native.jvm_isarray(Core.env!.ptr, context, arg, 0) == 0) return (List<T>?)ObjectsMgr.GetCsObject(arg);
        int n = Native.jvm_get_arraylen(context, arg);
        var list = new List<T>(n);
        for (int i = 0; i < n; i++) list.Add(Element<T>(ToVarObject(context, Native.jvm_get_arrayvalue(context, arg, i))));
        return list;
    }

    public static T[]? ToArray<T>(nint context, nint arg)
    {
        if (Native.jvm_isnil(context, arg) != 0) return null;
        if (Native.jvm_isarray(Core.env!.ptr, context, arg, 0) != 0) return ToList<T>(context, arg)!.ToArray();
        return (T[]?)ObjectsMgr.GetCsObject(arg);
    }

    public static List<T>? ToList<T>(object? obj)
    {
        if (obj is not Array array) return (List<T>?)obj;
        var list = new List<T>(array.Length);
        foreach (var item in array) list.Add(Element<T>(item));
        return list;
    }

    public static T[]? ToArray<T>(object? obj) => obj is Array ? ToList<T>(obj)!.ToArray() : (T[]?)obj;

    static T Element<T>(object? value) => value is Agent<T> box ? box.target : ChangeType<T>(value);

    /// <summary>The platform's general type change: numbers round to the nearest (ties to even), numeric strings
    /// parse, and a host object passes when it is of the type (a derived type included, so an array of component
    /// types or of buttons for selectables can be handed over).</summary>
    public static T ChangeType<T>(object? value)
    {
        if (value == null)
        {
            if (default(T) is null) return default!;
            throw new InvalidCastException("null cannot become " + typeof(T).Name);
        }
        if (value is T same) return same;
        return (T)Convert.ChangeType(value, typeof(T), CultureInfo.InvariantCulture);
    }

    /// <summary>A 32-bit integer argument: truncated toward zero, clamped to the type's range, NaN as 0.</summary>
    public static int ToInt32(nint context, nint val)
    {
        double d = Native.jvm_tonumber(context, val);
        if (double.IsNaN(d)) return 0;
        return d >= int.MaxValue ? int.MaxValue : d <= int.MinValue ? int.MinValue : (int)d;
    }

    /// <summary>A 32-bit unsigned argument: truncated toward zero; negative values as 0.</summary>
    public static uint ToUInt32(nint context, nint val)
    {
        double d = Native.jvm_tonumber(context, val);
        if (double.IsNaN(d) || d <= 0) return 0;
        return d >= uint.MaxValue ? uint.MaxValue : (uint)d;
    }
}
