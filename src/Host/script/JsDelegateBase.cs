/*
 * Calls a script function from the host by pushing each argument onto the machine, calling with
 * their count, and converting the result. The typed delegate classes derive from it and only pack
 * their parameters into the array.
 */
using Engine;

namespace Vyn;

/// <summary>A script function behind a host delegate. The function stays pinned while the wrapper lives; the
/// finaliser hands the pin to the main thread. Once its machine is gone the wrapper does nothing.</summary>
public class JsDelegateBase
{
    public readonly Environment env;
    public readonly nint jsCallback;

    public JsDelegateBase(Environment env, nint jsCallback)
    {
        this.env = env;
        this.jsCallback = jsCallback;
        // The machine must be alive here; each pin taken is given back by the finaliser.
        Native.jvm_protect(env.ptr, jsCallback);
    }

    ~JsDelegateBase()
    {
        if (env.ptr != 0) Core.UnprotectJsValue(env, jsCallback);
    }

    public object? Call(object?[] args)
    {
        nint ptr = env.ptr;
        // A torn-down machine yields null, the same as a script function that returns nothing.
        if (ptr == 0) return null;
        nint context = Native.jvm_getctx(ptr);
        // Arguments are positional and the call takes args.Length, so Push must push exactly one
        // value on every path.
        foreach (var arg in args) Push(ptr, context, arg);
        nint result = Native.jvm_call_s(ptr, jsCallback, args.Length);
        return ToCsObjects.ToVarObject(context, result);
    }

    static void Push(nint ptr, nint context, object? arg)
    {
        switch (arg)
        {
            case null: Native.jvm_arg_pushnull(ptr); return;
            case int or float or char or short or long or double or byte or sbyte or ushort or uint or ulong:
                Native.jvm_arg_pushnumber(ptr, arg is char c ? c : Convert.ToDouble(arg));
                return;
            case string s: Native.jvm_arg_pushstring(ptr, s); return;
            case bool b: Native.jvm_arg_pushboolean(ptr, b ? 1 : 0); return;
            case decimal or Enum: Native.jvm_arg_pushnumber(ptr, Convert.ToDouble(arg)); return;
            case Vector2 or Vector3: Native.jvm_arg_pushobject(ptr, JsStructs.ToJsObject(context, arg)); return;
        }
        var type = arg.GetType();
        if (type.IsValueType)
        {
            // The Agent box gives the value a reference identity for the registry; passing its own
            // type selects that type's script class.
            var box = Activator.CreateInstance(typeof(Agent<>).MakeGenericType(type), arg)!;
            Native.jvm_arg_pushobject(ptr, MakeJsObjects.MakeJsObject(context, box, type));
            return;
        }
        Native.jvm_arg_pushobject(ptr, MakeJsObjects.MakeJsObject(context, arg, null));
    }
}
