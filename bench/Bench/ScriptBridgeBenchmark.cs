using System.Diagnostics;
using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>The script bridge's two hot crossings: handing an already-bound host object to the scripts through the
/// registry, and calling a script function through a host delegate with two arguments.</summary>
public sealed class ScriptBridgeBenchmark : IBenchmark
{
    const int Calls = 1_000_000;
    const int Rounds = 5;

    public string Name => "script-bridge";
    public string Description => "registry hand-overs of a bound object and host-to-script delegate calls";

    public void Run(TextWriter output)
    {
        _ = new HeadlessRunner();
        var writer = new AssetBundleWriter().AddText("assets/assetsources/tsbytes/vyn/innerobjects.bytes", InnerObjects());
        var asset = new Asset(new ResInfo("tsbytes/vyn.ab", null, 0, null, 0, 1));
        asset.OnLoad(AssetBundle.LoadFromMemory(writer.ToArray())!);
        ResLoader.assets["tsbytes/vyn.ab"] = asset;
        Core.Init("tsbytes/", ".bytes");
        try
        {
            nint env = Core.env!.ptr;
            nint ctx = Native.jvm_getctx(env);
            var bound = new ByteArray(new byte[16], null);
            Native.jvm_set_global_property(env, "bound", MakeJsObjects.MakeJsObject(ctx, bound, null));
            Native.jvm_evalstring_s(env, "var total = 0; function add(a, b) { total += a + b; }", "bench");
            var add = DelegateUtil.CreateDelegate<Action<int, int>, int, int>(ctx, Native.jvm_evalstring_s(env, "add", "bench"))!;

            double handOver = Best(() =>
            {
                for (int i = 0; i < Calls; i++) MakeJsObjects.MakeJsObject(ctx, bound, null);
                Core.Update();
            });
            double calls = Best(() =>
            {
                for (int i = 0; i < Calls; i++) add(i, 1);
                Core.Update();
            });
            output.WriteLine($"hand-over of a bound object : {Calls / handOver,12:N0} per second ({handOver * 1e9 / Calls:F0} ns each)");
            output.WriteLine($"delegate call, two arguments: {Calls / calls,12:N0} per second ({calls * 1e9 / Calls:F0} ns each)");
            output.WriteLine($"ratio hand-over/call        : {calls / handOver,12:F1}");
        }
        finally
        {
            Core.Destroy();
            ResLoader.assets.Remove("tsbytes/vyn.ab");
        }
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
