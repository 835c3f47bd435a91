using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>The constructor function of a registered class, run by <c>new Module.Class(...)</c> (or a plain call):
/// the host's constructor makes the object. Under a script subclass the object takes the subclass's prototype.</summary>
internal sealed class ClassConstructor(VmEnv env, ClassInfo cls) : Constructor(env.engine, cls.name)
{
    protected override JsValue Call(JsValue thisObject, JsValue[] arguments) => Construct(arguments, this);

    public override ObjectInstance Construct(JsValue[] arguments, JsValue newTarget)
    {
        var ctor = cls.ctor ?? throw new JavaScriptException(env.engine.Intrinsics.TypeError, cls.name + " is not a constructor");
        var f = Frames.Enter(env, arguments);
        JsValue result;
        try
        {
            result = Values.Resolve(ctor(env.context, cls.handle, arguments.Length, f.handle, f.handle));
        }
        catch (Exception e)
        {
            throw Frames.Fail(f, e);
        }
        if (Frames.Return(f, result) is not ObjectInstance made)
            throw new JavaScriptException(env.engine.Intrinsics.TypeError, cls.name + ": the host constructor gave no object");
        if (!ReferenceEquals(newTarget, this) && newTarget.Get("prototype") is ObjectInstance prototype) made.Prototype = prototype;
        return made;
    }
}
