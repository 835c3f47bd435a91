using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Writes an instance property through the host's setter.</summary>
internal sealed class HostSetter(VmEnv env, JvmSetter setter, byte[] name)
{
    public JsValue Call(JsValue thisObj, JsValue[] args)
    {
        Set(thisObj, args.Length > 0 ? args[0] : JsValue.Undefined);
        return JsValue.Undefined;
    }

    public void Set(JsValue thisObj, JsValue value)
    {
        nint frame = Frames.Enter(env, []);
        try
        {
            setter(env.context, Values.HandHeld(env, thisObj), name, Values.HandHeld(env, value), frame);
        }
        catch (Exception e)
        {
            throw Frames.Fail(frame, e);
        }
        Frames.Return(frame, JsValue.Undefined);
    }
}
