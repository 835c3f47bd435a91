using Content.Build;
using Content.Serve;
using Engine;
using game;
using Host.Boot;
using Host.Diag;
using Host.Resources;

namespace Host.Tests.Boot;

/// <summary>The whole boot, headless, from the splash scene to the running root script, on the demo content
/// built by the content tool and served on 127.0.0.1.</summary>
public class BootTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("boot").FullName;
    readonly string output;
    readonly string data;
    readonly ResourceServer server;
    readonly string savedUrl = Config.remoteResUrl;
    readonly List<string> lines = new();
    HeadlessRunner runner = new();

    public BootTests()
    {
        output = Path.Combine(root, "out");
        data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        var game = Path.Combine(RepoRoot(), "game");
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
        server = new ResourceServer(Path.Combine(output, "remote"));
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.logMessageReceived += OnLog;
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    void OnLog(string m, string _, LogType t)
    {
        lock (lines) lines.Add($"{t}: {m}");
    }

    bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    string Log()
    {
        lock (lines) return string.Join("\n", lines);
    }

    void StartApplication()
    {
        runner = new HeadlessRunner();
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        AndroidAssetLoader.Forget();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetCaching.OnDestroy();
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        AssetCaching.ForgetPaths();
        lock (lines) lines.Clear();
        Scenes.Register();
        SceneManager.LoadSceneNow(Scenes.First);
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        runner = new HeadlessRunner();
        // The console keeps plain lines and warnings to itself once set up; later tests expect the engine log.
        OutPutPanel.ins.UnRegister();
        Host.Util.Singleton<OutPutPanel>.ForgetInstance();
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
        server.Dispose();
        Config.remoteResUrl = savedUrl;
        AssetCaching.ResetRemoteRoot();
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_first_start_reaches_game_ready_and_a_second_start_downloads_nothing()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.True(Logged("scripts started"));
        Assert.NotNull(GameObject.Find("LoadingView"));
        Assert.NotNull(GameObject.Find("outputPanel"));
        Assert.True(server.Requests.Exists(r => r.Contains("/vupdates/2/1.ab")), "the diff was not fetched");
        Assert.True(server.Requests.Exists(r => r.Contains("/tsbytes/")), "no script bundle was downloaded");
        int requests = server.RequestCount;

        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready the second time:\n" + Log());
        var after = server.Requests.Skip(requests).ToList();
        Assert.DoesNotContain(after, r => r.EndsWith(".ab") && !r.Contains("/vupdates/"));
    }
}
