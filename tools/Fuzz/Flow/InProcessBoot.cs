using Engine;
using Host.Boot;
using Host.Diag;
using Host.Resources;
using Host.UI;

namespace Fuzz.Flow;

/// <summary>The host in this process, headless, started as a new process would start it, on a data folder against
/// a server, until the game is ready or a message box asks; its log kept.</summary>
public sealed class InProcessBoot : IDisposable
{
    readonly List<string> lines = new();

    public InProcessBoot(string data, string shipped, string remoteUrl)
    {
        Engine.Application.logMessageReceived += OnLog;
        var runner = new HeadlessRunner();
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        root.Forget();
        AndroidAssetLoader.Forget();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetCaching.OnDestroy();
        global::game.Config.remoteResUrl = remoteUrl;
        AssetCaching.ResetRemoteRoot();
        Engine.Application.persistentDataPath = data;
        Engine.Application.streamingAssetsPath = shipped;
        AssetCaching.ForgetPaths();
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
        Runner = runner;
    }

    public HeadlessRunner Runner { get; }

    void OnLog(string message, string _, LogType type)
    {
        lock (lines) lines.Add($"{type}: {message}");
    }

    public bool GameReady { get { lock (lines) return lines.Exists(l => l.EndsWith(": game ready", StringComparison.Ordinal)); } }

    public bool Asking => SceneNode.Find("FixedMessageBox") != null;

    public string Log { get { lock (lines) return string.Join("\n", lines.TakeLast(40)); } }

    /// <summary>Runs until the game is ready or a message box asks; false when neither happened in time.</summary>
    public bool RunUntilGameOrBox(double seconds) => Runner.RunUntilReal(() => GameReady || Asking, seconds);

    /// <summary>Stops the application as its end would: the boot component and the writer thread go.</summary>
    public void Dispose()
    {
        Engine.Application.logMessageReceived -= OnLog;
        _ = new HeadlessRunner();
        OutPutPanel.ins.UnRegister();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
    }
}
