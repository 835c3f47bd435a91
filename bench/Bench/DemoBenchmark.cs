/*
 * Plays the demo game in a real window and reports how fast it boots, runs and changes map. Run
 * builds the content into a temporary folder, serves it from a local server, hands both to Play
 * and prints the outcome with Report. Play resets the host's static state, starts the first scene
 * and then leaves control to a callback on each drawn frame, which waits for the map, times the
 * tour and finally waits for the teleport. Progress reaches that callback through log messages and
 * through script expressions evaluated in the running game.
 */
using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using Engine.Raylib;
using game;
using Host.Boot;
using Host.Map;
using Host.Resources;
using Host.Util;

namespace Bench;

public sealed class DemoBenchmark : IBenchmark
{
    public string Name => "demo";
    public string Description => "the demo game in the window with 50 NPCs walking and the hero touring the map: boot to the first frame of the map, frame times over 60 s uncapped, then a teleport; peak memory (on a virtual display when there is none)";

    const int Width = 1280, Height = 720, Npcs = 50;
    /// <summary>
    /// The second argument is the smoke run's value, so the tour lasts 2 s there instead of 60 s.
    /// </summary>
    static readonly double MeasureSeconds = Smoke.Pick(60, 2);
    // A smoke run paints the maps at a quarter of their size, and the tour and the ring move with them.
    static readonly double MapScale = Smoke.Pick(1, 0.25);
    // The hero's tour of map 1 (full size), back to the start: along the road, past the lake, up to the north-east.
    static readonly (int x, int y)[] Tour = [(1300, 3230), (2150, 2450), (3100, 2050), (3420, 900), (2150, 2450), (820, 3230)];
    // After the tour: onto the teleport ring of map 1, and the frames until map 2 shows.
    const int RingX = 3500, RingY = 700;

    public void Run(TextWriter output)
    {
        using var display = VirtualDisplay.Open(Width, Height);
        var root = Directory.CreateTempSubdirectory("demobench").FullName;
        try
        {
            var game = Path.Combine(RepoRoot(), "game");
            var outDir = Path.Combine(root, "out");
            var build = Stopwatch.StartNew();
            using (var signer = Signer.LoadOrCreate(Path.Combine(outDir, "keys", "k.pem")))
                new ContentBuilder(game, outDir, ContentManifest.Load(game), TextWriter.Null) { MapScale = MapScale }.Build(signer);
            output.WriteLine($"content build with both {4096 * MapScale:F0} x {4096 * MapScale:F0} maps: {build.Elapsed.TotalSeconds:F1} s");
            // Declared inside the try block, so the server is disposed before the finally block
            // deletes the folder it serves.
            using var server = new ResourceServer(Path.Combine(outDir, "remote"));
            var run = Play(root, outDir, server.BaseUrl);
            Report(output, run);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    sealed class RunResult
    {
        public readonly List<double> frameMs = new();
        /// <summary>
        /// Holds only frames drawn once the teleport has been logged; an empty list is how Report
        /// knows that it never happened.
        /// </summary>
        public readonly List<double> teleportMs = new();
        /// <summary>
        /// Both are counted from the restart of the clock in Play, so neither the content build nor
        /// the setup is in them.
        /// </summary>
        public double readyS, mapShownS;
        public int npcs, tours, gen0, gen1, gen2;
        public long peakWorkingSet, heapAfter;
        public string? error;
    }

    static RunResult Play(string root, string outDir, string url)
    {
        var result = new RunResult();
        bool ready = false, teleported = false;
        var clock = Stopwatch.StartNew();
        // The game's own log lines are the signals here: changing the wording of "game ready" or
        // "unit: teleport" in the game would leave these flags unset. Only the first error is
        // kept.
        void OnLog(string m, string _, LogType t)
        {
            if (m.Contains("game ready") && !ready)
            {
                ready = true;
                result.readyS = clock.Elapsed.TotalSeconds;
            }
            if (m.Contains("unit: teleport")) teleported = true;
            if (t is LogType.Error or LogType.Exception) result.error ??= m;
        }
        MainLoop.Reset(new SystemClock());
        HostStatics.Reset();
        Screen.SetSize(Width, Height);
        Application.targetFrameRate = 0;
        // The data folder is new for this run, so the game starts without files saved by an
        // earlier one.
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Application.streamingAssetsPath = Path.Combine(outDir, "shipped");
        AssetCaching.ForgetPaths();
        Config.remoteResUrl = url;
        AssetCaching.ResetRemoteRoot();
        MemValueRegister.RegInt("demo.npcs", Npcs);
        Application.logMessageReceived += OnLog;
        ResetPeakMemory();
        // The clock had to exist before OnLog could capture it; restarting it here makes the boot
        // time begin after the setup.
        clock.Restart();
        // Null means that the boot is still being waited for; once set, the elapsed time decides
        // between touring and teleporting.
        Stopwatch? measuring = null;
        long last = 0;
        int frame = 0, leg = 0, gen0 = 0, gen1 = 0, gen2 = 0;
        void OnFrame()
        {
            frame++;
            if (measuring == null)
            {
                // Needs both the log line and a complete picture, so no frame with missing tiles
                // gets into the frame times.
                if (!ready || !MapShown()) return;
                result.mapShownS = clock.Elapsed.TotalSeconds;
                result.npcs = SceneNode.Find("npcs")!.transform.childCount;
                (gen0, gen1, gen2) = (GC.CollectionCount(0), GC.CollectionCount(1), GC.CollectionCount(2));
                measuring = Stopwatch.StartNew();
                last = 0;
                return;
            }
            long now = measuring.ElapsedTicks;
            // Turns stopwatch ticks into milliseconds: at a frequency of 10,000,000 a second,
            // 166,667 ticks give 16.7 ms.
            double ms = (now - last) * 1000.0 / Stopwatch.Frequency;
            last = now;
            if (measuring.Elapsed.TotalSeconds < MeasureSeconds)
            {
                result.frameMs.Add(ms);
                // Asking the script costs time of its own, so it is done on one frame in 15 and
                // the hero may stand still for a few frames between legs.
                if (frame % 15 == 0 && !Walking())
                {
                    // The modulo repeats the tour: leg 0 takes the first point and leg 6 takes it
                    // again. A tour is counted when its sixth leg is ordered.
                    var (x, y) = Tour[leg++ % Tour.Length];
                    if (leg % Tour.Length == 0) result.tours++;
                    // The doubled braces come out as single ones, forming a script object. With a
                    // map scale of 0.25 the x of 1300 is sent as 325.
                    Eval($"require('game/main').game.hero.walkTo({{ x: {x * MapScale:F0}, y: {y * MapScale:F0} }})");
                }
                return;
            }
            if (teleported) result.teleportMs.Add(ms);
            // The world id is checked as well because the tiles of map 1 can still count as shown
            // just after the teleport is logged. Until the teleport, an idle hero is sent to the
            // ring again.
            if (teleported && MapShown() && Eval("'' + require('game/main').game.world.id") == "2") Application.Quit();
            else if (!teleported && frame % 15 == 0 && !Walking()) Eval($"require('game/main').game.hero.walkTo({{ x: {RingX * MapScale:F0}, y: {RingY * MapScale:F0} }})");
            // Gives the teleport 60 s beyond the measurement, so a hero who never reaches the ring
            // cannot keep the window open for good.
            if (measuring.Elapsed.TotalSeconds > MeasureSeconds + 60) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try
        {
            Scenes.Register();
            SceneControl.LoadSceneNow(Scenes.First);
            GameWindow.Run(Width, Height, "demo benchmark", 0);
        }
        finally
        {
            // The events are static, so handlers left attached would go on receiving frames and
            // messages from whatever runs next in the process.
            GameWindow.frameDrawn -= OnFrame;
            Application.logMessageReceived -= OnLog;
        }
        // Counts from the first frame of the map until the window closes, the teleport included.
        result.gen0 = GC.CollectionCount(0) - gen0;
        result.gen1 = GC.CollectionCount(1) - gen1;
        result.gen2 = GC.CollectionCount(2) - gen2;
        result.peakWorkingSet = Process.GetCurrentProcess().PeakWorkingSet64;
        // Puts the manual clock back and drops the game's state before the heap is measured, so
        // that figure is what remains after the run. The peak is read earlier, while it still
        // belongs to the game.
        MainLoop.Reset(new ManualClock());
        HostStatics.Reset();
        result.heapAfter = GC.GetTotalMemory(true);
        Application.targetFrameRate = 60;
        return result;
    }

    /// <summary>Starts the process's peak resident memory afresh (Linux), so the peak is the game's, not the build's.</summary>
    static void ResetPeakMemory()
    {
        GC.Collect();
        // Writing 5 sets the kernel's peak back to the current resident size. Where the file is
        // missing or may not be written, the peak stays that of the whole process.
        try { File.WriteAllText("/proc/self/clear_refs", "5"); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    static bool MapShown()
    {
        // False while the node, its loader or the tile array is missing. Tiles that are not valid
        // are ignored; each valid one must be loaded and have its own texture on its material.
        var loader = SceneNode.Find("world/ground")?.GetComponent<WebPMapLoader>();
        return loader?.tiles != null && loader.tiles.Where(t => t.valid).All(t => t.loaded && t.material.mainTexture == t.texture);
    }

    static string Eval(string code)
    {
        // Works only while the script environment exists, so it is called only after the game has
        // reported ready. Callers prepend an empty string in the script to get text back.
        var env = Vyn.Core.env!.ptr;
        return Vyn.Native.jvm_tostring(Vyn.Native.jvm_getctx(env), Vyn.Native.jvm_evalstring_s(env, code, "bench"));
    }

    static bool Walking() => Eval("'' + require('game/main').game.hero.unit.walking") == "true";

    static void Report(TextWriter output, RunResult r)
    {
        if (r.frameMs.Count == 0) throw new InvalidOperationException("the map never showed" + (r.error != null ? ": " + r.error : ""));
        var t = r.frameMs.Order().ToArray();
        // Picks from the sorted times by index: of 3600 frames, P(0.99) is entry 3564. The Min
        // keeps a q of 1 inside the array.
        double P(double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))];
        int Over(double ms) => t.Count(x => x > ms);
        output.WriteLine($"boot to \"game ready\" {r.readyS:F2} s, to the first frame of the map with every tile of the window shown {r.mapShownS:F2} s (the splash waits 2.5 s by design)");
        output.WriteLine($"{r.npcs} NPCs on patrol, the hero touring the map ({r.tours} full tours); {t.Length} frames in {MeasureSeconds:F0} s, uncapped: {t.Length / MeasureSeconds:F0} fps");
        output.WriteLine($"{"frame ms",-10} {"p50",6} {"p90",6} {"p99",6} {"p99.9",6} {"max",6} {">16.7",7} {">33",5} {">50",5}");
        output.WriteLine($"{"",-10} {P(0.5),6:F1} {P(0.9),6:F1} {P(0.99),6:F1} {P(0.999),6:F1} {t[^1],6:F1} {Over(16.7),7} {Over(33),5} {Over(50),5}");
        if (r.teleportMs.Count > 0)
            output.WriteLine($"teleport to map 2 (its data, tiles and {r.npcs} NPCs): {r.teleportMs.Count} frames, {r.teleportMs.Sum():F0} ms until the new map showed, worst frame {r.teleportMs.Max():F1} ms");
        else output.WriteLine("the teleport did not happen");
        output.WriteLine($"peak resident memory from the boot on {r.peakWorkingSet / 1e6:F0} MB (the whole process, benchmark harness included); managed heap after the run {r.heapAfter / 1e6:F0} MB");
        output.WriteLine($"collections during the measurement: gen0 {r.gen0}, gen1 {r.gen1}, gen2 {r.gen2}");
        if (r.error != null) output.WriteLine("first error logged: " + r.error);
    }

    static string RepoRoot()
    {
        // Climbs from the folder of the running program until one holds the solution file; above
        // the file system's root the parent is null and the loop ends.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }
}
