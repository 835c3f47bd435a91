/*
 * Boots the host headless against content built by the content tool and served by a local
 * ResourceServer, then checks logs, scene nodes and server requests. DemoContent builds the
 * content once, and each test works on a copy, so it may change the served or shipped files before
 * calling StartApplication. That method resets the host's static state and loads the first scene;
 * the boot then advances only while the runner runs, usually until a log line or a message box
 * appears. Calling it twice in one test imitates a second launch, because the data folder is kept.
 */
using Content.Build;
using Content.Serve;
using Engine;
using game;
using Host.Boot;
using Host.Diag;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Boot;

/// <summary>The demo content, built and signed once for the boot tests; each test serves its own copy.</summary>
public sealed class DemoContent : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("demo").FullName;

    public DemoContent()
    {
        var game = Repository.PathOf("game");
        // The key file lies inside the output and is copied along with it, so a test that builds
        // again into its own copy signs with the same key.
        using var signer = Signer.LoadOrCreate(Path.Combine(Output, "keys", "k.pem"));
        new ContentBuilder(game, Output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
    }

    /// <summary>The content tool's output: shipped/, remote/, keys/ and the build history.</summary>
    public string Output => Path.Combine(folder, "out");

    /// <summary>
    /// xUnit disposes a class fixture after the last test of the class, when no test needs to copy
    /// from the folder any more.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, true);
}

/// <summary>The whole boot, headless, from the splash scene to the running root script, on the demo content
/// built by the content tool and served on 127.0.0.1.</summary>
public class BootTests : IDisposable, IClassFixture<DemoContent>
{
    /// <summary>
    /// Everything a test writes lies below this folder: its content copy, the player's data and
    /// changed game folders. Dispose can therefore remove it in one go.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("boot").FullName;
    readonly string output;
    readonly string data;
    readonly ResourceServer server;
    /// <summary>
    /// Filled by the log event and read by the tests, and touched only under its own lock, so a
    /// message from another thread cannot disturb a search.
    /// </summary>
    readonly List<string> lines = new();
    HeadlessRunner runner = new();

    public BootTests(DemoContent content)
    {
        // Clears static state left by the test before, ahead of any use of the host here.
        HostStatics.Reset();
        output = Path.Combine(root, "out");
        CopyFolder(content.Output, output);
        data = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        server = new ResourceServer(Path.Combine(output, "remote"));
        // The event is static and would keep this instance alive and listening, hence the matching
        // removal in Dispose.
        Application.logMessageReceived += OnLog;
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

    /// <summary>Starts the application as a new process would, on this test's folders and server.</summary>
    void StartApplication()
    {
        // The order counts: the new runner and the reset come first, then the settings, so that
        // the reset cannot undo them, and the scene loads last, when address and folders are in
        // place. The data folder is not emptied, so files downloaded by an earlier start in the
        // same test are still there.
        runner = new HeadlessRunner();
        HostStatics.Reset();
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        // Otherwise a "game ready" from the previous start would satisfy the next wait at once.
        lock (lines) lines.Clear();
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
    }

    public void Dispose()
    {
        // Listening stops before the reset, and the server is closed before the folder it serves
        // from is deleted.
        Application.logMessageReceived -= OnLog;
        runner = new HeadlessRunner();
        HostStatics.Reset();
        server.Dispose();
        Directory.Delete(root, true);
    }

    [Fact]
    public void A_first_start_reaches_game_ready_and_a_second_start_downloads_nothing()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.True(Logged("scripts started"));
        // The game's own screen over its map, made from its template; a link in its chat asks through the message box.
        Assert.Equal("青石镇", SceneNode.Find("Hud/mapName")!.GetComponent<Engine.UI.Text>()!.text);
        // Invokes the click handler directly, without simulating a pointer; the exclamation marks
        // make a missing node or handler fail the test here.
        Host.UI.UIClickListener.Get(SceneNode.Find("Hud/btnQr")!)!.onClick!();
        Assert.True(Logged("hud: code shown for HERO-"), Log());
        SceneNode.Find("Hud/chat/text")!.GetComponent<Host.UI.UITextUrl>()!.onUrlClick!("help");
        Assert.NotNull(MessageBox());
        Answer(true);
        Assert.True(Logged("chat: [9CD8FF]好的！#smile[-]"), Log());
        Assert.NotNull(SceneNode.Find("LoadingView"));
        Assert.NotNull(SceneNode.Find("outputPanel"));
        Assert.True(server.Requests.Exists(r => r.Contains("/vupdates/3/1.ab")), "the diff was not fetched");
        Assert.True(server.Requests.Exists(r => r.Contains("/tsbytes/")), "no script bundle was downloaded");
        // Marks where the first start's requests end, so that Skip below leaves only those of the
        // second.
        int requests = server.RequestCount;

        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready the second time:\n" + Log());
        var after = server.Requests.Skip(requests).ToList();
        // Requests for small files and for /vupdates/ are allowed on a second start; any other .ab
        // file would mean that a stored bundle was downloaded again.
        Assert.DoesNotContain(after, r => r.EndsWith(".ab") && !r.Contains("/vupdates/"));
    }

    [Fact]
    public void Scripts_get_the_quit_key_pause_and_sdk_messages_and_a_destroy_message_tears_the_host_down()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        void PressEscape()
        {
            // The runner runs between press and release, so the main loop sees the key held and
            // then let go. Setting both without a run in between would hide the press.
            Input.SetKey(KeyCode.Escape, true);
            runner.RunFor(0.05);
            Input.SetKey(KeyCode.Escape, false);
            runner.RunFor(0.05);
        }
        // Pressed once before the script has a handler. The check after the hooks are installed
        // shows that this press was neither kept nor delivered late.
        PressEscape();
        // The handlers write to the script console, whose lines reach the host's log, where Logged
        // can find them.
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

        // Its span of 60_000 far outlasts the short run below, so if it is dead afterwards, the
        // teardown stopped it.
        var timer = new Host.Util.Timer("late", 60_000, 1, null);
        PlatformMessages.Send("root", "onSdkMessage", "{\"login\": 1}");
        // This message causes the teardown, yet the script must still hear it first, as the "sdk"
        // line checked below proves.
        PlatformMessages.Send("root", "onSdkMessage", "{\"msgtype\" : 13}");
        runner.RunFor(0.05);
        Assert.True(Logged("sdk {\"login\": 1}") && Logged("sdk {\"msgtype\" : 13}"), Log());
        // A missing environment and one with a zero pointer both count as gone.
        Assert.Equal(0, Vyn.Core.env?.ptr ?? 0);
        Assert.True(timer.Dead);
        Assert.Null(SystemSDK.onMessage);
        // Only the script side and its timers are torn down; the root component stays in the scene
        // and can still receive platform messages.
        Assert.NotNull(SceneNode.Find("root")?.GetComponent<root>());

        // After DESTROY no script is there to hear a message, and nothing is said about it.
        int linesBefore = LineCount(), consoleBefore = ConsoleText().Length;
        // Sent with no script environment left. Both the log and the console must keep their size,
        // so even a warning about the undelivered message would fail the test.
        PlatformMessages.Send("root", "onSdkMessage", "{\"msgtype\": 1}");
        runner.RunFor(0.05);
        Assert.False(Logged("sdk {\"msgtype\": 1}"));
        Assert.Equal(linesBefore, LineCount());
        Assert.Equal(consoleBefore, ConsoleText().Length);
        Assert.Equal(0, Vyn.Core.env?.ptr ?? 0);
    }

    int LineCount()
    {
        lock (lines) return lines.Count;
    }

    static string ConsoleText()
    {
        var console = OutPutPanel.ins;
        lock (console.locker) return string.Concat(console.logs);
    }

    const string OlderThanInstalled = """{ "curver": { "fixver": "1.0.2.0", "ver": "1.0.2.0", "url": "http://example.invalid/g.apk", "size": "9" } }""";
    const string NewerThanInstalled = """{ "curver": { "fixver": "1.0.3.0", "ver": "1.0.3.0", "url": "http://example.invalid/g.apk", "size": "12.5" } }""";

    // Plain lines and warnings of the host's own log stay in the console once it is set up.
    static bool ConsoleLogged(string text)
    {
        var console = OutPutPanel.ins;
        // The text must lie within one chunk of the console; a match across two chunks is not
        // found.
        lock (console.locker) return console.logs.Exists(chunk => chunk.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Writes into this test's own copy of the remote folder, so it must run before the boot asks
    /// for the file.
    /// </summary>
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
        // Rows with other.json publish a newer version under another file name and still expect no
        // box. A null in the last column means that no particular log line is demanded.
        ServePackageDescription(file, json);
        StartApplication();
        // Set after StartApplication, which resets the statics, and before the runner advances the
        // boot to the package check.
        Application.platform = platform;
        Application.version = "1.0.2.0";
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.Null(MessageBox());
        // Depending on its kind and on when it was written, a message ends up in the log event or
        // in the console, so either place counts.
        if (logged != null) Assert.True(Logged(logged) || ConsoleLogged(logged), Log());
    }

    // The size in the file is shown as written; only a decimal number changes the size handed to the plug-in.
    [Theory]
    [InlineData("12.5", "13107200")]
    [InlineData("about 12", "104857600")]
    public void An_older_package_on_android_asks_and_hands_the_new_one_to_the_downloader_plug_in(string size, string bytes)
    {
        // The plug-in receives the size in bytes: 12.5 × 1024 × 1024 = 13107200. "about 12" is not
        // a number, so the size stays at 100 × 1024 × 1024 = 104857600, while the box still shows
        // the words as written.
        var java = new RecordingJava();
        ServePackageDescription("apk/vivazodi/qmr/apkinfo.json", NewerThanInstalled.Replace("12.5", size));
        StartApplication();
        Application.platform = PlatformKind.Android;
        Application.version = "1.0.2.0";
        JavaVM.current = java;
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no box:\n" + Log());
        Assert.Equal($"检测到新版本（1.0.3.0）安装包需要下载，共{size}MB，是否下载？", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);
        Answer(true);
        // The exact sequence is checked: the class is opened, the instance fetched, the class
        // handle released, and only then is download called on the instance.
        Assert.Equal(new[] { "open com.orv.apkdownloader.DownLoader", "static getInstance", "release", $"call download(http://example.invalid/g.apk,{bytes})" }, java.calls);
        runner.RunFor(0.5);
        // After the hand-over the boot neither goes on into the game nor quits.
        Assert.False(Logged("game ready"));
        Assert.False(Application.isQuitting);
    }

    [Theory]
    [InlineData(PlatformKind.Android, "apk/vivazodi/qmr/apkinfo.json")]
    [InlineData(PlatformKind.WindowsPlayer, "exe/vivazodi/qmr/exeinfo_0.json")]
    public void Refusing_the_newer_package_quits_without_fetching_it(PlatformKind platform, string file)
    {
        // Both ways of fetching a package are recorded, the Java plug-in and the opened address,
        // so that neither can be used unnoticed after a refusal.
        var java = new RecordingJava();
        var opened = new List<string>();
        ServePackageDescription(file, NewerThanInstalled);
        StartApplication();
        Application.platform = platform;
        Application.version = "1.0.2.0";
        Application.urlOpener = opened.Add;
        JavaVM.current = java;
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no box:\n" + Log());
        Answer(false);
        // Checked without running the loop again, so the click itself must have asked to quit.
        Assert.True(Application.isQuitting);
        Assert.True(Host.Boot.root.abandoned);
        runner.RunFor(0.5);
        Assert.Empty(java.calls);
        Assert.Empty(opened);
        Assert.False(Logged("game ready"));
        // No request for version.txt means that the package question comes before the catalogue
        // check and that refusing ends the boot there.
        Assert.False(server.Requests.Exists(r => r.Contains("/version.txt")), "the catalogue was checked after the refusal");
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
        // Unlike the Android text, this one names no size.
        Assert.Equal("检测到新版本（1.0.3.0）安装包需要下载，是否下载？", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);
        Answer(true);
        Assert.Equal(new[] { "http://example.invalid/g.apk" }, opened);
        Assert.True(Application.isQuitting);
        // Confirming also quits here, but only a refusal marks the boot as abandoned.
        Assert.False(Host.Boot.root.abandoned);
    }

    /// <summary>
    /// Stands in for the Java side and notes the calls in order. Its handles are plain strings, a
    /// class being its name and an instance the method that returned it, which is how Release can
    /// tell them apart.
    /// </summary>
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
        /// <summary>
        /// Only the release of the downloader class is noted; releasing any other handle leaves no
        /// entry, so the expected list need not mention it.
        /// </summary>
        public void Release(object reference) { if (reference is "com.orv.apkdownloader.DownLoader") calls.Add("release"); }
    }

    SceneNode? MessageBox() => SceneNode.Find("FixedMessageBox");

    /// <summary>
    /// Needs an open box, and runs the button's handler at once on the caller's thread. What the
    /// handler starts needs the runner to go further.
    /// </summary>
    void Answer(bool confirm)
    {
        var box = MessageBox()!.GetComponent<Host.UI.ElementsMapper>()!;
        Host.UI.UIClickListener.Get(box.GetElement(confirm ? "btnConfirm" : "btnCancel"))!.onClick!();
    }

    [Fact]
    public void Three_failed_catalogue_fetches_ask_once_confirming_tries_three_more_and_cancelling_quits()
    {
        // The rule stays in force for the whole test, so every fetch of version.txt fails, the
        // later three included.
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500"));
        StartApplication();
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no retry box:\n" + Log());
        Assert.Equal(3, server.Requests.Count(r => r.Contains("/version.txt")));
        Assert.Equal("加载更新列表失败，是否重试", MessageBox()!.GetComponentInChildren<Engine.UI.Text>()!.text);

        Answer(true);
        // Gives the answered box time to go, since the next wait would otherwise be met by the old
        // one.
        runner.RunFor(0.1);
        Assert.True(runner.RunUntilReal(() => MessageBox() != null, 30), "no second retry box");
        // Three attempts before the first box and three after confirming make six.
        Assert.Equal(6, server.Requests.Count(r => r.Contains("/version.txt")));
        // Counts the boxes among the root nodes, which Find cannot do because it returns a single
        // node.
        Assert.Single(SceneControl.GetRootNodes(), g => g.name == "FixedMessageBox");
        Assert.False(Host.Boot.root.abandoned);

        Answer(false);
        Assert.True(Application.isQuitting);
        Assert.True(Host.Boot.root.abandoned);
    }

    [Fact]
    public void A_failed_script_download_asks_to_retry_and_a_corrupted_bundle_is_fetched_again()
    {
        // The rule is never removed, yet the boot gets through after one confirmation, so the
        // damage must stop by itself and the bundle must be requested anew.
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
        // The delay keeps the download open long enough for the progress timer to be seen before
        // it is destroyed.
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Delay, "*/tsbytes/*=2000"));
        StartApplication();
        Assert.True(runner.RunUntilReal(() => SceneNode.Find("root")?.GetComponent<Host.Boot.root>()?.updateTimer != null, 30), "no progress timer:\n" + Log());
        var boot = SceneNode.Find("root")!.GetComponent<Host.Boot.root>()!;
        var timer = boot.updateTimer!;
        // The destruction takes effect within the call, so the timer is checked without another
        // run of the loop.
        EngineObject.DestroyAtOnce(boot.node);
        Assert.True(timer.Dead);
        Assert.Equal(0, Host.Boot.root.timerContainer.Count);
    }

    [Fact]
    public void A_newer_loading_view_on_the_server_reloads_the_boot_scene_exactly_once()
    {
        // The server's loading view changes after the package was made: same package, new remote catalogue.
        var game = Path.Combine(root, "game2");
        CopyFolder(Repository.PathOf("game"), game);
        var view = Path.Combine(game, "ui", "LoadingView.prefab");
        // One added character is enough to give the view new content and so a different entry in
        // the remote catalogue.
        File.WriteAllText(view, File.ReadAllText(view).Replace("请稍候", "请稍候…"));
        var manifest = ContentManifest.Load(game);
        manifest.version = 4;
        var shipped = Path.Combine(output, "shipped");
        var keep = Path.Combine(root, "shipped-v1");
        // The build below writes shipped/ as well as remote/. The old package is put aside and
        // restored afterwards, so that only the server has the new view.
        CopyFolder(shipped, keep);
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, manifest, TextWriter.Null).Build(signer);
        // Deleted first, because CopyFolder only adds and overwrites and would leave files of the
        // new build in the old package.
        Directory.Delete(shipped, true);
        CopyFolder(keep, shipped);

        int rootLoads = 0;
        // Slow enough that the 30 ms progress timer ticks while the few hundred bytes of the view arrive.
        server.BytesPerSecond = 2_000;
        StartApplication();
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoads++; };
        // The boot ends where the scripts start; the game's map would take minutes at this speed.
        var shown = RunShowingStatus(() => Logged("scripts started"));
        // One load is the normal start and the second the reload; a third would mean that the boot
        // does not recognise the view it has just fetched.
        Assert.Equal(2, rootLoads);
        AssertProgressTexts(shown, "请稍候，正在加载启动画面(");
    }

    /// <summary>Runs until the condition holds (or fails after a minute), noting every status line the loading
    /// view shows, in order.</summary>
    List<string> RunShowingStatus(Func<bool> until)
    {
        var shown = new List<string>();
        bool Watch()
        {
            // The text may belong to a scene that is being reloaded, so it is read only while
            // alive. A line is added only when it differs from the last one, and a text that comes
            // and goes between two polls is not seen.
            if (EngineObject.IsAlive(Host.Boot.root.loadingText) && (shown.Count == 0 || shown[^1] != Host.Boot.root.loadingText!.text))
                shown.Add(Host.Boot.root.loadingText!.text);
            return until();
        }
        Assert.True(runner.RunUntilReal(Watch, 60), "the boot did not get there:\n" + Log());
        return shown;
    }

    /// <summary>The status lines with the given start show floor(progress × 100), never going back, ending at 100.</summary>
    static void AssertProgressTexts(List<string> shown, string start)
    {
        // Cuts the number out between the given start and "%)"; a line ending in "(42%)" gives 42.
        var percents = shown.Where(t => t.StartsWith(start, StringComparison.Ordinal))
            .Select(t => int.Parse(t[start.Length..t.IndexOf("%)", StringComparison.Ordinal)])).ToList();
        // Needed because a check over an empty list passes.
        Assert.True(percents.Count > 0, "no status line starting with " + start + " in:\n" + string.Join("\n", shown));
        Assert.All(percents, p => Assert.InRange(p, 0, 100));
        // Comparing with a sorted copy proves that no value is lower than the one before; repeated
        // values are allowed.
        Assert.Equal(percents.Order(), percents);
    }

    [Fact]
    public void The_status_line_follows_each_step_and_shows_percentages_only_while_something_downloads()
    {
        // Slow enough for percentages to show during the downloads.
        server.BytesPerSecond = 40_000;
        StartApplication();
        // The boot's steps end where the scripts start, before the game streams its map.
        var first = RunShowingStatus(() => Logged("scripts started"));
        // The first line after the initial 请稍候 must be the plain one with dots, so no percentage
        // may appear before it.
        Assert.Equal("请稍候，正在进入游戏...", first[first.FindIndex(t => t != "请稍候")]);
        AssertProgressTexts(first, "请稍候，正在进入游戏(");
        AssertProgressTexts(first, "请稍候，正在加载启动文件(");
        // The shipped loading view is already current here, so its download step must not show.
        Assert.DoesNotContain(first, t => t.StartsWith("请稍候，正在加载启动画面", StringComparison.Ordinal));
        // Anchored at both ends, so any status text outside these forms fails, including one with
        // a broken percentage.
        Assert.All(first, t => Assert.Matches(@"^请稍候(，正在进入游戏(\.\.\.|\(\d+%\))|，正在加载启动文件\(\d+%\))?$", t));

        // The second start finds everything local: no download, no progress timer, no percentage.
        StartApplication();
        bool timerSeen = false;
        var second = RunShowingStatus(() =>
        {
            // Keeps the result of every poll, as a timer that lived only briefly would be gone by
            // the end.
            timerSeen |= SceneNode.Find("root")?.GetComponent<root>()?.updateTimer != null;
            return Logged("scripts started");
        });
        Assert.False(timerSeen);
        Assert.DoesNotContain(second, t => t.Contains('%'));
        Assert.Equal("请稍候，正在进入游戏...", second[^1]);
    }

    /// <summary>Rebuilds this test's content from a changed copy of the demo game, with fresh keys.</summary>
    void ServeChangedGame(Action<string> change)
    {
        var game = Path.Combine(root, "game-changed");
        CopyFolder(Repository.PathOf("game"), game);
        change(game);
        // Removing the whole output takes the old key with it, so LoadOrCreate makes a new one.
        // Package and server content are then rebuilt together under the same paths, which the
        // running server already uses. Call this before StartApplication.
        Directory.Delete(output, true);
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem"));
        new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
    }

    /// <summary>
    /// Throws when the loading view is missing, so it is meant for moments when the view is known
    /// to be shown.
    /// </summary>
    Engine.UI.TextureImage Background() =>
        SceneNode.Find("LoadingView")!.GetComponent<Host.UI.ElementsMapper>()!.GetElement<Engine.UI.TextureImage>("background")!;

    [Fact]
    public void The_channel_picture_is_shown_when_the_catalogue_has_one()
    {
        ServeChangedGame(game =>
        {
            var picture = Path.Combine(game, "channel", "loadingPage", Config.gameid.ToString(), "0.png");
            Directory.CreateDirectory(Path.GetDirectoryName(picture)!);
            File.WriteAllBytes(picture, Convert.FromBase64String(LoaderFixture.Png1x1));
            var manifest = Path.Combine(game, "content.json");
            // The picture is packed only if its folder is listed in the manifest. The replacement
            // depends on the exact text of content.json; if that text changes, nothing is replaced
            // and the imageName check below fails.
            File.WriteAllText(manifest, File.ReadAllText(manifest).Replace("\"images/loadingPage/\"]", "\"images/loadingPage/\", \"channel/\"]"));
        });
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.Equal("channel/loadingPage/1001/0.png", SceneNode.Find("root")!.GetComponent<root>()!.imageName);
        // The size of one pixel by one identifies the planted picture.
        Assert.Equal((1, 1), (Background().texture!.width, Background().texture!.height));
    }

    [Fact]
    public void Without_the_channel_picture_the_common_one_is_shown()
    {
        StartApplication();
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.Equal("images/loadingPage/0.png", SceneNode.Find("root")!.GetComponent<root>()!.imageName);
        var picture = ResLoader.LoadAsset("images/loadingPage/0.png")!;
        // Same instance, not just an equal picture: the background uses the texture held by the
        // loaded asset. The two flags below show that this asset is kept from being collected or
        // unloaded while on display.
        Assert.Same(picture.texture, Background().texture);
        Assert.False(picture.autoCollect);
        Assert.False(picture.isUnloadAble);
    }

    [Fact]
    public void A_shipped_loading_page_is_shown_instead_of_the_catalogue_picture()
    {
        File.WriteAllBytes(Path.Combine(output, "shipped", AndroidAssetLoader.loadingPageAssetPath), Convert.FromBase64String(LoaderFixture.Png1x1));
        StartApplication();
        // Waits for both, since the picture is not assumed to be there when the game is ready.
        Assert.True(runner.RunUntilReal(() => Logged("game ready") && Background().texture != null, 60), "no game ready or no picture:\n" + Log());
        Assert.Equal((1, 1), (Background().texture!.width, Background().texture!.height));
        Assert.Equal(Color.white, Background().color);
        // The catalogue picture may be absent or loaded and still collectable, but it must not
        // have been pinned.
        Assert.True(ResLoader.LoadAsset("images/loadingPage/0.png") is null or { autoCollect: true }, "the catalogue picture was pinned although not shown");
    }

    [Fact]
    public void Without_any_loading_picture_the_boot_reloads_half_a_second_later()
    {
        ServeChangedGame(game => Directory.Delete(Path.Combine(game, "images", "loadingPage"), true));
        var rootLoadTimes = new List<float>();
        StartApplication();
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoadTimes.Add(Time.realtimeSinceStartup); };
        // The warning gives the bundle path, in lower case and with .ab, not the picture's own
        // path.
        Assert.True(runner.RunUntilReal(() => ConsoleLogged("资源路径不存在：images/loadingpage/0.ab"), 30), "no warning:\n" + Log());
        float warnedAt = Time.realtimeSinceStartup;
        Assert.True(runner.RunUntilReal(() => rootLoadTimes.Count == 2, 30), "the boot scene was not loaded again");
        // The time is taken once the runner has noticed the warning, slightly after it was
        // written, so the measured gap may fall a little short of 0.5 seconds; hence the margin of
        // 0.02.
        Assert.InRange(rootLoadTimes[1] - warnedAt, 0.5f - 0.02f, 0.6f);
        Assert.Null(SceneNode.Find("LoadingView"));
        Assert.False(Logged("game ready"));
    }

    [Theory]
    [InlineData("bytes that do not read")]
    [InlineData("a dependency cycle")]
    public void A_damaged_local_catalogue_reloads_the_boot_which_unpacks_the_package_again(string damage)
    {
        // As left by an earlier run: a catalogue file that no longer reads, at the package's version; or one with a
        // cycle that a player without the check took from the server.
        var stored = Path.Combine(data, ResLoader.assetbundlePathConfigName);
        if (damage == "bytes that do not read")
        {
            File.WriteAllText(Path.Combine(data, "version.txt"), "1");
            File.WriteAllBytes(stored, [1, 2, 3, 4, 5, 6, 7, 8]);
        }
        else
        {
            // Builds a readable catalogue with a cycle: the published version 3 is unpacked and
            // read, and its first two script bundles in sorted order are made to depend on each
            // other.
            var published = Path.Combine(output, "remote", "assets", "android", AssetCaching.AppendHash(ResLoader.assetbundlePathConfigName, "3"));
            var table = AssetCaching.ReadABConfigData(Lzma.DecodeContainer(File.ReadAllBytes(published)), null)!;
            var scripts = table.Keys.Where(k => k.StartsWith("tsbytes/")).Order().Take(2).ToArray();
            (table[scripts[0]].dependencies, table[scripts[1]].dependencies) = ([scripts[1]], [scripts[0]]);
            // Set already here because WriteMD5ConfigFile has to write into this test's data
            // folder, from which the planted file is read back below.
            Application.persistentDataPath = data;
            Assert.NotNull(AssetCaching.WriteMD5ConfigFile(table, out _));
            File.WriteAllText(Path.Combine(data, "version.txt"), "3");
        }
        var planted = File.ReadAllBytes(stored);
        int rootLoads = 0;
        StartApplication();
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoads++; };
        Assert.True(runner.RunUntilReal(() => Logged("game ready"), 60), "no game ready:\n" + Log());
        Assert.True(ConsoleLogged("加载配置表出错：本地配置文件被破坏或者不完整"), Log());
        // The first load meets the damaged catalogue and the second follows the reload. The stored
        // file must then differ from the planted bytes, which proves that it was replaced.
        Assert.Equal(2, rootLoads);
        Assert.NotEqual(planted, File.ReadAllBytes(stored));
    }

    static void CopyFolder(string from, string to)
    {
        // Folders are created first, since File.Copy does not make them; this also carries over
        // empty ones. Existing files in the target are overwritten and extra ones stay.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
