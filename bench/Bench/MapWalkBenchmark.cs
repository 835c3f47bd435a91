/*
 * Walks a camera along the diagonal of a large tiled map and back, and reports how evenly the
 * tiles stream in. Run makes the picture, builds and serves it, then calls Walk once with
 * singleWebpLoad off and once with it on. Walk loads the map with a headless runner, then opens
 * the window, where a callback on each drawn frame records time, uploads and allocations and moves
 * the target. Host state is static, so each walk clears it at its start and again at its end.
 */
using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using Engine.Raylib;
using game;
using Host.Map;
using Host.Resources;

namespace Bench;

public sealed class MapWalkBenchmark : IBenchmark
{
    public string Name => "map-walk";
    public string Description => "walking across an 8192 x 8192 streamed map in the window at running speed: frame times with and without singleWebpLoad, memory, allocations per cell change (on a virtual display when there is none)";

    const int Cell = 256;
    /// <summary>
    /// Must stay above 2048, as the walk keeps 1024 pixels away from the edges. At 8192 the map has
    /// 32 x 32 = 1024 tiles, in a smoke run 10 x 10.
    /// </summary>
    static readonly int MapSize = Smoke.Pick(8192, 2560);
    /// <summary>
    /// Map pixels per world unit across; down the map a pixel takes up twice the length, see Place.
    /// </summary>
    const float MeterScale = 100f;
    // Map pixels a second along the diagonal there and back.
    const float Speed = 720f;
    const int Width = 1280, Height = 720;
    /// <summary>
    /// The quad stands upright by itself; the turn of 90 degrees about x lays it flat on the
    /// ground.
    /// </summary>
    const string CellTemplate = """
        { "name": "cell", "transform": { "localEulerAngles": [90, 0, 0] },
          "components": [ { "type": "MeshSource", "shape": "Quad" }, { "type": "MeshRenderer" } ] }
        """;

    public void Run(TextWriter output)
    {
        using var display = VirtualDisplay.Open(Width, Height);
        var root = Directory.CreateTempSubdirectory("mapwalk").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
            var sw = Stopwatch.StartNew();
            BenchMap.Write(content, 1, MapSize, Cell);
            output.WriteLine($"picture {MapSize}x{MapSize} made in {sw.Elapsed.TotalSeconds:F1} s");
            sw.Restart();
            var outDir = Path.Combine(root, "out");
            using (var signer = Signer.LoadOrCreate(Path.Combine(outDir, "keys", "k.pem")))
                new ContentBuilder(content, outDir, ContentManifest.Load(content), TextWriter.Null).Build(signer);
            output.WriteLine($"content build with {MapSize / Cell * (MapSize / Cell)} tiles of {Cell}: {sw.Elapsed.TotalSeconds:F1} s");

            // Leaves scope with the try block, so it is stopped before the folder under it is
            // deleted.
            using var server = new ResourceServer(Path.Combine(outDir, "remote"));
            Config.remoteResUrl = server.BaseUrl;
            AssetCaching.ResetRemoteRoot();
            output.WriteLine($"{"",-22} {"frames",7} {"p50 ms",7} {"p90",6} {"p99",6} {"max",6} {">33 ms",7} {"of them uploading",18} {"uploads",8}");
            foreach (bool single in new[] { false, true })
            {
                var walk = Walk(root, outDir, single);
                var t = walk.frameMs.Order().ToArray();
                // Index into the sorted times, capped at the last entry: of 1000 frames, P(0.99)
                // is entry 990.
                double P(double q) => t[Math.Min(t.Length - 1, (int)(q * t.Length))];
                output.WriteLine($"{(single ? "singleWebpLoad on" : "singleWebpLoad off"),-22} {t.Length,7} {P(0.5),7:F1} {P(0.9),6:F1} {P(0.99),6:F1} {t[^1],6:F1} {walk.slow,7} {walk.slowUploading,18} {walk.uploads,8}");
                output.WriteLine($"  pool: {walk.tiles} tiles, {walk.poolBytes / 1e6:F1} MB of textures and decode buffers; managed heap {walk.heapBefore / 1e6:F1} MB before the walk, {walk.heapAfter / 1e6:F1} MB after");
                output.WriteLine($"  main-thread allocation per frame: {walk.quietBytes:F0} bytes without a window change, {walk.firstVisitBytes:F0} with one onto new cells (requests), {walk.revisitBytes:F0} with one onto held cells (decode hand-off only); {walk.changes} window changes");
            }
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    sealed class WalkResult
    {
        public readonly List<double> frameMs = new();
        /// <summary>
        /// slow counts frames over 33 ms, slowUploading those of them in which a tile texture also
        /// changed, and changes the moves of the tile window.
        /// </summary>
        public int slow, slowUploading, uploads, tiles, changes;
        public long poolBytes, heapBefore, heapAfter;
        public double quietBytes, firstVisitBytes, revisitBytes;
    }

    static WalkResult Walk(string root, string outDir, bool single)
    {
        var runner = new HeadlessRunner(Width, Height);
        // Drops what an earlier walk left in the static loaders and caches, before the new folders
        // are set.
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        AndroidAssetLoader.Forget();
        AssetCaching.OnDestroy();
        // Each mode has its own data folder, so the second walk does not start with files stored
        // by the first.
        var data = Path.Combine(root, single ? "data-single" : "data");
        Application.persistentDataPath = Directory.CreateDirectory(data).FullName;
        Application.streamingAssetsPath = Path.Combine(outDir, "shipped");
        AssetCaching.ForgetPaths();
        BuildinAssetManager.Load();
        Until(runner, () => BuildinAssetManager.isReady);
        new SceneNode("root").AddComponent<ResLoader>();
        Until(runner, () => !ResLoader.isCleaning);
        // The callback reports success as null, so null cannot also mean "not finished"; this text
        // marks the wait.
        string? error = "pending";
        ResLoader.LoadConfig(true, e => error = e, null);
        Until(runner, () => error != "pending");
        error = "pending";
        ResLoader.LoadConfig(false, e => error = e, null);
        Until(runner, () => error != "pending");
        if (error != null) throw new InvalidOperationException(error);

        var camera = new SceneNode("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        // The orthographic size is half the visible height: 720 / 2 / 100 = 3.6 units, which makes
        // one map pixel one screen pixel.
        camera.orthographicSize = Height / 2f / MeterScale;
        camera.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        var target = new SceneNode("target").transform;
        var loader = new SceneNode("map").AddComponent<WebPMapLoader>();
        loader.cellSource = new ObjectTemplate("cell", CellTemplate);
        loader.singleWebpLoad = single;
        loader.Init(Cell, 3, 2, target, MeterScale);

        float mapHeightInMeter = MapSize / MeterScale * 2f;
        // Map y runs down while z runs up, hence the subtraction. The camera looks down at 30
        // degrees and sees the ground at half its length (sin 30 = 0.5), hence the factor 2. On
        // the 8192 map, pixel (1024, 1024) becomes x = 10.24 and z = 163.84 - 20.48 = 143.36.
        void Place(float px, float py)
        {
            target.position = new Vector3(px / MeterScale, 0f, mapHeightInMeter - py / MeterScale * 2f);
            // Backs off 50 units along the view, which keeps the target in the centre; with an
            // orthographic camera the distance does not change its size.
            camera.transform.position = target.position - camera.transform.forward * 50f;
        }
        // Comes before the tiles are requested and loaded, so the map opens where the walk begins.
        Place(1024, 1024);
        bool loaded = false;
        ResLoader.BeginAssetRequest(ResLoader.CreateAssetsRequest(AssetPriority.High1, loader.GetTileRes(1, 3, 2, MapSize, MapSize)), _ => loaded = true);
        Until(runner, () => loaded);
        loader.Load(1, MapSize, MapSize);

        var result = new WalkResult { tiles = loader.tiles!.Length };
        // Four bytes per texture pixel plus the decode buffer of each tile; the cast makes the
        // multiplication run in long.
        result.poolBytes = loader.tiles.Sum(t => (long)t.texture.width * t.texture.height * 4 + t.webpLoader.bytes.Length);
        result.heapBefore = GC.GetTotalMemory(true);
        // The last version seen of each texture; a different number after a frame is counted as an
        // upload.
        var versions = loader.tiles.Select(t => t.texture.imageVersion).ToArray();
        var visited = new HashSet<(int, int)>();
        var quiet = new List<long>();
        var first = new List<long>();
        var again = new List<long>();
        // Seconds for one way: 6144 * 1.414 / 720 is about 12.1 on the full map and about 1 on the
        // smoke map.
        float leg = (MapSize - 2048) * MathF.Sqrt(2f) / Speed;
        var clock = Stopwatch.StartNew();
        long lastTick = 0, lastAlloc = GC.GetAllocatedBytesForCurrentThread();
        var lastCell = (-1, -1);
        int frame = 0;
        void OnFrame()
        {
            long now = clock.ElapsedTicks;
            long alloc = GC.GetAllocatedBytesForCurrentThread();
            // The first call only sets the starting points, as no whole frame lies behind it yet.
            if (frame++ > 0)
            {
                double ms = (now - lastTick) * 1000.0 / Stopwatch.Frequency;
                result.frameMs.Add(ms);
                int uploads = 0;
                for (int i = 0; i < versions.Length; i++)
                    if (loader.tiles[i].texture.imageVersion != versions[i])
                    {
                        versions[i] = loader.tiles[i].texture.imageVersion;
                        uploads++;
                    }
                result.uploads += uploads;
                if (ms > 33.0)
                {
                    result.slow++;
                    if (uploads > 0) result.slowUploading++;
                }
                // The smallest column and row among the valid tiles identify the window, so a
                // change in either means that it moved.
                var cell = (int.MaxValue, int.MaxValue);
                foreach (var t in loader.tiles)
                    if (t.valid) cell = (Math.Min(cell.Item1, t.col), Math.Min(cell.Item2, t.row));
                long bytes = alloc - lastAlloc;
                // A frame that moved the window goes to first when its corner has not been seen
                // before, otherwise to again; the way back mostly supplies the latter.
                if (cell == lastCell) quiet.Add(bytes);
                else
                {
                    result.changes++;
                    (visited.Add(cell) ? first : again).Add(bytes);
                }
                lastCell = cell;
            }
            lastTick = now;
            // Read afresh instead of reusing alloc, so what the bookkeeping above allocated is not
            // charged to the next frame.
            lastAlloc = GC.GetAllocatedBytesForCurrentThread();
            // Game time moves by a sixtieth per drawn frame, while the position below follows real
            // time, so the walk takes equally long at any frame rate.
            runner.clock.Advance(1.0 / 60);
            double s = clock.Elapsed.TotalSeconds;
            // There along the diagonal and back over the same cells.
            double along = s < leg ? s / leg : Math.Max(0.0, 2.0 - s / leg);
            float p = 1024f + (float)along * (MapSize - 2048);
            Place(p, p);
            // Leaves one more second at the start after the return before the window closes.
            if (s > 2 * leg + 1) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(Width, Height, "map walk", 0); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        result.heapAfter = GC.GetTotalMemory(true);
        result.quietBytes = Median(quiet);
        result.firstVisitBytes = Median(first);
        result.revisitBytes = Median(again);
        // Stops the writer thread and clears the cache, so the next walk and the deletion of the
        // folder do not meet work still going on.
        MainLoop.Reset(new ManualClock());
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
        return result;
    }

    /// <summary>
    /// A walk without such frames gives 0; an even count takes the upper of the two middle values.
    /// </summary>
    static double Median(List<long> values) => values.Count == 0 ? 0 : values.Order().ElementAt(values.Count / 2);

    /// <summary>
    /// Loading advances only as the runner steps, so waiting means stepping. The short sleep leaves
    /// time to other threads, and after two minutes of real time a stuck load becomes an exception.
    /// </summary>
    static void Until(HeadlessRunner runner, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddMinutes(2);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the host did not finish");
            runner.Step(1.0 / 60);
            Thread.Sleep(1);
        }
    }
}
