using Jint.Native;

namespace Vyn.Runtime;

/// <summary>Reads an instance property through the host's getter.</summary>
internal sealed class HostGetter(VmEnv env, JvmGetter getter, byte[] name)
{
    public JsValue Call(JsValue thisObj, JsValue[] args) => Get(thisObj);

    public JsValue Get(JsValue thisObj)
    {
        nint frame = Frames.Enter(env, []);
        JsValue result;
        try
        {
            result = Values.Resolve(getter(env.context, Values.HandHeld(env, thisObj), name, frame));
        }
        catch (Exception e)
        {
            throw Frames.Fail(frame, e);
        }
        return Frames.Return(frame, result);
    }
}
