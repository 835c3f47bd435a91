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
    readonly string savedVersion = Application.version;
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
        SceneControl.LoadSceneNow(Scenes.First);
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
        Application.version = savedVersion;
        AssetCaching.ResetRemoteRoot();
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_first_start_reaches_game_ready_and_a_second_start_downloads_nothing()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.True(Logged("scripts started"));
        // The script's own screen, made through the script API; its button asks through the message box.
        var button = SceneNode.Find("DemoScreen/button");
        Assert.NotNull(button);
        Assert.Equal("脚本界面 Script screen", SceneNode.Find("DemoScreen/title")!.GetComponent<Engine.UI.Text>()!.text);
        Host.UI.UIClickListener.Get(button)!.onClick!();
        Assert.True(Logged("button pressed"));
        Assert.NotNull(MessageBox());
        Answer(true);
        Assert.True(Logged("message box answered: true"), Log());
        Assert.NotNull(SceneNode.Find("LoadingView"));
        Assert.NotNull(SceneNode.Find("outputPanel"));
        Assert.True(server.Requests.Exists(r => r.Contains("/vupdates/2/1.ab")), "the diff was not fetched");
        Assert.True(server.Requests.Exists(r => r.Contains("/tsbytes/")), "no script bundle was downloaded");
        int requests = server.RequestCount;

        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready the second time:\n" + Log());
        var after = server.Requests.Skip(requests).ToList();
        Assert.DoesNotContain(after, r => r.EndsWith(".ab") && !r.Contains("/vupdates/"));
    }

    [Fact]
    public void Scripts_get_the_quit_key_pause_and_sdk_messages_and_a_destroy_message_tears_the_host_down()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        void PressEscape()
        {
            Input.SetKey(KeyCode.Escape, true);
            runner.RunFor(0.05);
            Input.SetKey(KeyCode.Escape, false);
            runner.RunFor(0.05);
        }
        PressEscape();
        Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, """
            Game.SystemSDK.onPressQuitKey = function () { console.log('quit key'); };
            Game.SystemSDK.onApplicationPause = function (p) { console.log('paused ' + p); };
            Game.SystemSDK.onMessage = function (t) { console.log('sdk ' + t); };
            """, "hooks");
        Assert.False(Logged("quit key"));
        PressEscape();
        Assert.True(Logged("quit key"), Log());
        MainLoop.SendApplicationPause(true);
        Assert.True(Logged("paused true"), Log());

        var timer = new Host.Util.Timer("late", 60_000, 1, null);
        PlatformMessages.Send("root", "onSdkMessage", "{\"login\": 1}");
        PlatformMessages.Send("root", "onSdkMessage", "{\"msgtype\" : 13}");
        runner.RunFor(0.05);
        Assert.True(Logged("sdk {\"login\": 1}") && Logged("sdk {\"msgtype\" : 13}"), Log());
        Assert.Equal(0, Vyn.Core.env?.ptr ?? 0);
        Assert.True(timer.Dead);
        Assert.Null(SystemSDK.onMessage);
        Assert.NotNull(SceneNode.Find("root")?.GetComponent<root>());
        PlatformMessages.Send("root", "onSdkMessage", "{\"msgtype\": 1}");
        runner.RunFor(0.05);
    }

    const string OlderThanInstalled = """{ "curver": { "fixver": "1.0.2.0", "ver": "1.0.2.0", "url": "http://example.invalid/g.apk", "size": "9" } }""";
    const string NewerThanInstalled = """{ "curver": { "fixver": "1.0.3.0", "ver": "1.0.3.0", "url": "http://example.invalid/g.apk", "size": "12.5" } }""";

    // Plain lines and warnings of the host's own log stay in the console once it is set up.
    static bool ConsoleLogged(string text)
    {
        var console = OutPutPanel.ins;
        lock (console.locker) return console.logs.Exists(chunk => chunk.Contains(text, StringComparison.Ordinal));
    }

    void ServePackageDescription(string file, string json)
    {
        var path = Path.Combine(output, "remote", file);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, json);
    }

    // What a package check must never do: stop the boot when no update is needed or the description is unusable.
    [Theory]
    [InlineData(PlatformKind.Android, "apk/vivazodi/qmr/apkinfo.json", OlderThanInstalled, null)]
    [InlineData(PlatformKind.Android, "apk/vivazodi/qmr/apkinfo.json", "{ \"curver\": ", ", content:{ \"curver\": ")]
    [InlineData(PlatformKind.Android, "apk/vivazodi/qmr/other.json", NewerThanInstalled, null)]
    [InlineData(PlatformKind.Android, "apk/vivazodi/qmr/apkinfo.json", "{ \"other\": 1 }", null)]
    [InlineData(PlatformKind.WindowsPlayer, "exe/vivazodi/qmr/exeinfo_0.json", OlderThanInstalled, null)]
    [InlineData(PlatformKind.WindowsPlayer, "exe/vivazodi/qmr/other.json", NewerThanInstalled, "exe downloader error:")]
    public void A_package_check_that_needs_no_update_lets_the_boot_go_on(PlatformKind platform, string file, string json, string? logged)
    {
        ServePackageDescription(file, json);
        StartApplication();
        Application.platform = platform;
        Application.version = "1.0.2.0";
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.Null(MessageBox());
        if (logged != null) Assert.True(Logged(logged) || ConsoleLogged(logged), Log());
    }

    [Fact]
    public void An_older_package_on_android_asks_and_hands_the_new_one_to_the_downloader_plug_in()
    {
        var java = new RecordingJava();
        ServePackageDescription("apk/vivazodi/qmr/apkinfo.json", NewerThanInstalled);
        StartApplication();
        Application.platform = PlatformKind.Android;
        Application.version = "1.0.2.0";
        JavaVM.current = java;
        try
        {
            Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no box:\n" + Log());
            Assert.Equal("检测到新版本（1.0.3.0）安装包需要下载，共12.5MB，是否下载？", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);
            Answer(true);
            Assert.Equal(new[] { "open com.orv.apkdownloader.DownLoader", "static getInstance", "release", "call download(http://example.invalid/g.apk,13107200)" }, java.calls);
            runner.RunFor(0.5);
            Assert.False(Logged("game ready"));
            Assert.False(Application.isQuitting);
        }
        finally
        {
            SystemSDK.Destroy();
            JavaVM.current = null;
        }
    }

    [Fact]
    public void An_older_package_on_windows_opens_the_download_page_and_quits()
    {
        var opened = new List<string>();
        ServePackageDescription("exe/vivazodi/qmr/exeinfo_0.json", NewerThanInstalled);
        StartApplication();
        Application.platform = PlatformKind.WindowsPlayer;
        Application.version = "1.0.2.0";
        Application.urlOpener = opened.Add;
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no box:\n" + Log());
        Assert.Equal("检测到新版本（1.0.3.0）安装包需要下载，是否下载？", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);
        Answer(true);
        Assert.Equal(new[] { "http://example.invalid/g.apk" }, opened);
        Assert.True(Application.isQuitting);
    }

    sealed class RecordingJava : IJavaVM
    {
        public readonly List<string> calls = new();
        public object FindClass(string className) { calls.Add("open " + className); return className; }
        public object? GetStaticField(object javaClass, string field) { calls.Add("field " + field); return field; }
        public object? CallStaticMethod(object javaClass, string method, object[] args) { calls.Add("static " + method); return method; }
        public object? CallMethod(object javaObject, string method, Type returnType, object[] args)
        {
            calls.Add($"call {method}({string.Join(",", args)})");
            return true;
        }
        public void Release(object reference) { if (reference is "com.orv.apkdownloader.DownLoader") calls.Add("release"); }
    }

    SceneNode? MessageBox() => SceneNode.Find("FixedMessageBox");

    void Answer(bool confirm)
    {
        var box = MessageBox()!.GetComponent<Host.UI.ElementsMapper>()!;
        Host.UI.UIClickListener.Get(box.GetElement(confirm ? "btnConfirm" : "btnCancel"))!.onClick!();
    }

    [Fact]
    public void Three_failed_catalogue_fetches_ask_once_confirming_tries_three_more_and_cancelling_quits()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500"));
        StartApplication();
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no retry box:\n" + Log());
        Assert.Equal(3, server.Requests.Count(r => r.Contains("/version.txt")));
        Assert.Equal("加载更新列表失败，是否重试", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);

        Answer(true);
        runner.RunFor(0.1);
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no second retry box");
        Assert.Equal(6, server.Requests.Count(r => r.Contains("/version.txt")));
        Assert.Single(SceneControl.GetRootNodes(), g => g.name == "FixedMessageBox");

        Answer(false);
        Assert.True(Application.isQuitting);
    }

    [Fact]
    public void A_failed_script_download_asks_to_retry_and_a_corrupted_bundle_is_fetched_again()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*/tsbytes/*.ab*1"));
        StartApplication();
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no retry box:\n" + Log());
        Assert.Equal("加载启动文件失败，是否重试", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);
        Answer(true);
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 30), "no game ready after the retry:\n" + Log());
    }

    [Fact]
    public void Destroying_the_boot_component_during_a_download_stops_its_progress_timer()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Delay, "*/tsbytes/*=2000"));
        StartApplication();
        Assert.True(runner.RunUntilReal(() => SceneNode.Find("root")?.GetComponent<Host.Boot.root>()?.updateTimer != null, 30), "no progress timer:\n" + Log());
        var boot = SceneNode.Find("root")!.GetComponent<Host.Boot.root>()!;
        var timer = boot.updateTimer!;
        EngineObject.DestroyAtOnce(boot.node);
        Assert.True(timer.Dead);
        Assert.Equal(0, Host.Boot.root.timerContainer.Count);
    }

    [Fact]
    public void A_newer_loading_view_on_the_server_reloads_the_boot_scene_exactly_once()
    {
        // The server's loading view changes after the package was made: same package, new remote catalogue.
        var game = Path.Combine(root, "game2");
        CopyFolder(Path.Combine(RepoRoot(), "game"), game);
        var view = Path.Combine(game, "ui", "LoadingView.prefab");
        File.WriteAllText(view, File.ReadAllText(view).Replace("请稍候", "请稍候…"));
        var manifest = ContentManifest.Load(game);
        manifest.version = 3;
        var shipped = Path.Combine(output, "shipped");
        var keep = Path.Combine(root, "shipped-v1");
        CopyFolder(shipped, keep);
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, manifest, TextWriter.Null).Build(signer);
        Directory.Delete(shipped, true);
        CopyFolder(keep, shipped);

        int rootLoads = 0;
        StartApplication();
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoads++; };
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.Equal(2, rootLoads);
    }

    static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
