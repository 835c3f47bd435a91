/*
 * Runs the host getter inside a callback frame, entered through Call with a script value or Get
 * with a handle.
 */
using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Reads an instance property through the host's getter.</summary>
internal sealed class HostGetter(VmEnv env, JvmGetter getter, byte[] name)
{
    public JsValue Call(JsValue thisObj, JsValue[] args) => Get(Values.HandHeld(env, thisObj));

    public JsValue Get(nint thisObj)
    {
        var f = Frames.Enter(env, Frames.NoArgs);
        JsValue result;
        try
        {
            // Resolved before Frames.Return, which cuts the value stack back to the frame's mark.
            result = Values.Resolve(getter(env.context, thisObj, name, f.handle));
        }
        catch (Exception e)
        {
            throw Frames.Fail(f, e);
        }
        return Frames.Return(f, result);
    }
}
