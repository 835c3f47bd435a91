using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime.Descriptors;

namespace Vyn.Runtime;

/// <summary>The prototype of a registered class. Once the class is closed, a script that redefines or removes one
/// of its properties makes every class stop serving that name from its member table, so the change is seen.</summary>
internal sealed class ClassPrototype(Engine engine, VmEnv env) : ObjectInstance(engine)
{
    public bool closed;

    public override bool DefineOwnProperty(JsValue property, PropertyDescriptor desc)
    {
        Changed(property);
        return base.DefineOwnProperty(property, desc);
    }

    public override bool Delete(JsValue property)
    {
        Changed(property);
        return base.Delete(property);
    }

    public override void RemoveOwnProperty(JsValue property)
    {
        Changed(property);
        base.RemoveOwnProperty(property);
    }

    protected override void SetOwnProperty(JsValue property, PropertyDescriptor desc)
    {
        Changed(property);
        base.SetOwnProperty(property, desc);
    }

    void Changed(JsValue property)
    {
        if (closed && property is JsString name) env.ForgetMember(name.ToString());
    }
}
