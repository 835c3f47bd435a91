using Microsoft.ClearScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;

namespace Bench;

/// <summary>Plain ClearScript with its fastest lanes and nothing behind them, the floor of the V8 machine's crossings:
/// a method that is a <see cref="V8FastHostFunction"/> doing nothing, a name held by a <see cref="V8FastHostObject{T}"/>,
/// and <see cref="ScriptObject.InvokeAsFunction"/> of a cached script function.</summary>
public sealed class V8BindingFloor : IDisposable
{
    readonly V8ScriptEngine engine = new();
    readonly ScriptObject add;

    /// <param name="heapLimit">Watches the heap as the script machine does: the library then starts a timer on every
    /// call from the host.</param>
    public V8BindingFloor(ulong heapLimit = 0)
    {
        engine.DisableFloatNarrowing = true;
        if (heapLimit != 0)
        {
            engine.MaxRuntimeHeapSize = (UIntPtr)heapLimit;
            engine.RuntimeHeapSizeViolationPolicy = V8RuntimeViolationPolicy.Exception;
            engine.RuntimeHeapSizeSampleInterval = TimeSpan.FromMilliseconds(20);
        }
        engine.AddHostObject("nothing", new V8FastHostFunction("WriteInt32", static (bool asConstructor, in V8FastArgs a, in V8FastResult r) => { }));
        engine.AddHostObject("t", new NameHolder());
        engine.Execute("var b = Object.create({ WriteInt32: nothing });");
        add = (ScriptObject)engine.Evaluate("(function add(a, b) { return a + b; })");
    }

    public void Execute(string code) => engine.Execute(code);

    public void SetValue(string name, string value) => engine.Script[name] = value;

    /// <summary>Host-to-script calls of add(a, b), reading each result as a number.</summary>
    public double Calls(int n)
    {
        double sum = 0;
        for (int i = 0; i < n; i++) sum += Convert.ToDouble(add.InvokeAsFunction((double)(i & 4095), 1.0));
        return sum;
    }

    public void Dispose()
    {
        add.Dispose();
        engine.Dispose();
    }

    sealed class NameHolder : V8FastHostObject<NameHolder>
    {
        string name = "";

        static NameHolder() => Configure(static c => c.AddPropertyAccessors("name",
            static (NameHolder o, in V8FastResult r) => r.Set(o.name),
            static (NameHolder o, in V8FastArg v) => o.name = v.GetString()));
    }
}
