using Engine;
using Host.Boot;
using Host.Diag;
using Host.Resources;
using Host.UI;

namespace Reliability.Tests.Support;

/// <summary>The host in this process, headless, started as a new process would start it: from the splash scene,
/// on a given data folder, against a given remote URL. Every log line is kept, the debug console's too.</summary>
public sealed class InProcessGame : IDisposable
{
    readonly string savedUrl = game.Config.remoteResUrl;
    readonly TimeSpan savedResponse = WebRequest.responseTimeout;
    readonly TimeSpan savedStall = WebRequest.stallTimeout;
    readonly List<string> lines = new();
    public HeadlessRunner runner = new();

    public InProcessGame()
    {
        Engine.Application.logMessageReceived += OnLog;
        Host.Diag.Log.keptFromEngineLog += OnLog;
    }

    void OnLog(string message, string _, LogType type)
    {
        lock (lines) lines.Add($"{type}: {message}");
    }

    /// <summary>Short network deadlines, so that a server that hangs fails a step in test time.</summary>
    public void ShortDeadlines(double seconds)
    {
        WebRequest.responseTimeout = TimeSpan.FromSeconds(seconds);
        WebRequest.stallTimeout = TimeSpan.FromSeconds(seconds);
    }

    public void Start(string data, string shipped, string remoteUrl)
    {
        runner = new HeadlessRunner();
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        root.Forget();
        AndroidAssetLoader.Forget();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetCaching.OnDestroy();
        game.Config.remoteResUrl = remoteUrl;
        AssetCaching.ResetRemoteRoot();
        Engine.Application.persistentDataPath = data;
        Engine.Application.streamingAssetsPath = shipped;
        AssetCaching.ForgetPaths();
        lock (lines) lines.Clear();
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
    }

    public bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    public string History()
    {
        lock (lines) return string.Join("\n", lines);
    }

    public bool GameReady => Logged("game ready");

    public SceneNode? MessageBox() => SceneNode.Find("FixedMessageBox");

    public string? MessageBoxText => MessageBox()?.GetComponentInChildren<Engine.UI.Text>()?.text;

    /// <summary>Runs until the game is ready or a message box asks; false when neither happened in time.</summary>
    public bool RunUntilGameOrBox(double seconds = 30) => runner.RunUntilReal(() => GameReady || MessageBox() != null, seconds);

    public void Answer(bool confirm)
    {
        var box = MessageBox()!.GetComponent<ElementsMapper>()!;
        UIClickListener.Get(box.GetElement(confirm ? "btnConfirm" : "btnCancel"))!.onClick!();
    }

    /// <summary>Stops the application as its end would: the boot component and the writer thread go.</summary>
    public void Stop()
    {
        runner = new HeadlessRunner();
        OutPutPanel.ins.UnRegister();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
    }

    public void Dispose()
    {
        Stop();
        Engine.Application.logMessageReceived -= OnLog;
        Host.Diag.Log.keptFromEngineLog -= OnLog;
        WebRequest.responseTimeout = savedResponse;
        WebRequest.stallTimeout = savedStall;
        game.Config.remoteResUrl = savedUrl;
        AssetCaching.ResetRemoteRoot();
    }
}
