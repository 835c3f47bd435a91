/*
 * Builds the demo content into a temporary folder, serves it locally and steps the game at up to
 * 60 frames a second. Once the log says the game is ready, the Driver script starts its rounds,
 * and each finished round comes back as a log message that is counted. The main loop takes samples
 * on a schedule, and Report compares an early one with the last to set the exit code: 0 for flat,
 * 1 for growth, 2 for bad arguments.
 */
using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using Host.Boot;
using Soak;

const string usage = """
    usage: soak [--minutes N] [--every SECONDS]

    Runs the demo game headless against its own resource server for N minutes (default 10): once the game is
    ready, a script loads and releases assets, makes and destroys nodes and allocates, every 50 ms. Every
    SECONDS (default 30) it prints memory after a full collection, open files, threads, the script bridge's
    bound objects, pins and live values, and the loader's assets and open bundles; at the end whether they
    stayed flat after the first minute. Exits with 1 when they did not.
    """;

double minutes = 10, every = 30;
for (int i = 0; i < args.Length; i++)
{
    string a = args[i];
    // Consumes the following argument by advancing the loop's own i, so the for loop goes on with
    // the next option. A missing, unreadable, zero or negative value throws, which the catch below
    // turns into exit code 2.
    double Number() => i + 1 < args.Length && double.TryParse(args[++i], out var n) && n > 0 ? n : throw new ArgumentException($"{a} needs a positive number");
    try
    {
        switch (a)
        {
            case "-h" or "--help": Console.WriteLine(usage); return 0;
            case "--minutes": minutes = Number(); break;
            case "--every": every = Number(); break;
            default: throw new ArgumentException($"unknown option '{a}'");
        }
    }
    catch (ArgumentException e)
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
    using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
        new ContentBuilder(content, output, ContentManifest.Load(content), TextWriter.Null).Build(signer);
    using var server = new ResourceServer(Path.Combine(output, "remote"));

    bool ready = false;
    long rounds = 0;
    // The log is the only channel from the game to this program: one message sets ready, others
    // count rounds, and of the rest only errors and exceptions are printed. Interlocked keeps the
    // count right whichever thread logs.
    Application.logMessageReceived += (message, _, type) =>
    {
        if (message.Contains("game ready")) ready = true;
        else if (message.StartsWith("soak round", StringComparison.Ordinal)) Interlocked.Increment(ref rounds);
        else if (type is LogType.Error or LogType.Exception) Console.Error.WriteLine($"[{type}] {message}");
    };
    // The server address, data folders and scenes are all set before LoadSceneNow, because the
    // game starts loading from them there.
    MainLoop.Reset(new SystemClock());
    game.Config.remoteResUrl = server.BaseUrl;
    Host.Resources.AssetCaching.ResetRemoteRoot();
    Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
    Application.streamingAssetsPath = Path.Combine(output, "shipped");
    Scenes.Register();
    SceneControl.LoadSceneNow(Scenes.First);

    var clock = Stopwatch.StartNew();
    int frames = 0;
    void Frame()
    {
        MainLoop.Step();
        frames++;
        // Pacing works from the total frame count, so small delays don't add up: after frame 120
        // the target is 2.0 s, and at 1.99 s it sleeps 10 ms. When behind, it runs frames without
        // sleeping until it has caught up.
        double wait = frames / 60.0 - clock.Elapsed.TotalSeconds;
        if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
    }
    while (!ready)
    {
        if (clock.Elapsed > TimeSpan.FromSeconds(60)) throw new TimeoutException("the demo did not reach \"game ready\" within a minute");
        Frame();
    }
    // Evaluated only after ready, since the script uses the game's loader and timer and needs the
    // script environment to exist.
    Vyn.Native.jvm_evalstring_s(Vyn.Core.env!.ptr, Driver, "soak");

    Console.WriteLine($"soak: {minutes:0.#} minutes, a sample every {every:0} s");
    Console.WriteLine(Sample.Header);
    var samples = new List<Sample>();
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
        // Advances from the planned time, not from t, so a late sample doesn't shift the later
        // ones: 0, 30, 60 s by default.
        next += every;
    }
    var last = Sample.Take(clock.Elapsed.TotalSeconds - start, Interlocked.Read(ref rounds));
    Console.WriteLine(last);
    // The baseline is the first sample at or after 60 s, or after half the run if that is shorter,
    // which leaves start-up growth out: a 10-minute run uses 60 s, a 1-minute run 30 s.
    return Report(samples.FirstOrDefault(s => s.seconds >= Math.Min(60, minutes * 30)), last) ? 0 : 1;
}
finally
{
    // The server is declared inside the try block, so it is disposed before this delete runs. A
    // folder that can't be removed doesn't change the exit code.
    try { Directory.Delete(root, true); } catch (IOException) { }
}

// Memory may wander a little with the collector's moods; counts of handles, pins and values may not grow.
static bool Report(Sample from, Sample to)
{
    var growth = new List<string>();
    // The factor covers large heaps and the fixed part small ones: from 100 MB, managed memory may
    // reach about 129 MB.
    if (to.managedBytes > from.managedBytes * 1.25 + (4 << 20)) growth.Add($"managed memory {from.managedBytes / 1e6:0.0} -> {to.managedBytes / 1e6:0.0} MB");
    if (to.workingSet > from.workingSet * 1.25 + (32 << 20)) growth.Add($"working set {from.workingSet / 1e6:0.0} -> {to.workingSet / 1e6:0.0} MB");
    if (to.fileHandles > from.fileHandles + 2) growth.Add($"open files {from.fileHandles} -> {to.fileHandles}");
    if (to.threads > from.threads + 4) growth.Add($"threads {from.threads} -> {to.threads}");
    if (to.boundObjects > from.boundObjects + 50) growth.Add($"bound objects {from.boundObjects} -> {to.boundObjects}");
    if (to.pins > from.pins + 5) growth.Add($"pins {from.pins} -> {to.pins}");
    if (to.values > from.values + 5) growth.Add($"live values {from.values} -> {to.values}");
    if (to.assets > from.assets + 2 || to.bundles > from.bundles + 2) growth.Add($"assets/bundles {from.assets}/{from.bundles} -> {to.assets}/{to.bundles}");
    // Without this check a stalled script would pass as flat, because nothing would be allocating.
    // Rounds are logged from the load callback, so a request that never completes also stops the
    // count.
    if (to.rounds <= from.rounds) growth.Add("the driver script stopped");
    Console.WriteLine(growth.Count == 0
        ? $"flat from {from.seconds:0} s to {to.seconds:0} s over {to.rounds - from.rounds} rounds"
        : "grew: " + string.Join("; ", growth));
    return growth.Count == 0;
}

static string RepoRoot()
{
    // Climbs from the program's folder to the nearest parent holding the solution file, so the
    // tool works from any working directory inside the checkout's build output; failing that, the
    // current directory is used.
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
