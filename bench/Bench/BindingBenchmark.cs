using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>The generated bindings on both script machines against Jint's own reflection binding of the same host
/// objects, running the same script loops: a method call with an argument, and a property get and set on a node
/// transform.</summary>
public sealed class BindingBenchmark : IBenchmark
{
    const int Calls = 1_000_000;
    const string WriteLoop = "(function () { var o = b; for (var i = 0; i < 1000000; i++) o.WriteInt32(i); })();";
    const string EmptyLoop = "(function () { var x = 0; for (var i = 0; i < 1000000; i++) x = i; })();";
    const string NameLoop = "(function () { var o = t, s; for (var i = 0; i < 1000000; i++) { o.name = 'n'; s = o.name; } })();";

    public string Name => "binding";
    public string Description => "generated bindings on Jint and V8 vs Jint's reflection binding: ByteArray.WriteInt32 and NodeTransform.name";

    public void Run(TextWriter output)
    {
        var buffer = new byte[Calls * 4];
        var rows = new Dictionary<string, (double empty, double write, double name)>();
        foreach (string machine in ScriptHostBench.Machines)
        {
            nint env = ScriptHostBench.Start(machine);
            try
            {
                nint ctx = Native.jvm_getctx(env);
                var transform = new SceneNode("bench").transform;
                Native.jvm_set_global_property(env, "t", MakeJsObjects.MakeJsObject(ctx, transform, null));
                double write = ScriptHostBench.Median(() =>
                {
                    Native.jvm_set_global_property(env, "b", MakeJsObjects.MakeJsObject(ctx, new ByteArray(null, buffer), null));
                    Run(env, WriteLoop);
                });
                rows[machine] = (ScriptHostBench.Median(() => Run(env, EmptyLoop)), write, ScriptHostBench.Median(() => Run(env, NameLoop)));
            }
            finally
            {
                ScriptHostBench.Stop();
            }
        }

        _ = new HeadlessRunner();
        var jint = new Jint.Engine();
        jint.SetValue("t", new SceneNode("bench").transform);
        double jintWrite = ScriptHostBench.Median(() =>
        {
            jint.SetValue("b", new ByteArray(null, buffer));
            jint.Execute(WriteLoop);
        });
        double jintName = ScriptHostBench.Median(() => jint.Execute(NameLoop));
        double jintEmpty = ScriptHostBench.Median(() => jint.Execute(EmptyLoop));

        // No binding can be faster than the machine's own cheapest lane with no work behind it.
        var floor = new Jint.Engine();
        floor.SetValue("b", BindingFloor.Method(floor));
        floor.SetValue("t", BindingFloor.Property(floor));
        double floorWrite = ScriptHostBench.Median(() => floor.Execute(WriteLoop));
        double floorName = ScriptHostBench.Median(() => floor.Execute(NameLoop));

        var (j, v) = (rows["jint"], rows["v8"]);
        output.WriteLine($"{"",-24} {"on Jint",10} {"on V8",10} {"Jint reflection",16} {"V8 / Jint",10}");
        // The machines differ in their own speed too; the bare loop shows how much of a gap is not the binding's.
        Print(output, "bare loop (no binding)", j.empty, v.empty, jintEmpty);
        Print(output, "ByteArray.WriteInt32", j.write, v.write, jintWrite);
        Print(output, "NodeTransform.name get+set", j.name, v.name, jintName);
        output.WriteLine($"{"floor: WriteInt32",-24} {Ns(floorWrite),10} {"",10} {Ns(jintWrite),16}   (Jint's host lane, no work)");
        output.WriteLine($"{"floor: name get+set",-24} {Ns(floorName),10} {"",10} {Ns(jintName),16}   (Jint's host lane, no work)");
    }

    static void Run(nint env, string code)
    {
        if (Native.jvm_evalstring_s(env, code, "bench") == 0 && Native.jvm_getexception(env) != 0)
            throw new InvalidOperationException("the benchmark script failed");
        Core.Update();
    }

    static string Ns(double seconds) => $"{seconds * 1e9 / Calls:F0} ns";

    static void Print(TextWriter output, string what, double jint, double v8, double reflection) =>
        output.WriteLine($"{what,-24} {Ns(jint),10} {Ns(v8),10} {Ns(reflection),16} {v8 / jint,9:F2}x");
}
