using Content.Serve;
using Content.Watch;
using Engine;
using game;
using Host.Boot;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Boot;

/// <summary>The live-update loop: the demo boots headless from a real server while the content watcher
/// republishes an edited copy of game/ into the served folder; the running game takes each new version through
/// the normal update flow without a new process.</summary>
public class LiveUpdateTests : IDisposable, IClassFixture<DemoContent>
{
    const string Main = "scripts/game/main.ts";
    const string StartLine = "console.log(\"scripts started\");";

    readonly string folder = Directory.CreateTempSubdirectory("live").FullName;
    readonly string game;
    readonly string output;
    readonly string data;
    readonly ResourceServer server;
    readonly LineWriter watchLog = new();
    readonly ContentWatcher watcher;
    readonly CancellationTokenSource stopWatching = new();
    readonly Task watching;
    readonly List<string> lines = new();
    HeadlessRunner runner = new();
    int rootLoads;

    public LiveUpdateTests(DemoContent content)
    {
        HostStatics.Reset();
        game = Path.Combine(folder, "game");
        output = Path.Combine(folder, "out");
        CopyFolder(Repository.PathOf("game"), game);
        CopyFolder(content.Output, output);
        data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        server = new ResourceServer(Path.Combine(output, "remote"));
        watcher = new ContentWatcher(game, output, Path.Combine(output, "keys", "k.pem"), TimeSpan.FromMilliseconds(50), watchLog);
        watching = Task.Run(() => watcher.Run(stopWatching.Token));
        Application.logMessageReceived += OnLog;
    }

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        stopWatching.Cancel();
        watching.Wait();
        watcher.Dispose();
        runner = new HeadlessRunner();
        HostStatics.Reset();
        server.Dispose();
        Directory.Delete(folder, true);
    }

    void OnLog(string m, string _, LogType t)
    {
        lock (lines) lines.Add(m);
    }

    int Count(string text)
    {
        lock (lines) return lines.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    bool Logged(string text) => Count(text) > 0;

    bool Said(string line)
    {
        lock (lines) return lines.Contains(line);
    }

    string Log()
    {
        lock (lines) return string.Join("\n", lines);
    }

    void StartGame()
    {
        runner = new HeadlessRunner();
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoads++; };
        runner.RunUntilRealOrFail(() => Logged("game ready"), "the first boot:\n" + Log(), 60);
        rootLoads = 0;
    }

    void Edit(string from, string to)
    {
        var path = Path.Combine(game, Main);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    void WaitForWatcher(string line) =>
        RealTime.WaitOrFail(() => watchLog.Has(line), $"the watcher to say '{line}':\n{watchLog}", 60);

    string PublishedVersion => File.ReadAllText(Path.Combine(output, "remote", "assets", "android", "version.txt"));

    void PressF5()
    {
        Input.SetKey(KeyCode.F5, true);
        runner.Step();
        Input.SetKey(KeyCode.F5, false);
        runner.Step();
    }

    void Eval(string script)
    {
        Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, script, "test");
        Assert.False(Logged("eval error"), Log());
    }

    [Fact]
    public void F5_after_an_edit_restarts_the_scripts_with_it_keeping_the_cache_and_nothing_of_the_old_scripts()
    {
        StartGame();
        Eval("""
            Game.DonotDestroyManager.Add(new Engine.SceneNode('kept by the old scripts', []));
            Engine.EngineObject.KeepAcrossScenes(new Engine.SceneNode('also kept by the old scripts', []));
            new Game.Timer('old timer', 50, 0, function () {});
            Game.SystemSDK.onPressQuitKey = function () { console.log('old quit key'); };
            """);
        var oldTimer = root.timerContainer.timerList.Single(t => t.Name == "old timer");
        var oldMachine = Vyn.Core.env;
        var hostNodes = SceneControl.GetRootNodes().Where(n => n.keptAcrossScenes && !n.name.Contains("old scripts")).ToList();

        Edit(StartLine, "console.log(\"scripts started with the edit\");");
        WaitForWatcher("version 3 published");
        Assert.Equal("3", PublishedVersion);
        int requestsBefore = server.RequestCount;
        lock (lines) lines.Clear();

        PressF5();
        runner.RunUntilRealOrFail(() => Logged("game ready"), "the restarted scripts:\n" + Log(), 60);
        runner.RunFor(1);

        Assert.Equal(1, Count("scripts started with the edit"));
        Assert.Equal(1, Count("game ready"));
        Assert.False(Said("scripts started"));
        Assert.Equal(1, rootLoads);
        Assert.Equal(3, ResLoader.assetbundleVersion);
        Assert.NotSame(oldMachine, Vyn.Core.env);
        Assert.Equal(0, oldMachine!.ptr);

        // Nothing of the old scripts is left; the host's own kept nodes are the same ones.
        Assert.Single(SceneControl.GetRootNodes(), n => n.name == "DemoScreen");
        Assert.DoesNotContain(SceneControl.GetRootNodes(), n => n.name.Contains("old scripts"));
        Assert.Empty(DonotDestroyManager.list);
        Assert.Equal(hostNodes, SceneControl.GetRootNodes().Where(n => n.keptAcrossScenes).ToList());
        Assert.True(oldTimer.Dead);
        Assert.DoesNotContain(root.timerContainer.timerList, t => t.Name == "old timer");
        Assert.Null(SystemSDK.onPressQuitKey);

        // The cache is kept: of all the bundles only the edited script bundle was downloaded again.
        var after = server.Requests.Skip(requestsBefore).Select(r => r.Split('?')[0]).ToList();
        Assert.Contains("/assets/android/vupdates/3/2.ab", after);
        var bundles = after.Where(r => r.EndsWith(".ab") && !r.Contains("/vupdates/")).ToList();
        Assert.Single(bundles);
        Assert.StartsWith("/assets/android/tsbytes/game_", bundles[0]);
    }

    [Fact]
    public void Polling_takes_each_good_version_while_a_failed_rebuild_keeps_the_old_one_running()
    {
        StartGame();
        LiveUpdate.polling = true;
        var boot = SceneNode.Find("root")!.GetComponent<root>();

        PressF5();
        runner.RunUntilRealOrFail(() => Logged("live update: no newer version than 2 (the server has 2)"), "the answer to F5:\n" + Log());

        Edit(StartLine, StartLine + "\nconst broken: number = 'text';");
        WaitForWatcher("version 2 stays published");
        Assert.Contains("error TS2322", watchLog.ToString());
        Assert.Equal("2", PublishedVersion);
        Assert.False(Directory.Exists(Path.Combine(output, "remote", "assets", "android", "vupdates", "3")));
        int asked = VersionRequests();
        runner.RunUntilRealOrFail(() => VersionRequests() >= asked + 2, "two more polls");
        Assert.Equal(0, rootLoads);
        Assert.Same(boot, SceneNode.Find("root")!.GetComponent<root>());

        Edit("const broken: number = 'text';", "console.log(\"scripts started with the mend\");");
        WaitForWatcher("version 3 published");
        runner.RunUntilRealOrFail(() => Logged("scripts started with the mend") && Logged("game ready"), "the polled restart:\n" + Log(), 60);
        Assert.Equal(1, rootLoads);
        Assert.Single(SceneControl.GetRootNodes(), n => n.name == "DemoScreen");
    }

    [Fact]
    public void Polling_restarts_only_once_for_a_version_the_boot_does_not_take()
    {
        StartGame();
        LiveUpdate.polling = true;
        // A build under store review keeps its catalogue: the boot does not take the newer version.
        var manifest = Path.Combine(game, "content.json");
        File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"version\": 2,", $"\"version\": 2, \"underReview\": [\"{Application.version}\"],"));
        WaitForWatcher("version 3 published");
        lock (lines) lines.Clear();
        runner.RunUntilRealOrFail(() => rootLoads == 1 && Logged("game ready") || rootLoads > 1, "the restart:\n" + Log(), 60);
        Assert.Equal(2, AssetCaching.GetVersion());
        int asked = VersionRequests();
        runner.RunUntilRealOrFail(() => VersionRequests() >= asked + 3, "three more polls");
        Assert.Equal(1, rootLoads);
    }

    int VersionRequests() => server.Requests.Count(r => r.Contains("/version.txt"));

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
