/*
 * Turns any host value into a script value handle. MakeVarJsObject and MakeJsArray filter out
 * nulls and pass the rest to MakeValue, which makes primitives directly and sends everything else
 * to MakeJsObject. That method reuses an existing binding or creates one through ObjectsMgr. Init
 * must run first, as it makes the fallback class.
 */
using Engine;

namespace Vyn;

/// <summary>Host values to script values: primitives as script primitives, host objects bound through the registry,
/// other structured values in an <see cref="Agent{T}"/> box.</summary>
public static class MakeJsObjects
{
    /// <summary>
    /// Used for host types that have no script class of their own.
    /// </summary>
    public static nint jsDefaultCls;

    public static void Init(nint env)
    {
        Native.jvm_reg_start(env);
        Native.jvm_reg_class_start(env);
        // No base class and no constructor; the shared destructor is still needed for objects made
        // from this class.
        jsDefaultCls = Native.jvm_reg_class_end(env, "__default_class__", 0, null, ObjectsMgr.dtor);
        Native.jvm_reg_end(env);
    }

    /// <summary>A destroyed engine object counts as null, as the scripts must not reach it.</summary>
    static bool IsNull(object? obj) => obj is null || obj is EngineObject { isDestroyed: true };

    public static nint MakeJsObject(nint context, object? csObj, Type? objType)
    {
        if (IsNull(csObj)) return 0;
        // An object already bound returns its existing script object, so scripts can compare by
        // identity.
        nint js = ObjectsMgr.GetJsObject(csObj!);
        if (js != 0) return js;
        // objType overrides the run-time type, which is how an Agent box gets the class of the
        // value it holds.
        nint cls = ObjectsMgr.GetJsClass(objType ?? csObj!.GetType());
        return MakeJsCtorObject(context, cls != 0 ? cls : jsDefaultCls, csObj!);
    }

    public static nint MakeJsCtorObject(nint context, nint jsCls, object csObj) => ObjectsMgr.MakeJsObjectAndBind(context, jsCls, csObj);

    /// <summary>
    /// Looks up the class of T, not of Agent&lt;T&gt;.
    /// </summary>
    public static nint MakeJsObjectForAgent<T>(nint context, Agent<T> csObj) => MakeJsObject(context, csObj, typeof(T));

    public static nint MakeVarJsObject(nint context, object? obj) => IsNull(obj) ? 0 : MakeValue(context, obj!);

    /// <summary>Null elements become the script null, so the array keeps its length and places.</summary>
    public static nint MakeJsArray(nint context, Array array)
    {
        nint result = Native.jvm_make_array(context);
        Native.jvm_set_array_length(context, result, array.Length);
        for (int i = 0; i < array.Length; i++)
        {
            object? item = array.GetValue(i);
            // A destroyed engine object also becomes a script null here.
            Native.jvm_set_array_item(context, result, i, IsNull(item) ? Native.jvm_make_null(context) : MakeValue(context, item!));
        }
        return result;
    }

    static nint MakeValue(nint context, object obj)
    {
        switch (obj)
        {
            case bool b: return Native.jvm_make_boolean(context, b ? 1 : 0);
            case char c: return Native.jvm_make_number(context, c);
            case sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal:
                // A double holds integers exactly up to 2^53; larger long or ulong values are
                // rounded.
                return Native.jvm_make_number(context, Convert.ToDouble(obj));
            // Throws OverflowException for an enum value outside the int range.
            case Enum: return Native.jvm_make_number(context, Convert.ToInt32(obj));
            case string s: return Native.jvm_make_string(context, s);
        }
        var type = obj.GetType();
        if (type.IsValueType)
        {
            var box = Activator.CreateInstance(typeof(Agent<>).MakeGenericType(type), obj)!;
            return MakeJsObject(context, box, type);
        }
        return MakeJsObject(context, obj, null);
    }
}
