using Engine;
using Host.Resources;
using Host.Util;
using Vyn;

namespace Host.Tests.Script;

/// <summary>A running script host on the named machine whose script bundles are built from the game's own script
/// files plus the test's, grouped as the content tool groups them, and put in the loader's table as loaded records.
/// Later machines, made after it is disposed, are the default one again.</summary>
public sealed class ScriptFixture : IDisposable
{
    public readonly HeadlessRunner runner = new();
    public readonly List<string> logs = new();
    public readonly List<string> errors = new();

    /// <summary>A script host on the default machine.</summary>
    public ScriptFixture(IReadOnlyDictionary<string, string>? scripts = null, bool init = true) : this("", scripts, init) { }

    public ScriptFixture(string machine, IReadOnlyDictionary<string, string>? scripts = null, bool init = true)
    {
        HostStatics.Reset();
        Native.jvm_select_machine(machine);
        Application.logMessageReceived += OnLog;
        var all = GameScripts();
        foreach (var (path, text) in scripts ?? new Dictionary<string, string>()) all[path] = text;
        AddBundles(all);
        if (init) Core.Init("tsbytes/", ".bytes");
    }

    /// <summary>The game's scripts by path below tsbytes/, without extension.</summary>
    public static Dictionary<string, string> GameScripts()
    {
        string root = Repository.PathOf("game", "tsbytes");
        return Directory.GetFiles(root, "*.js", SearchOption.AllDirectories).ToDictionary(
            f => Path.GetRelativePath(root, f).Replace('\\', '/')[..^3], File.ReadAllText);
    }

    static void AddBundles(Dictionary<string, string> scripts)
    {
        var bundles = new Dictionary<string, AssetBundleWriter>();
        foreach (var (path, text) in scripts)
        {
            string full = "tsbytes/" + path + ".bytes";
            string dir = full[..full.LastIndexOf('/')];
            string name = ResLoader.GetNewPathExt(dir == "tsbytes" ? full : dir)!;
            if (!bundles.TryGetValue(name, out var writer)) bundles[name] = writer = new AssetBundleWriter();
            writer.AddText("assets/assetsources/" + full.ToLowerInvariant(), text);
        }
        foreach (var (name, writer) in bundles)
        {
            var asset = new Asset(new ResInfo(name, null, 0, null, 0, 1));
            asset.OnLoad(AssetBundle.LoadFromMemory(writer.ToArray())!);
            asset.MarkLoaded();
            ResLoader.assets[name] = asset;
        }
    }

    void OnLog(string message, string _, LogType type)
    {
        lock (logs)
        {
            logs.Add(message);
            if (type is LogType.Error or LogType.Exception) errors.Add(message);
        }
    }

    public nint Env => Core.env!.ptr;
    public nint Ctx => Native.jvm_getctx(Env);

    /// <summary>Evaluates test code; a script error fails the test.</summary>
    public nint Eval(string code)
    {
        int before = errors.Count;
        nint result = Native.jvm_evalstring_s(Env, code, "test");
        Assert.True(errors.Count == before, string.Join("\n", errors.Skip(before)));
        return result;
    }

    public string EvalString(string code) => Native.jvm_tostring(Ctx, Eval(code));

    public double EvalNumber(string code) => Native.jvm_tonumber(Ctx, Eval(code));

    /// <summary>The text of the script error that the code raises.</summary>
    public string EvalError(string code)
    {
        int before = errors.Count;
        Native.jvm_evalstring_s(Env, code, "test");
        Assert.True(errors.Count > before, "the code did not fail: " + code);
        return errors[before];
    }

    /// <summary>Lets both collectors run and the registry's release callbacks come, as the main loop would.</summary>
    public void Collect()
    {
        for (int i = 0; i < 3; i++)
        {
            Core.Update();
            GC.Collect();
            GC.WaitForPendingFinalizers();
            Native.jvm_immediate_gc(Env);
            Core.Update();
        }
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        HostStatics.Reset();
        Native.jvm_select_machine("");
    }
}
