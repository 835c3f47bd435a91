using Engine;
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>What the script benchmarks share: a script host started on the game's own vector classes.</summary>
public static class ScriptHostBench
{
    /// <summary>A fresh engine and a started script host; the machine's environment handle.</summary>
    public static nint Start()
    {
        _ = new HeadlessRunner();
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
        ResLoader.assets.Remove("tsbytes/vyn.ab");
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
