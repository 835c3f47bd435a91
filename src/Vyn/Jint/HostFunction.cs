using Jint.Native;
using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>Calls a host function, method or static property accessor for the scripts.</summary>
internal sealed class HostFunction(VmEnv env, JvmFunction fn)
{
    public nint self;
    // The object the function was registered on: the usual receiver, whose handle is kept ready.
    public ObjectInstance? home;
    public nint homeHandle;

    public JsValue Call(JsValue thisObj, JsValue[] args)
    {
        var f = Frames.Enter(env, args);
        JsValue result;
        try
        {
            result = Values.Resolve(fn(env.context, self, This(thisObj), args.Length, f.handle, f.handle));
        }
        catch (Exception e)
        {
            throw Frames.Fail(f, e);
        }
        return Frames.Return(f, result);
    }

    nint This(JsValue thisObj)
    {
        if (thisObj is BoundObject b) return b.handle;
        if (ReferenceEquals(thisObj, home)) return homeHandle;
        if (ReferenceEquals(thisObj, JsValue.Undefined)) return Handle.Undefined;
        return Values.HandHeld(env, thisObj);
    }
}
