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
        if (!Begin(out nint ptr, out nint context)) return null;
        foreach (var arg in args) Push(ptr, context, arg);
        return Result(ptr, context, args.Length);
    }

    /// <summary>The machine and its context for a call; false when the machine is gone and the call does nothing.</summary>
    protected bool Begin(out nint ptr, out nint context)
    {
        ptr = env.ptr;
        context = ptr == 0 ? 0 : Native.jvm_getctx(ptr);
        return ptr != 0;
    }

    /// <summary>Calls the function with the arguments pushed and drops what it gives back.</summary>
    protected void Run(nint ptr, int count) => Native.jvm_call_s(ptr, jsCallback, count);

    /// <summary>Calls the function with the arguments pushed and gives back its result as a host value.</summary>
    protected object? Result(nint ptr, nint context, int count) => ToCsObjects.ToVarObject(context, Native.jvm_call_s(ptr, jsCallback, count));

    /// <summary>One argument of its declared type: numbers and booleans are pushed as they are, without a box; the
    /// rest goes the general way.</summary>
    protected static void Push<T>(nint ptr, nint context, T arg)
    {
        if (typeof(T) == typeof(int)) Native.jvm_arg_pushnumber(ptr, (int)(object)arg!);
        else if (typeof(T) == typeof(float)) Native.jvm_arg_pushnumber(ptr, (float)(object)arg!);
        else if (typeof(T) == typeof(double)) Native.jvm_arg_pushnumber(ptr, (double)(object)arg!);
        else if (typeof(T) == typeof(char)) Native.jvm_arg_pushnumber(ptr, (char)(object)arg!);
        else if (typeof(T) == typeof(bool)) Native.jvm_arg_pushboolean(ptr, (bool)(object)arg! ? 1 : 0);
        else Push(ptr, context, (object?)arg);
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
