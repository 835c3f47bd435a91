/*
 * Drives one soak run from start to exit code: it builds the demo content into a temporary folder,
 * serves it from this process, boots the game against it, then steps frames and samples until time
 * is up. The host and the scripts talk through log messages, which the handler turns into the
 * ready flag and the round count shared with the frame loops. Samples go to Report, which has each
 * Figure judge its own trend. The exit code is 0 when flat, 1 for growth or a failed run, 2 for a
 * bad command line.
 */
using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using Host.Boot;
using Soak;

const string usage = """
    usage: soak [--minutes N] [--every SECONDS] [--settle SECONDS] [--script FILE]

    Runs the demo game headless against its own resource server for N minutes (default 10): once the game is
    ready, a script loads and releases assets, makes and destroys nodes and allocates, every 50 ms. Every
    SECONDS (default 10) it prints memory after a full collection, open files, threads, the script bridge's
    bound objects, pins and live values, and the loader's assets and open bundles. At the end it fits each
    figure's trend over the samples after the game settled (--settle, default 60 s, at most half the run) and
    prints it with its limit and its curve; it exits with 1 when a figure climbs faster than its limit.
    --script runs a script file of your own beside the driver (your game's workload, or a planted leak).
    """;

// The usage text states these defaults too, so change both together.
double minutes = 10, every = 10, settle = 60;
string? script = null;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Moves the loop's own index onto the value, so the value is not then read as an option: for
    // "--minutes 5" at index 0 it parses index 1, and the loop goes on at 2. Zero, negative and
    // unparsable values throw.
    double Number() => i + 1 < args.Length && double.TryParse(args[++i], out var n) && n > 0 ? n : throw new ArgumentException($"{a} needs a positive number");
    try
    {
        switch (a)
        {
            case "-h" or "--help": Console.WriteLine(usage); return 0;
            case "--minutes": minutes = Number(); break;
            case "--every": every = Number(); break;
            case "--settle": settle = Number(); break;
            case "--script":
                // Read while parsing, so a missing file ends the run with code 2 before anything
                // is built.
                script = i + 1 < args.Length ? File.ReadAllText(args[++i]) : throw new ArgumentException("--script needs a file");
                break;
            default: throw new ArgumentException($"unknown option '{a}'");
        }
    }
    catch (Exception e) when (e is ArgumentException or IOException)
    {
        Console.Error.WriteLine($"soak: {e.Message}");
        return 2;
    }
}

var root = Directory.CreateTempSubdirectory("soak").FullName;
try
{
    var output = Path.Combine(root, "out");
    var content = Path.Combine(RepoRoot(), "game");
    // The folder is new, so the key is made for this run; the signer is needed no longer than the
    // build.
    using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
        new ContentBuilder(content, output, ContentManifest.Load(content), TextWriter.Null).Build(signer);
    using var server = new ResourceServer(Path.Combine(output, "remote"));

    bool ready = false;
    long rounds = 0;
    // Attached before the scene loads, or the ready message could be missed and the wait below
    // would time out. Logged errors are printed but leave the exit code alone.
    Application.logMessageReceived += (message, _, type) =>
    {
        if (message.Contains("game ready")) ready = true;
        else if (message.StartsWith("soak round", StringComparison.Ordinal)) Interlocked.Increment(ref rounds);
        else if (type is LogType.Error or LogType.Exception) Console.Error.WriteLine($"[{type}] {message}");
    };
    // These settings are process-wide and go in before the first scene loads, so the boot meets
    // this run's server and folders.
    MainLoop.Reset(new SystemClock());
    game.Config.remoteResUrl = server.BaseUrl;
    Host.Resources.AssetCaching.ResetRemoteRoot();
    Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
    Application.streamingAssetsPath = Path.Combine(output, "shipped");
    Scenes.Register();
    SceneControl.LoadSceneNow(Scenes.First);

    var clock = Stopwatch.StartNew();
    int frames = 0;
    // Paces against the whole schedule, not the previous frame: frame 120 is due at 2.0 s, so at
    // 1.99 s it sleeps 10 ms. After a slow step or sample, frames run without sleeping until they
    // catch up.
    void Frame()
    {
        MainLoop.Step();
        frames++;
        double wait = frames / 60.0 - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
    while (!ready)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the demo did not reach \"game ready\" within a minute");
        Frame();
    }
    Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, Driver, "soak");
    if (script != null) Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, script, "soak script");

    Console.WriteLine($"soak: {minutes:0.#} minutes, a sample every {every:0} s");
    Console.WriteLine(Sample.Header);
    var samples = new List<Sample>();
    // Boot time is subtracted here; restarting the clock instead would upset the schedule Frame
    // keeps by it.
    var start = clock.Elapsed.TotalSeconds;
    double next = 0;
    while (clock.Elapsed.TotalSeconds - start < minutes * 60)
    {
        Frame();
        double t = clock.Elapsed.TotalSeconds - start;
        if (t < next) continue;
        var s = Sample.Take(t, Interlocked.Read(ref rounds));
        samples.Add(s);
        Console.WriteLine(s);
        // Advances from the planned time, not from t, so a late sample does not shift the later
        // ones.
        next += every;
    }
    var last = Sample.Take(clock.Elapsed.TotalSeconds - start, Interlocked.Read(ref rounds));
    Console.WriteLine(last);
    samples.Add(last);
    // minutes * 30 is half the run in seconds: a 10-minute run drops the first 60 s by default, a
    // 1-minute run the first 30 s.
    return Report(samples.Where(s => s.seconds >= Math.Min(settle, minutes * 30)).ToList()) ? 0 : 1;
}
catch (Exception e) when (e is IOException or InvalidDataException or TimeoutException or UnauthorizedAccessException)
{
    Console.Error.WriteLine($"soak: {e.Message}");
    return 1;
}
finally
{
    // The server is already disposed here, and a failed delete does not replace the exit code.
    try { Directory.Delete(root, true); } catch (IOException) { }
}

// Judged by trend, not by two samples: pins and values swing with the collector's timing, a leak climbs.
static bool Report(List<Sample> settled)
{
    // Two samples give a single slope, with nothing for the median to weigh it against; three give
    // three.
    if (settled.Count < 3)
    {
        Console.WriteLine("too few samples after the game settled to judge a trend: run longer or sample more often");
        return false;
    }
    Console.WriteLine($"trends from {settled[0].seconds:0} s to {settled[^1].seconds:0} s over {settled.Count} samples:");
    bool flat = true;
    foreach (var figure in Figure.All)
    {
        var (line, ok) = figure.Judge(settled);
        Console.WriteLine("  " + line);
        // Carries on after a failure so that every figure gets its line.
        flat &= ok;
    }
    // An idle game would look flat, so a run without new rounds fails. A round counts once its
    // picture request calls back, so a stuck load shows here too.
    if (settled[^1].rounds <= settled[0].rounds)
    {
        Console.WriteLine("the driver script stopped");
        flat = false;
    }
    Console.WriteLine(flat ? $"flat over {settled[^1].rounds - settled[0].rounds} rounds" : "grew: a figure climbed faster than its limit");
    return flat;
}

static string RepoRoot()
{
    // Climbs from the program's own folder, so the run works from any current directory inside or
    // outside the repository.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}

partial class Program
{
    /// <summary>What a game does all day: load a picture and release it, make a box from its template and
    /// destroy it, make nodes, and leave garbage behind for the script collector.</summary>
    const string Driver = """
        var round = 0, loading = false;
        new Game.Timer('soak', 50, 0, function () {
            round++;
            var junk = [];
            for (var i = 0; i < 500; i++) junk.push({ i: i, text: 'item ' + i, at: new Engine.Vector3(i, i, i) });
            var node = new Engine.SceneNode('soak node ' + round, []);
            node.name = 'soak node ' + round;
            Engine.EngineObject.DestroyAtOnce(node);
            var box = Game.ResLoader.LoadAsset('ui/FixedMessageBox.prefab');
            if (box) Engine.EngineObject.DestroyAtOnce(box.Instantiate(null, false));
            if (loading) return;
            loading = true;
            var request = Game.ResLoader.CreateAssetsRequest(Game.AssetPriority.High1, ['images/icon.png']);
            Game.ResLoader.BeginAssetRequest(request, function (r) {
                var icon = Game.ResLoader.LoadAsset('images/icon.png');
                if (icon && icon.texture) Game.ResLoader.ReleaseAsset(icon);
                loading = false;
                console.log('soak round ' + round);
            });
            if (round % 200 === 0) Game.ResLoader.ClearMemory(0, true);
        });
        """;
}
