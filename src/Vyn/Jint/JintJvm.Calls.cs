using Jint;
using Jint.Native;
using Jint.Runtime;

namespace Vyn.Runtime;

// Callbacks and calls into scripts.
internal static partial class JintJvm
{
    /// <summary>Argument <paramref name="index"/> of the running callback whose <c>args</c> handle is given;
    /// undefined past the last one.</summary>
    public static nint jvm_get_arg(nint args, int index) => Frames.ArgumentHandle(args, index);

    /// <summary>Makes the running callback whose <c>exception</c> handle is given throw an Error with this message
    /// when it returns; gives the value for the callback to return.</summary>
    public static nint jvm_throwerr(nint context, nint exception, ReadOnlySpan<byte> msg)
    {
        Frames.Get(exception).thrown = Utf8.Text(msg);
        return 0;
    }

    public static void jvm_arg_pushnull(nint env) => VmEnv.From(env).PushArg(JsValue.Null);

    public static void jvm_arg_pushnumber(nint env, double value) => VmEnv.From(env).PushArg(JsNumber.Create(value));

    public static void jvm_arg_pushstring(nint env, ReadOnlySpan<byte> str) => VmEnv.From(env).PushArg(JsString.Create(Utf8.Text(str)));

    public static void jvm_arg_pushboolean(nint env, int value) => VmEnv.From(env).PushArg(value != 0 ? JsBoolean.True : JsBoolean.False);

    /// <summary>Pushes any value handle, objects or not.</summary>
    public static void jvm_arg_pushobject(nint env, nint value) => VmEnv.From(env).PushArg(Values.Resolve(value));

    /// <summary>Calls a script function with the last <paramref name="argcnt"/> pushed arguments, which it removes:
    /// arguments pushed before them stay for the call they belong to. Gives the result, or 0 with the error kept
    /// for <see cref="jvm_getexception"/>.</summary>
    public static nint jvm_call(nint env, nint fn, int argcnt)
    {
        var e = VmEnv.From(env);
        var callee = Values.Resolve(fn);
        var args = e.TakeArgs(argcnt);
        try
        {
            return e.RunCall(callee, args);
        }
        finally
        {
            e.GiveBackArgs(args);
        }
    }
}
