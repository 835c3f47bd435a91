using System.Diagnostics;
using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>The generated bindings against Jint's own reflection binding of the same host objects, running the same
/// script loops: a method call with an argument, and a property get and set on a node transform.</summary>
public sealed class BindingBenchmark : IBenchmark
{
    const int Calls = 1_000_000;
    const int Rounds = 5;
    const string WriteLoop = "for (var i = 0; i < 1000000; i++) b.WriteInt32(i);";
    const string EmptyLoop = "var x = 0; for (var i = 0; i < 1000000; i++) x = i;";
    const string NameLoop = "var s; for (var i = 0; i < 1000000; i++) { t.name = 'n'; s = t.name; }";

    public string Name => "binding";
    public string Description => "generated bindings vs Jint's reflection binding: ByteArray.WriteInt32 and Transform.name";

    public void Run(TextWriter output)
    {
        _ = new HeadlessRunner();
        var writer = new AssetBundleWriter().AddText("assets/assetsources/tsbytes/vyn/innerobjects.bytes", InnerObjects());
        var scripts = new Asset(new ResInfo("tsbytes/vyn.ab", null, 0, null, 0, 1));
        scripts.OnLoad(AssetBundle.LoadFromMemory(writer.ToArray())!);
        ResLoader.assets["tsbytes/vyn.ab"] = scripts;
        Core.Init("tsbytes/", ".bytes");
        try
        {
            nint env = Core.env!.ptr;
            nint ctx = Native.jvm_getctx(env);
            var jint = new Jint.Engine();
            var buffer = new byte[Calls * 4];
            var transform = new GameObject("bench").transform;
            Native.jvm_set_global_property(env, "t", MakeJsObjects.MakeJsObject(ctx, transform, null));
            jint.SetValue("t", transform);

            double genWrite = Best(() =>
            {
                Native.jvm_set_global_property(env, "b", MakeJsObjects.MakeJsObject(ctx, new ByteArray(null, buffer), null));
                Run(env, WriteLoop);
            });
            double jintWrite = Best(() =>
            {
                jint.SetValue("b", new ByteArray(null, buffer));
                jint.Execute(WriteLoop);
            });
            double genName = Best(() => Run(env, NameLoop));
            double jintName = Best(() => jint.Execute(NameLoop));

            // The machines differ in their own settings too; the bare loop shows how much of a gap is not the binding's.
            double genEmpty = Best(() => Run(env, EmptyLoop));
            double jintEmpty = Best(() => jint.Execute(EmptyLoop));
            Print(output, "bare loop (no binding)", genEmpty, jintEmpty);
            Print(output, "ByteArray.WriteInt32", genWrite, jintWrite);
            Print(output, "Transform.name get+set", genName, jintName);
        }
        finally
        {
            Core.Destroy();
            ResLoader.assets.Remove("tsbytes/vyn.ab");
        }
    }

    static void Run(nint env, string code)
    {
        if (Native.jvm_evalstring_s(env, code, "bench") == 0 && Native.jvm_getexception(env) != 0)
            throw new InvalidOperationException("the benchmark script failed");
        Core.Update();
    }

    static void Print(TextWriter output, string what, double generated, double reflection)
    {
        output.WriteLine($"{what,-24} generated {generated * 1e9 / Calls,6:F0} ns/op   Jint reflection {reflection * 1e9 / Calls,6:F0} ns/op   ratio {reflection / generated,5:F2}x");
    }

    static double Best(Action run)
    {
        run();
        double best = double.MaxValue;
        for (int r = 0; r < Rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            run();
            best = Math.Min(best, sw.Elapsed.TotalSeconds);
        }
        return best;
    }

    static string InnerObjects()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "game", "tsbytes", "vyn", "innerobjects.js");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException("game/tsbytes/vyn/innerobjects.js was not found above " + AppContext.BaseDirectory);
    }
}
