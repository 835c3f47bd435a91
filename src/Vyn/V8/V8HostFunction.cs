using Microsoft.ClearScript.V8.FastProxy;

namespace Vyn.Runtime.V8;

/// <summary>A host callback the scripts of a V8 machine call through a fast host function: a function, method or
/// static accessor, an instance accessor, or a class's constructor. The script side passes (receiver and object
/// mask, arguments...) and reads how it ended from the shared flags.</summary>
internal sealed class V8HostFunction
{
    readonly V8Env env;
    readonly JvmFunction? function;
    readonly JvmGetter? getter;
    readonly JvmSetter? setter;
    readonly V8Class? cls;
    readonly byte[]? name;
    public readonly V8FastHostFunction fast;
    // The handle of the script function that calls it, the callback's "function" argument.
    public nint self;

    V8HostFunction(V8Env env, string name, JvmFunction? function, JvmGetter? getter, JvmSetter? setter, V8Class? cls, byte[]? utf8Name)
    {
        this.env = env;
        this.function = function;
        this.getter = getter;
        this.setter = setter;
        this.cls = cls;
        this.name = utf8Name;
        fast = new V8FastHostFunction(name, Invoke);
    }

    public static V8HostFunction Function(V8Env env, string name, JvmFunction fn) => new(env, name, fn, null, null, null, null);

    public static V8HostFunction Getter(V8Env env, string name, JvmGetter fn, byte[] utf8Name) => new(env, name, null, fn, null, null, utf8Name);

    public static V8HostFunction Setter(V8Env env, string name, JvmSetter fn, byte[] utf8Name) => new(env, name, null, null, fn, null, utf8Name);

    public static V8HostFunction Constructor(V8Env env, V8Class cls) => new(env, cls.name, null, null, null, cls, null);

    void Invoke(bool asConstructor, in V8FastArgs args, in V8FastResult result)
    {
        var f = V8Frames.Enter(env, args, out nint thisObj, out nint frame);
        nint r;
        try
        {
            if (function != null) r = function(env.context, self, thisObj, f.count, frame, frame);
            else if (getter != null) r = getter(env.context, thisObj, name, frame);
            else if (setter != null)
            {
                setter(env.context, thisObj, name, V8Frames.ArgumentHandle(frame, 0), frame);
                r = 0;
            }
            else r = cls!.ctor!(env.context, cls.handle, f.count, frame, frame);
            // A result handle that has ended fails here, before the frame is left.
            env.Return(f, r, result);
        }
        catch (Exception e)
        {
            env.Fail(f, e, result);
        }
    }
}
