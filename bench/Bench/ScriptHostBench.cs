using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>What the script benchmarks share: a script host started on the game's own vector classes.</summary>
public static class ScriptHostBench
{
    public static readonly string[] Machines = ["jint", "v8"];

    /// <summary>A fresh engine and a started script host on the named machine ("" for the default); the machine's
    /// environment handle.</summary>
    public static nint Start(string machine = "")
    {
        _ = new HeadlessRunner();
        Native.jvm_select_machine(machine);
        var writer = new AssetBundleWriter().AddText("assets/assetsources/tsbytes/vyn/innerobjects.bytes", InnerObjects());
        var scripts = new Asset(new ResInfo("tsbytes/vyn.ab", null, 0, null, 0, 1));
        scripts.OnLoad(AssetBundle.LoadFromMemory(writer.ToArray())!);
        ResLoader.assets["tsbytes/vyn.ab"] = scripts;
        Core.Init("tsbytes/", ".bytes");
        return Core.env!.ptr;
    }

    public static void Stop()
    {
        Core.Destroy();
        Native.jvm_select_machine("");
        ResLoader.assets.Remove("tsbytes/vyn.ab");
    }

    /// <summary>The host's display name of a machine.</summary>
    public static string Title(string machine) => machine == "v8" ? "V8" : "Jint";

    /// <summary>The median seconds of one run, after a timed warm-up (see <see cref="Measure"/>).</summary>
    public static double Median(Action run, int rounds = 9) => Measure.Run(run, rounds).MedianSeconds;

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
