using System.Runtime.CompilerServices;
using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime.Descriptors;

namespace Vyn.Runtime;

/// <summary>A script object made by the host: an instance of a registered class carrying the host's user datum.
/// Its class's members are served from the class's member table, which spares the prototype walk and the call of
/// an accessor function on every read and write; anything the table cannot answer for sure goes the usual way.</summary>
internal sealed class BoundObject(Engine engine, nint udata, ClassInfo? cls) : ObjectInstance(engine)
{
    public readonly nint udata = udata;
    public nint handle;
    public SlotKeeper? keeper;
    // An own property hides a member's name; the object then stops using the table.
    bool shadowed;

    public override JsValue Get(JsValue property, JsValue receiver)
    {
        var m = TableMember(property, receiver);
        if (m != null)
        {
            if (m.method != null) return m.method;
            if (m.getter != null) return m.getter.Get(handle);
        }
        return base.Get(property, receiver);
    }

    public override bool Set(JsValue property, JsValue value, JsValue receiver)
    {
        var m = TableMember(property, receiver);
        if (m?.setter == null) return base.Set(property, value, receiver);
        m.setter.Set(handle, value);
        return true;
    }

    public override bool DefineOwnProperty(JsValue property, PropertyDescriptor desc)
    {
        Shadow(property);
        return base.DefineOwnProperty(property, desc);
    }

    protected override void SetOwnProperty(JsValue property, PropertyDescriptor desc)
    {
        Shadow(property);
        base.SetOwnProperty(property, desc);
    }

    // JsString is open to subclasses, so a flag test is cheaper than a type test.
    ClassMember? TableMember(JsValue property, JsValue receiver) =>
        cls != null && !shadowed && property.IsString() && ReferenceEquals(receiver, this) && ReferenceEquals(Prototype, cls.prototype)
            ? cls.Member(Unsafe.As<JsString>(property).ToString())
            : null;

    void Shadow(JsValue property)
    {
        if (cls != null && property is JsString name && cls.Has(name.ToString())) shadowed = true;
    }
}
