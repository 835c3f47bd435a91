/*
 * Runs the live-update loop end to end: an edited game script is rebuilt by a watcher, served over
 * HTTP and taken up by a game that is already running. The fixture builds the demo once, and each
 * test copies its sources and output into a folder of its own, with a server and a watcher task on
 * top. A test boots the game, edits a source file, waits for the watcher's log line, then triggers
 * the update by F5 or polling and steps the runner until the new scripts report in. Engine
 * messages gathered in one locked list are what most waits look at. Host state is static, so it is
 * reset before and after each test.
 */
using System.Text.RegularExpressions;
using Content.Build;
using Content.Serve;
using Content.Watch;
using Engine;
using game;
using Host.Boot;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Boot;

/// <summary>A copy of the demo game whose root script also says which edit it is, built once; each test serves and
/// watches copies of its own.</summary>
public sealed class LiveDemo : IDisposable
{
    /// <summary>
    /// The anchor that edits search for and replace. It has to stay equal to what Line("first")
    /// gives, because the boot waits for the message "live edit: first" that this statement prints.
    /// </summary>
    public const string FirstLine = "console.log(\"live edit: first\");";

    readonly string folder = Directory.CreateTempSubdirectory("live-demo").FullName;

    public LiveDemo()
    {
        // Copy, append, build, in that order: the appended line must be in the sources before the
        // build, or the published scripts would not announce themselves and every boot would time
        // out.
        LiveUpdateTests.CopyFolder(Repository.PathOf("game"), Game);
        File.AppendAllText(LiveUpdateTests.RootScript(Game), "\n" + FirstLine + "\n");
        // The key is created inside the output folder, so copying that folder hands each test's
        // watcher the same key the first build was signed with.
        using var signer = Signer.LoadOrCreate(Path.Combine(Output, "keys", "k.pem"));
        new ContentBuilder(Game, Output, ContentManifest.Load(Game), TextWriter.Null).Build(signer);
    }

    public string Game => Path.Combine(folder, "game");
    public string Output => Path.Combine(folder, "out");

    public void Dispose() => Directory.Delete(folder, true);
}

/// <summary>The live-update loop: the demo boots headless from a real server while the content watcher
/// republishes an edited copy of the game into the served folder; the running game takes each new version through
/// the normal update flow without a new process.</summary>
public class LiveUpdateTests : IDisposable, IClassFixture<LiveDemo>
{
    /// <summary>
    /// A folder per test, so edits, published versions and cached data of one test cannot reach
    /// another.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("live").FullName;
    readonly string game;
    readonly string output;
    readonly string data;
    readonly int first;
    readonly ResourceServer server;
    readonly LineWriter watchLog = new();
    readonly ContentWatcher watcher;
    readonly CancellationTokenSource stopWatching = new();
    readonly Task watching;
    readonly List<string> lines = new();
    HeadlessRunner runner = new();
    int rootLoads;

    public LiveUpdateTests(LiveDemo demo)
    {
        // Comes before anything else touches the host, since its state is static and may hold what
        // an earlier test left.
        HostStatics.Reset();
        game = Path.Combine(folder, "game");
        output = Path.Combine(folder, "out");
        CopyFolder(demo.Game, game);
        CopyFolder(demo.Output, output);
        // Read before the watcher starts, so it is the version the fixture built; tests expect the
        // next good build to be first + 1.
        first = PublishedVersion;
        data = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        server = new ResourceServer(Path.Combine(output, "remote"));
        watcher = new ContentWatcher(game, output, Path.Combine(output, "keys", "k.pem"), TimeSpan.FromMilliseconds(50), watchLog);
        watching = Task.Run(() => watcher.Run(stopWatching.Token));
        Application.logMessageReceived += OnLog;
    }

    public void Dispose()
    {
        // The order matters: the handler goes first so that teardown adds no lines, then the
        // watcher's task is cancelled and waited for before the watcher is disposed, and the
        // folder is deleted last, once neither watcher nor server works in it.
        Application.logMessageReceived -= OnLog;
        stopWatching.Cancel();
        watching.Wait();
        watcher.Dispose();
        runner = new HeadlessRunner();
        HostStatics.Reset();
        // The script machine and its time limit are process-wide settings that some tests change
        // (the endless hook test lowers the limit to 0.5 s), so both are set again here for
        // whichever test runs next.
        Vyn.Native.jvm_select_machine("");
        Vyn.Native.jvm_set_time_limit(5);
        server.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>The game's root script among its TypeScript sources.</summary>
    internal static string RootScript(string game) =>
        Path.Combine(game, ContentManifest.Load(game).typescript ?? throw new InvalidDataException("the demo has no TypeScript sources"), "root.ts");

    void OnLog(string m, string _, LogType t)
    {
        // The writer and the readers of the list take the same lock, so a message logged from
        // another thread cannot change the list while it is being counted or joined.
        lock (lines) lines.Add(m);
    }

    /// <summary>
    /// Compares whole messages: an error that merely quotes "live edit: first" does not count as
    /// the script having run.
    /// </summary>
    int Count(string line)
    {
        lock (lines) return lines.Count(l => l == line);
    }

    string Log()
    {
        lock (lines) return string.Join("\n", lines);
    }

    /// <summary>
    /// What the running script logs for an edit; Line gives the statement that logs it. For
    /// "second" these are the text live edit: second and a console.log call around it.
    /// </summary>
    static string Said(string edit) => "live edit: " + edit;

    static string Line(string edit) => $"console.log(\"{Said(edit)}\");";

    /// <summary>Boots as a new process would and lets the scripts settle for a second of real time.</summary>
    void StartGame()
    {
        // Addresses, data path and shipped path are all set before the first scene is loaded,
        // because the boot that starts there reads them.
        runner = new HeadlessRunner();
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
        // Counts loads of the root scene, which is how the tests see a restart of the scripts.
        SceneControl.sceneLoaded += name => { if (name == Scenes.Root) rootLoads++; };
        // The screen's nodes are all there once the game is ready.
        runner.RunUntilRealOrFail(() => Count(Said("first")) > 0 && Count("game ready") > 0, "the first boot:\n" + Log(), 60);
        Settle();
        // Zeroed once the boot has settled, so a test's count covers restarts alone: 0 means none
        // happened, 1 means exactly one.
        rootLoads = 0;
    }

    /// <summary>
    /// The condition is never met, so the runner goes on for the full second. This gives an
    /// unwanted second restart or a late message time to show before the counts are checked.
    /// </summary>
    void Settle() => runner.RunUntilReal(() => false, 1);

    /// <summary>
    /// Changes the test's own copy of the root script, which the watcher then notices. The Contains
    /// check guards against a replacement that matches nothing: the file would keep its text, and
    /// the test would fail much later on a timeout instead of here.
    /// </summary>
    void Edit(string from, string to)
    {
        var path = RootScript(game);
        var text = File.ReadAllText(path);
        Assert.Contains(from, text);
        File.WriteAllText(path, text.Replace(from, to));
    }

    /// <summary>
    /// Waits on the real clock without stepping the game, so the running scripts make no progress
    /// while the watcher rebuilds.
    /// </summary>
    void WaitForWatcher(string line) =>
        RealTime.WaitOrFail(() => watchLog.Has(line), $"the watcher to say '{line}':\n{watchLog}", 60);

    /// <summary>
    /// Reads the file anew on each use, so it gives the version on disk at that moment, whereas the
    /// field first keeps the starting one.
    /// </summary>
    int PublishedVersion => int.Parse(File.ReadAllText(Path.Combine(output, "remote", "assets", "android", "version.txt")));

    /// <summary>
    /// Holds the key for one frame and releases it for another, so the game sees a press and a
    /// later call counts as a new one.
    /// </summary>
    void PressF5()
    {
        Input.SetKey(KeyCode.F5, true);
        runner.Step();
        Input.SetKey(KeyCode.F5, false);
        runner.Step();
    }

    /// <summary>
    /// A failing script does not throw here; it is logged as a line starting with "eval error", so
    /// the log is checked instead. The check covers all lines since the last clear. Needs a running
    /// script machine, thus a call to StartGame before it.
    /// </summary>
    void Eval(string script)
    {
        Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, script, "test");
        lock (lines) Assert.DoesNotContain(lines, l => l.StartsWith("eval error", StringComparison.Ordinal));
    }

    /// <summary>
    /// Sorted, so comparisons ignore the order of the nodes, but names are not made distinct: a
    /// node created twice by a restart shows up as a difference.
    /// </summary>
    static List<string> RootNames() => SceneControl.GetRootNodes().Select(n => n.name).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// Plants leftovers through the old scripts, restarts with an edited script, and then looks for
    /// each of them. The server's request list shows that the rest of the cache was reused.
    /// </summary>
    [Fact]
    public void F5_after_an_edit_restarts_the_scripts_with_it_keeping_the_cache_and_nothing_of_the_old_scripts()
    {
        StartGame();
        var rootsBefore = RootNames();
        // Taken before the scripts add kept nodes of their own, so the later comparison expects
        // the host's nodes and none of the planted ones.
        var hostNodes = SceneControl.GetRootNodes().Where(n => n.keptAcrossScenes).ToList();
        // One leftover for each way the scripts can outlive a scene change: an entry in the kept
        // list, a kept node, a running timer and a static callback. Each has its own check after
        // the restart.
        Eval("""
            Game.DonotDestroyManager.Add(new Engine.SceneNode('kept by the old scripts', []));
            Engine.EngineObject.KeepAcrossScenes(new Engine.SceneNode('also kept by the old scripts', []));
            new Game.Timer('old timer', 50, 0, function () {});
            Game.SystemSDK.onPressQuitKey = function () { console.log('old quit key'); };
            """);
        // Single also proves that the timer was registered, without which its absence later would
        // say nothing.
        var oldTimer = root.timerContainer.timerList.Single(t => t.Name == "old timer");
        var oldQuitKey = SystemSDK.onPressQuitKey;
        var oldMachine = Vyn.Core.env!;

        Edit(LiveDemo.FirstLine, Line("second"));
        // F5 must wait for this: pressed before the version is published, it would find nothing
        // newer and no restart would follow.
        WaitForWatcher($"version {first + 1} published");
        Assert.Equal(first + 1, PublishedVersion);
        // Marks where the boot's requests end, so that the checks below look at those of the
        // restart.
        int requestsBefore = server.RequestCount;
        // Without clearing, the "game ready" of the first boot would already meet half of the wait
        // below.
        lock (lines) lines.Clear();

        PressF5();
        runner.RunUntilRealOrFail(() => Count(Said("second")) > 0 && Count("game ready") > 0, "the restarted scripts:\n" + Log(), 60);
        Settle();

        // Exactly one, after settling: the new scripts ran once, and no second restart followed.
        Assert.Equal(1, Count(Said("second")));
        Assert.Equal(0, Count(Said("first")));
        Assert.Equal(1, rootLoads);
        Assert.Equal(first + 1, ResLoader.assetbundleVersion);
        Assert.Equal(0, oldMachine.ptr);
        Assert.NotSame(oldMachine, Vyn.Core.env);

        // Everything the scripts made is there once; nothing of the old scripts is left; the host's kept nodes are
        // the same ones.
        Assert.Equal(rootsBefore, RootNames());
        Assert.Empty(DonotDestroyManager.list);
        Assert.Equal(hostNodes, SceneControl.GetRootNodes().Where(n => n.keptAcrossScenes).ToList());
        Assert.True(oldTimer.Dead);
        Assert.DoesNotContain(root.timerContainer.timerList, t => t.Name == "old timer");
        // The game sets a quit key of its own again; the old scripts' is gone.
        Assert.NotSame(oldQuitKey, SystemSDK.onPressQuitKey);

        // The cache is kept: of all the bundles only the edited script's was downloaded again.
        var after = server.Requests.Skip(requestsBefore).Select(r => r.Split('?')[0]).ToList();
        // The update bundle's path names the new version and then the one it starts from: going
        // from 1 to 2 asks for vupdates/2/1.ab.
        Assert.Contains($"/assets/android/vupdates/{first + 1}/{first}.ab", after);
        var bundles = after.Where(r => r.EndsWith(".ab") && !r.Contains("/vupdates/")).ToList();
        Assert.Single(bundles);
        Assert.StartsWith("/assets/android/tsbytes/root_", bundles[0]);
    }

    /// <summary>
    /// Takes one running game through no update, a failed build and a good build, with polling on
    /// throughout.
    /// </summary>
    [Fact]
    public void Polling_takes_each_good_version_while_a_failed_rebuild_keeps_the_old_one_running()
    {
        StartGame();
        LiveUpdate.polling = true;
        var rootsBefore = RootNames();
        // Kept to compare by reference later: the same component instance after the failed build
        // means the root scene was not loaded again.
        var boot = SceneNode.Find("root")!.GetComponent<root>();

        PressF5();
        var answer = $"live update: no newer version than {first} (the server has {first})";
        runner.RunUntilRealOrFail(() => Count(answer) > 0, "the answer to F5:\n" + Log());

        // The first line stays and a type error is added after it, so the build fails while the
        // game goes on with the version it has.
        Edit(LiveDemo.FirstLine, LiveDemo.FirstLine + "\nconst broken: number = 'text';");
        WaitForWatcher($"version {first} stays published");
        Assert.Contains("error TS2322", watchLog.ToString());
        Assert.Equal(first, PublishedVersion);
        Assert.False(Directory.Exists(Path.Combine(output, "remote", "assets", "android", "vupdates", (first + 1).ToString())));
        // Two further requests for the version prove that polling went on after the failed build
        // and still caused no restart.
        int asked = VersionRequests();
        runner.RunUntilRealOrFail(() => VersionRequests() >= asked + 2, "two more polls");
        Assert.Equal(0, rootLoads);
        Assert.Same(boot, SceneNode.Find("root")!.GetComponent<root>());
        // The game shows the first error with its file and line, as plain text, until the next good build.
        runner.RunUntilRealOrFail(() => Banner() != null, "the build error's banner:\n" + Log());
        Assert.Matches(@"^构建失败 Build failed: \S*root\.ts:\d+:\d+: error TS2322: ", Banner());
        Assert.Contains("build error", RootNames());

        // Replaces the broken statement alone; the first line is still in the script, so the new
        // scripts print both messages.
        Edit("const broken: number = 'text';", Line("mended"));
        WaitForWatcher($"version {first + 1} published");
        Assert.False(File.Exists(BuildError.PathIn(output)));
        lock (lines) lines.Clear();
        runner.RunUntilRealOrFail(() => Count(Said("mended")) > 0 && Count("game ready") > 0, "the polled restart:\n" + Log(), 60);
        Settle();
        Assert.Equal(1, rootLoads);
        Assert.Equal(1, Count(Said("mended")));
        // The list was taken before the failure, so equality also shows that the "build error"
        // node is gone.
        Assert.Equal(rootsBefore, RootNames());
        Assert.Null(Banner());
        // Each of the watcher's lines says when it happened.
        var said = watchLog.ToString().Split('\n').Where(l => l.Contains("watch: ")).ToList();
        // Six lines: watching, then changed, failed and stays published for the broken edit, then
        // changed and published for the mended one.
        Assert.Equal(6, said.Count(l => Regex.IsMatch(l, @"^\d\d:\d\d:\d\d\.\d{3} watch: (watching|.* changed; rebuilding|failed|version \d+ (stays )?published)")));
    }

    /// <summary>
    /// Null when the root node, its component or the text is missing, so it can be asked at any
    /// frame, even while the scene is being replaced.
    /// </summary>
    string? Banner() => SceneNode.Find("root")?.GetComponent<LiveUpdate>()?.bannerText;

    /// <summary>
    /// Moves the hero, opens the panel and writes a chat line, then expects all three after a
    /// restart, on each script machine.
    /// </summary>
    [Theory]
    [InlineData("v8")]
    [InlineData("jint")]
    public void A_live_update_keeps_the_heros_place_the_open_panel_and_the_chat(string machine)
    {
        // Comes before StartGame, which boots the scripts on the machine chosen here.
        Vyn.Native.jvm_select_machine(machine);
        StartGame();
        var at = DemoPlay.Json("require('game/main').game.hero.pixel");
        // The shift puts the hero far outside the 0.5 tolerance of where it stood, so a hero put
        // back there would fail the check below.
        float x = at.GetProperty("x").GetSingle() + 37, y = at.GetProperty("y").GetSingle() + 23;
        // In an interpolated raw string a bare brace opens a hole, so the script's own braces are
        // written as character holes.
        Eval($"""
            const demo = require('game/main').game;
            demo.hero.unit.place({'{'} x: {x}, y: {y} {'}'});
            demo.hud.showCode(true);
            demo.hud.chat.say('测试', 'FFFFFF', '留下这句');
            """);

        RestartWithEdit("kept");

        Assert.Equal(1, Count("live update: the scripts handed over " + Handed() + " bytes of state"));
        Assert.Contains("demo: going on after a live update on map 1", Log());
        var now = DemoPlay.Json("require('game/main').game.hero.pixel");
        Assert.Equal(x, now.GetProperty("x").GetSingle(), 0.5f);
        Assert.Equal(y, now.GetProperty("y").GetSingle(), 0.5f);
        Assert.Equal("true", DemoPlay.Eval("'' + require('game/main').game.hud.codeShown"));
        var chat = DemoPlay.Eval("require('game/main').game.hud.chat.content");
        Assert.Contains("留下这句", chat);
        // The greeting appears once: the restarted game went on with the old chat and did not
        // greet again on top of it.
        Assert.Equal(1, chat.Split('\n').Count(l => l.Contains("欢迎来到")));
    }

    /// <summary>
    /// Each state is a script expression that the hook returns: JSON cut off in the middle, a text
    /// that is too long, and a number. JSON.stringify adds two quotes to 70000 letters, hence 70002
    /// bytes against the limit of 65536.
    /// </summary>
    [Theory]
    [InlineData("v8", "'{\"hero\": '", "it is not JSON")]
    [InlineData("jint", "'{\"hero\": '", "it is not JSON")]
    [InlineData("v8", "JSON.stringify('x'.repeat(70000))", "70002 bytes is over the limit of 65536")]
    [InlineData("jint", "JSON.stringify('x'.repeat(70000))", "70002 bytes is over the limit of 65536")]
    [InlineData("v8", "42", "the hook gave back something other than a text")]
    public void A_state_that_is_not_small_json_is_refused_and_the_scripts_start_afresh(string machine, string state, string why)
    {
        Vyn.Native.jvm_select_machine(machine);
        StartGame();
        Eval($"Game.SystemSDK.onLiveUpdate = () => {state};");

        RestartWithEdit("afresh");

        // Start and end are matched separately, which leaves room for further detail between the
        // reason and the closing words.
        lock (lines) Assert.Contains(lines, l => l.StartsWith("live update: the scripts' state is not handed over: " + why) &&
            l.EndsWith("; the new scripts start afresh"));
        Assert.Null(SystemSDK.handedOver);
        Assert.DoesNotContain("demo: going on after a live update", Log());
        // The greeting is back in the chat, as after an ordinary start.
        Assert.Contains("欢迎来到", DemoPlay.Eval("require('game/main').game.hud.chat.content"));
    }

    [Theory]
    [InlineData("v8")]
    [InlineData("jint")]
    public void A_hook_that_never_returns_is_stopped_and_the_scripts_start_afresh(string machine)
    {
        Vyn.Native.jvm_select_machine(machine);
        StartGame();
        // Lowered after the boot, so that starting the game is not held to half a second.
        Vyn.Native.jvm_set_time_limit(0.5);
        // The hook runs within the update, so unless the limit stops it the wait for the restarted
        // game would never come to an end.
        Eval("Game.SystemSDK.onLiveUpdate = () => { while (true) {} };");

        RestartWithEdit("afresh");

        Assert.Contains("the script ran longer than the limit of 0.5 s and was stopped", Log());
        Assert.Null(SystemSDK.handedOver);
        Assert.Contains("欢迎来到", DemoPlay.Eval("require('game/main').game.hud.chat.content"));
    }

    /// <summary>
    /// Bytes, not characters, since the logged size is in UTF-8: the four characters 留下这句 take 12
    /// bytes. Nothing handed over counts as 0.
    /// </summary>
    static int Handed() => System.Text.Encoding.UTF8.GetByteCount(SystemSDK.handedOver ?? "");

    /// <summary>Publishes an edit and takes it with F5, up to the restarted game being ready.</summary>
    void RestartWithEdit(string edit)
    {
        // Works once per test and as its first published change: it needs the untouched first line
        // and expects version first + 1.
        Edit(LiveDemo.FirstLine, Line(edit));
        WaitForWatcher($"version {first + 1} published");
        lock (lines) lines.Clear();
        PressF5();
        runner.RunUntilRealOrFail(() => Count(Said(edit)) > 0 && Count("game ready") > 0, "the restarted game:\n" + Log(), 60);
    }

    /// <summary>
    /// The server offers a version that the boot declines, so each poll goes on seeing a newer
    /// number than the running one. The restart must still happen just once and not repeat with
    /// every poll.
    /// </summary>
    [Fact]
    public void Polling_restarts_only_once_for_a_version_the_boot_does_not_take()
    {
        StartGame();
        LiveUpdate.polling = true;
        // A build under store review keeps its catalogue: the boot does not take the newer version.
        var manifest = Path.Combine(game, "content.json");
        var text = File.ReadAllText(manifest);
        int brace = text.IndexOf('{');
        // Inserts a property right after the opening brace. The comma at its end relies on another
        // property following, which holds because the manifest names its TypeScript folder.
        File.WriteAllText(manifest, text[..(brace + 1)] + $" \"underReview\": [\"{Application.version}\"]," + text[(brace + 1)..]);
        WaitForWatcher($"version {first + 1} published");
        lock (lines) lines.Clear();
        // Ends with one load and the old script's message, or at once when a second load is seen,
        // in which case the count below fails.
        runner.RunUntilRealOrFail(() => rootLoads == 1 && Count(Said("first")) > 0 || rootLoads > 1, "the restart:\n" + Log(), 60);
        Assert.Equal(first, AssetCaching.GetVersion());
        int asked = VersionRequests();
        runner.RunUntilRealOrFail(() => VersionRequests() >= asked + 3, "three more polls");
        Assert.Equal(1, rootLoads);
    }

    /// <summary>
    /// Matches within the request, so one with a query string after the file name counts too.
    /// </summary>
    int VersionRequests() => server.Requests.Count(r => r.Contains("/version.txt"));

    internal static void CopyFolder(string from, string to)
    {
        // Folders come first because File.Copy does not create them, and this also carries over
        // empty ones. The search leaves out the top folder itself, so it is created separately;
        // that also covers a source without subfolders.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }
}
