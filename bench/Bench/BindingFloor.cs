using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime.Interop;

namespace Bench;

/// <summary>The cheapest lanes the script machine offers a host for a method and for a property, with nothing
/// behind them: what any binding pays before doing its work.</summary>
public static class BindingFloor
{
    /// <summary>An object whose <c>WriteInt32</c> is a host function that does nothing.</summary>
    public static JsValue Method(Jint.Engine engine)
    {
        var prototype = new JsObject(engine);
        prototype.FastSetDataProperty("WriteInt32", new ClrFunction(engine, "WriteInt32", static (_, _) => JsValue.Undefined));
        return new JsObject(engine) { Prototype = prototype };
    }

    /// <summary>An object whose <c>name</c> is read and written straight by the host, without an accessor call.</summary>
    public static JsValue Property(Jint.Engine engine) => new NameHolder(engine);

    sealed class NameHolder(Jint.Engine engine) : ObjectInstance(engine)
    {
        static readonly JsString Name = new("name");
        JsValue name = JsValue.Undefined;

        public override JsValue Get(JsValue property, JsValue receiver) =>
            property is JsString s && s.Equals(Name) ? name : base.Get(property, receiver);

        public override bool Set(JsValue property, JsValue value, JsValue receiver)
        {
            if (property is not JsString s || !s.Equals(Name)) return base.Set(property, value, receiver);
            name = value;
            return true;
        }
    }
}
