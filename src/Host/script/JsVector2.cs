/*
 * Carries a Vector2 between host and script by calling the script class's op_new and op_set, and
 * reads it back from the properties x and y.
 */
using Engine;

namespace Vyn;

public sealed class JsVector2 : JsStruct
{
    public JsVector2(nint env) : base(env, typeof(Vector2), "Engine.Vector2") { }

    public override object? ToCsObject(nint context, nint jsval)
    {
        nint o = Native.jvm_toobject(context, jsval);
        // Script numbers are doubles, so each component is narrowed to float.
        return new Vector2((float)Native.jvm_tonumber(context, Native.jvm_get_prop(context, o, "x")),
            (float)Native.jvm_tonumber(context, Native.jvm_get_prop(context, o, "y")));
    }

    public override void SetJsObject(nint context, nint jsval, object csObj)
    {
        var v = (Vector2)csObj;
        nint env = Core.env!.ptr;
        Native.jvm_arg_pushobject(env, jsval);
        Native.jvm_arg_pushnumber(env, v.x);
        Native.jvm_arg_pushnumber(env, v.y);
        // Three arguments: the target object first, then x and y.
        Native.jvm_call_s(env, setfun, 3);
    }

    public override nint ToJsObject(nint context, object csObj)
    {
        var v = (Vector2)csObj;
        nint env = Core.env!.ptr;
        Native.jvm_arg_pushnumber(env, v.x);
        Native.jvm_arg_pushnumber(env, v.y);
        // The count must match the two pushes above.
        return Native.jvm_call_s(env, newfun, 2);
    }
}
