/*
 * Carries a Vector3 between host and script by calling the script class's op_new and op_set, and
 * reads it back from the properties x, y and z.
 */
using Engine;

namespace Vyn;

public sealed class JsVector3 : JsStruct
{
    public JsVector3(nint env) : base(env, typeof(Vector3), "Engine.Vector3") { }

    public override object? ToCsObject(nint context, nint jsval)
    {
        nint o = Native.jvm_toobject(context, jsval);
        // Script numbers are doubles, so each component is narrowed to float.
        return new Vector3((float)Native.jvm_tonumber(context, Native.jvm_get_prop(context, o, "x")),
            (float)Native.jvm_tonumber(context, Native.jvm_get_prop(context, o, "y")),
            (float)Native.jvm_tonumber(context, Native.jvm_get_prop(context, o, "z")));
    }

    public override void SetJsObject(nint context, nint jsval, object csObj)
    {
        var v = (Vector3)csObj;
        nint env = Core.env!.ptr;
        Native.jvm_arg_pushobject(env, jsval);
        Native.jvm_arg_pushnumber(env, v.x);
        Native.jvm_arg_pushnumber(env, v.y);
        Native.jvm_arg_pushnumber(env, v.z);
        // Four arguments: the target object first, then x, y and z.
        Native.jvm_call_s(env, setfun, 4);
    }

    public override nint ToJsObject(nint context, object csObj)
    {
        var v = (Vector3)csObj;
        nint env = Core.env!.ptr;
        Native.jvm_arg_pushnumber(env, v.x);
        Native.jvm_arg_pushnumber(env, v.y);
        Native.jvm_arg_pushnumber(env, v.z);
        // The count must match the three pushes, which follow the order op_new receives them in.
        return Native.jvm_call_s(env, newfun, 3);
    }
}
