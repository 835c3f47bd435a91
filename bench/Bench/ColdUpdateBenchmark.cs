using System.Buffers.Binary;
using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using game;
using Host.Resources;

namespace Bench;

public sealed class ColdUpdateBenchmark : IBenchmark
{
    public string Name => "cold-update";
    public string Description => "first update of 200 bundles (about 50 MB) over loopback vs one curl fetching them all over one connection plus one xz decoding them all; ClearMemory over 5,000 assets";

    static readonly int Rounds = Smoke.Rounds(3);

    static readonly int Bundles = Smoke.Pick(200, 20);
    const int BundleBytes = 250 * 1024;

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("coldupdate").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
            // The fixed seed gives the same content in every run of the benchmark, while the blobs
            // differ from one another because the generator runs on.
            var rng = new Random(7);
            var buffer = new byte[BundleBytes];
            for (int i = 0; i < Bundles; i++)
            {
                Directory.CreateDirectory(Path.Combine(content, "data"));
                // Mostly incompressible, as pictures and sound are.
                rng.NextBytes(buffer);
                File.WriteAllBytes(Path.Combine(content, "data", $"blob{i:D3}.bin"), buffer);
            }
            File.WriteAllText(Path.Combine(content, "content.json"), """{ "version": 2, "packageVersion": 1 }""");
            var sw = Stopwatch.StartNew();
            var outDir = Path.Combine(root, "out");
            IReadOnlyList<BundlePlan> plans;
            using (var signer = Signer.LoadOrCreate(Path.Combine(outDir, "keys", "k.pem")))
                plans = new ContentBuilder(content, outDir, ContentManifest.Load(content), TextWriter.Null).Build(signer);
            // Widened before summing, so the total is not limited to the range of int.
            long delivered = plans.Sum(p => (long)p.delivered.Length);
            output.WriteLine($"content: {plans.Count} bundles, {delivered / 1e6:F1} MB delivered, built in {sw.Elapsed.TotalSeconds:F1} s");

            using var server = new ResourceServer(Path.Combine(outDir, "remote"));
            Config.remoteResUrl = server.BaseUrl;
            AssetCaching.ResetRemoteRoot();

            var hosts = new List<double>();
            var baselines = new List<double>();
            // Interleaved, a host round first and a baseline first by turns.
            for (int round = 0; round < Rounds; round++)
            {
                if (round % 2 == 1) baselines.Add(CurlAndXz(root, plans, server.BaseUrl + "assets/android/"));
                hosts.Add(HostUpdate(root, outDir, round));
                if (round % 2 == 0) baselines.Add(CurlAndXz(root, plans, server.BaseUrl + "assets/android/"));
            }
            double host = Measure.Median(hosts), baseline = Measure.Median(baselines);
            output.WriteLine($"host, LoadConfig(false) + one download request:   {host:F2} s (median of {Rounds})");
            output.WriteLine($"one curl for all files, then one xz for all files: {baseline:F2} s (median of {Rounds})");
            output.WriteLine($"host / baseline: {host / baseline:F2} (goal: at most 1.3)");

            ClearMemoryFigures(output);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static double HostUpdate(string root, string outDir, int round)
    {
        // Each round starts like a new process on an empty cache.
        var runner = new HeadlessRunner();
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        AssetCaching.ForgetPaths();
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data" + round)).FullName;
        Application.streamingAssetsPath = Path.Combine(outDir, "shipped");
        // Starts after the reset, so the measured time covers loading the built-in assets, both
        // configurations and the whole download, but not the clean-up of the round before.
        var sw = Stopwatch.StartNew();
        BuildinAssetManager.Load();
        RunUntil(runner, () => BuildinAssetManager.isReady);
        new SceneNode("root").AddComponent<ResLoader>();
        RunUntil(runner, () => !ResLoader.isCleaning);
        // "pending" marks a callback that has not come yet. The callback replaces it with null for
        // success or with a message, so any other value means finished; it is set again before the
        // second load for that reason.
        string? error = "pending";
        ResLoader.LoadConfig(true, e => error = e, null);
        RunUntil(runner, () => error != "pending");
        error = "pending";
        ResLoader.LoadConfig(false, e => error = e, null);
        RunUntil(runner, () => error != "pending");
        if (error != null) throw new InvalidOperationException(error);
        var request = ResLoader.CreateDownloadRequest(AssetPriority.High1, ResLoader.GetAllAssetBundleNameList(), false);
        bool done = false;
        ResLoader.BeginDownloadRequest(request, _ => done = true);
        RunUntil(runner, () => done);
        if (request.error != null) throw new InvalidOperationException(request.error);
        // Taken before the teardown, which is therefore not part of the figure.
        var seconds = sw.Elapsed.TotalSeconds;
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
        return seconds;
    }

    /// <summary>Frames as fast as the work allows: the host's own loop polls once per frame.</summary>
    static void RunUntil(HeadlessRunner runner, Func<bool> condition)
    {
        // The limit is in real time and applies to each wait separately, while every step is told
        // that 1/60 s has passed. The condition is tested before the first step, so one that
        // already holds costs no frame.
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the host did not finish");
            runner.Step(1.0 / 60);
        }
    }

    /// <summary>The limit for a download: one client fetching every file over one connection, then one decoder for all.</summary>
    static double CurlAndXz(string root, IReadOnlyList<BundlePlan> plans, string baseUrl)
    {
        var dir = Path.Combine(root, "curl");
        // xz replaces each .lzma file with its decoded one, so the folder is emptied to start
        // every round alike.
        if (Directory.Exists(dir)) Directory.Delete(dir, true);
        Directory.CreateDirectory(dir);
        var files = plans.Select((_, i) => Path.Combine(dir, $"b{i:D3}.lzma")).ToArray();
        // With --fail an HTTP error makes curl exit with an error and Run throw, instead of an
        // error page being saved as a bundle.
        var fetch = new List<string> { "-s", "--fail" };
        // The pairs of output file and address all go to a single curl process, which lets it
        // reuse its connection.
        for (int i = 0; i < plans.Count; i++) fetch.AddRange(["-o", files[i], baseUrl + AssetCaching.AppendHash(plans[i].name, plans[i].hash)]);
        var sw = Stopwatch.StartNew();
        Run("curl", fetch.ToArray());
        double fetching = sw.Elapsed.TotalSeconds;
        // xz reads the common layout, whose size field is little-endian; the rewrite is not counted.
        var size = new byte[8];
        foreach (var file in files)
        {
            using var f = new FileStream(file, FileMode.Open, FileAccess.ReadWrite);
            // An .lzma header has five bytes of properties and then the eight-byte unpacked size.
            // A size of 256,000 stored as 00 00 00 00 00 03 E8 00 becomes 00 E8 03 00 00 00 00 00.
            f.Position = 5;
            f.ReadExactly(size);
            BinaryPrimitives.WriteInt64LittleEndian(size, BinaryPrimitives.ReadInt64BigEndian(size));
            // Reading moved the position to 13, so it is set back to overwrite the same eight
            // bytes.
            f.Position = 5;
            f.Write(size);
        }
        sw.Restart();
        Run("xz", ["--format=lzma", "-d", "-f", .. files]);
        return fetching + sw.Elapsed.TotalSeconds;
    }

    static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        // A failed tool stops the benchmark, so its short running time cannot end up as a
        // baseline.
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {p.StandardError.ReadToEnd()}");
    }

    static void ClearMemoryFigures(TextWriter output)
    {
        var runner = new HeadlessRunner();
        // Rebuilds the shared asset table with 5,000 loaded assets, of which the 2,500 with an
        // even index have autoCollect set. Both rows need it afresh because ClearMemory changes
        // the table or the assets in it.
        void Fill()
        {
            ResLoader.assets.Clear();
            for (int i = 0; i < 5000; i++)
            {
                var a = new Asset(new ResInfo($"a/{i}.ab", "h", 1, null, 0, 1));
                a.OnLoad(new TextAsset("x"));
                a.MarkLoaded();
                a.autoCollect = i % 2 == 0;
                ResLoader.assets[a.path] = a;
            }
        }
        int released = 0;
        var r = Measure.Interleaved(21,
            new Measure.Row(() => ResLoader.ClearMemory(30, false), Fill, once: true),
            new Measure.Row(() =>
            {
                ResLoader.ClearMemory(30, false);
                // Counted from what is left in the table; each sample overwrites it, so the line
                // below prints the last one.
                released = 5000 - ResLoader.assets.Count;
            }, () =>
            {
                // The first call stamps the assets and the clock then moves 31 s on, past the 30 s
                // limit, so the timed call finds them old enough to release.
                Fill();
                ResLoader.ClearMemory(30, false);
                runner.clock.Advance(31);
            }, once: true));
        output.WriteLine($"ClearMemory over 5,000 loaded assets: {Measure.Milli(r[0].MedianSeconds)} stamping, {Measure.Milli(r[1].MedianSeconds)} releasing {released}");
    }
}
