using Vyn.Runtime.V8;

namespace Vyn.Runtime;

// Callbacks and calls into scripts.
public static partial class Jvm
{
    /// <summary>Argument <paramref name="index"/> of the running callback whose <c>args</c> handle is given;
    /// undefined past the last one.</summary>
    public static nint jvm_get_arg(nint args, int index) => Machines.IsV8(args) ? V8Jvm.jvm_get_arg(args, index) : JintJvm.jvm_get_arg(args, index);

    /// <summary>Makes the running callback whose <c>exception</c> handle is given throw an Error with this message
    /// when it returns; gives the value for the callback to return.</summary>
    public static nint jvm_throwerr(nint context, nint exception, ReadOnlySpan<byte> msg) =>
        Machines.IsV8(context) ? V8Jvm.jvm_throwerr(context, exception, msg) : JintJvm.jvm_throwerr(context, exception, msg);

    public static void jvm_arg_pushnull(nint env)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_arg_pushnull(env);
        else JintJvm.jvm_arg_pushnull(env);
    }

    public static void jvm_arg_pushnumber(nint env, double value)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_arg_pushnumber(env, value);
        else JintJvm.jvm_arg_pushnumber(env, value);
    }

    public static void jvm_arg_pushstring(nint env, ReadOnlySpan<byte> str)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_arg_pushstring(env, str);
        else JintJvm.jvm_arg_pushstring(env, str);
    }

    public static void jvm_arg_pushboolean(nint env, int value)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_arg_pushboolean(env, value);
        else JintJvm.jvm_arg_pushboolean(env, value);
    }

    /// <summary>Pushes any value handle, objects or not.</summary>
    public static void jvm_arg_pushobject(nint env, nint value)
    {
        if (Machines.IsV8(env)) V8Jvm.jvm_arg_pushobject(env, value);
        else JintJvm.jvm_arg_pushobject(env, value);
    }

    /// <summary>Calls a script function with the last <paramref name="argcnt"/> pushed arguments, which it removes:
    /// arguments pushed before them stay for the call they belong to. Gives the result, or 0 with the error kept
    /// for <see cref="jvm_getexception"/>.</summary>
    public static nint jvm_call(nint env, nint fn, int argcnt) => Machines.IsV8(env) ? V8Jvm.jvm_call(env, fn, argcnt) : JintJvm.jvm_call(env, fn, argcnt);
}
