/*
 * Runs the host setter inside a callback frame; Call turns the script's receiver into the handle
 * Set takes.
 */
using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Writes an instance property through the host's setter.</summary>
internal sealed class HostSetter(VmEnv env, JvmSetter setter, byte[] name)
{
    public JsValue Call(JsValue thisObj, JsValue[] args)
    {
        Set(Values.HandHeld(env, thisObj), args.Length > 0 ? args[0] : JsValue.Undefined);
        return JsValue.Undefined;
    }

    public void Set(nint thisObj, JsValue value)
    {
        var f = Frames.Enter(env, Frames.NoArgs);
        try
        {
            setter(env.context, thisObj, name, Values.HandHeld(env, value), f.handle);
        }
        catch (Exception e)
        {
            throw Frames.Fail(f, e);
        }
        // The result is discarded, but this call still pops the frame and throws any error the
        // setter left in it.
        Frames.Return(f, JsValue.Undefined);
    }
}
