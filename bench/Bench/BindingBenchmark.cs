using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>The generated bindings against Jint's own reflection binding of the same host objects, running the same
/// script loops: a method call with an argument, and a property get and set on a node transform.</summary>
public sealed class BindingBenchmark : IBenchmark
{
    const int Calls = 1_000_000;
    const string WriteLoop = "(function () { var o = b; for (var i = 0; i < 1000000; i++) o.WriteInt32(i); })();";
    const string EmptyLoop = "(function () { var x = 0; for (var i = 0; i < 1000000; i++) x = i; })();";
    const string NameLoop = "(function () { var o = t, s; for (var i = 0; i < 1000000; i++) { o.name = 'n'; s = o.name; } })();";

    public string Name => "binding";
    public string Description => "generated bindings vs Jint's reflection binding: ByteArray.WriteInt32 and NodeTransform.name";

    public void Run(TextWriter output)
    {
        nint env = ScriptHostBench.Start();
        try
        {
            nint ctx = Native.jvm_getctx(env);
            var jint = new Jint.Engine();
            var buffer = new byte[Calls * 4];
            var transform = new SceneNode("bench").transform;
            Native.jvm_set_global_property(env, "t", MakeJsObjects.MakeJsObject(ctx, transform, null));
            jint.SetValue("t", transform);

            // No binding can be faster than the machine's own cheapest lane with no work behind it.
            var floor = new Jint.Engine();
            floor.SetValue("b", BindingFloor.Method(floor));
            floor.SetValue("t", BindingFloor.Property(floor));

            // The machines differ in their own settings too; the bare loop shows how much of a gap is not the binding's.
            var rows = Measure.Interleaved(9,
                () =>
                {
                    Native.jvm_set_global_property(env, "b", MakeJsObjects.MakeJsObject(ctx, new ByteArray(null, buffer), null));
                    Run(env, WriteLoop);
                },
                () =>
                {
                    jint.SetValue("b", new ByteArray(null, buffer));
                    jint.Execute(WriteLoop);
                },
                () => Run(env, NameLoop),
                () => jint.Execute(NameLoop),
                () => floor.Execute(WriteLoop),
                () => floor.Execute(NameLoop),
                () => Run(env, EmptyLoop),
                () => jint.Execute(EmptyLoop));
            var (genWrite, jintWrite, genName, jintName, floorWrite, floorName, genEmpty, jintEmpty) =
                (rows[0].MedianSeconds, rows[1].MedianSeconds, rows[2].MedianSeconds, rows[3].MedianSeconds,
                 rows[4].MedianSeconds, rows[5].MedianSeconds, rows[6].MedianSeconds, rows[7].MedianSeconds);
            Print(output, "bare loop (no binding)", genEmpty, jintEmpty);
            Print(output, "ByteArray.WriteInt32", genWrite, jintWrite);
            Print(output, "NodeTransform.name get+set", genName, jintName);
            Print(output, "floor: WriteInt32", floorWrite, jintWrite, "host lane, no work");
            Print(output, "floor: name get+set", floorName, jintName, "host lane, no work");
        }
        finally
        {
            ScriptHostBench.Stop();
        }
    }

    static void Run(nint env, string code)
    {
        if (Native.jvm_evalstring_s(env, code, "bench") == 0 && Native.jvm_getexception(env) != 0)
            throw new InvalidOperationException("the benchmark script failed");
        Core.Update();
    }

    static void Print(TextWriter output, string what, double generated, double reflection, string label = "generated")
    {
        output.WriteLine($"{what,-24} {label} {generated * 1e9 / Calls,6:F0} ns/op   Jint reflection {reflection * 1e9 / Calls,6:F0} ns/op   ratio {reflection / generated,5:F2}x");
    }
}
