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
    public string Description => "first update of 200 bundles (about 50 MB) over loopback vs curl + xz one after another; ClearMemory over 5,000 assets";

    const int Bundles = 200;
    const int BundleBytes = 250 * 1024;

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("coldupdate").FullName;
        try
        {
            var content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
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
            long delivered = plans.Sum(p => (long)p.delivered.Length);
            output.WriteLine($"content: {plans.Count} bundles, {delivered / 1e6:F1} MB delivered, built in {sw.Elapsed.TotalSeconds:F1} s");

            using var server = new ResourceServer(Path.Combine(outDir, "remote"));
            Config.remoteResUrl = server.BaseUrl;
            AssetCaching.ResetRemoteRoot();

            double host = HostUpdate(root, outDir);
            double baseline = CurlAndXz(root, plans, server.BaseUrl + "assets/android/");
            output.WriteLine($"host, LoadConfig(false) + one download request: {host:F2} s");
            output.WriteLine($"curl + xz -d, one file after another:          {baseline:F2} s");
            output.WriteLine($"host / baseline: {host / baseline:F2} (goal: at most 1.3)");

            ClearMemoryFigures(output);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static double HostUpdate(string root, string outDir)
    {
        var runner = new HeadlessRunner();
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Application.streamingAssetsPath = Path.Combine(outDir, "shipped");
        var sw = Stopwatch.StartNew();
        BuildinAssetManager.Load();
        RunUntil(runner, () => BuildinAssetManager.isReady);
        new SceneNode("root").AddComponent<ResLoader>();
        RunUntil(runner, () => !ResLoader.isCleaning);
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
        var seconds = sw.Elapsed.TotalSeconds;
        AssetWriterThread.Destroy();
        return seconds;
    }

    /// <summary>Frames as fast as the work allows: the host's own loop polls once per frame.</summary>
    static void RunUntil(HeadlessRunner runner, Func<bool> condition)
    {
        var deadline = DateTime.UtcNow.AddMinutes(5);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("the host did not finish");
            runner.Step(1.0 / 60);
        }
    }

    static double CurlAndXz(string root, IReadOnlyList<BundlePlan> plans, string baseUrl)
    {
        var dir = Directory.CreateDirectory(Path.Combine(root, "curl")).FullName;
        var size = new byte[8];
        var sw = Stopwatch.StartNew();
        foreach (var p in plans)
        {
            var file = Path.Combine(dir, "x.lzma");
            Run("curl", "-s", "-o", file, baseUrl + AssetCaching.AppendHash(p.name, p.hash));
            // xz reads the common layout, whose size field is little-endian.
            using (var f = new FileStream(file, FileMode.Open, FileAccess.ReadWrite))
            {
                f.Position = 5;
                f.ReadExactly(size);
                long n = BinaryPrimitives.ReadInt64BigEndian(size);
                BinaryPrimitives.WriteInt64LittleEndian(size, n);
                f.Position = 5;
                f.Write(size);
            }
            Run("xz", "--format=lzma", "-d", "-f", "-k", file);
        }
        return sw.Elapsed.TotalSeconds;
    }

    static void Run(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{file} failed: {p.StandardError.ReadToEnd()}");
    }

    static void ClearMemoryFigures(TextWriter output)
    {
        var runner = new HeadlessRunner();
        ResLoader.assets.Clear();
        for (int i = 0; i < 5000; i++)
        {
            var a = new Asset(new ResInfo($"a/{i}.ab", "h", 1, null, 0, 1));
            a.OnLoad(new TextAsset("x"));
            a.MarkLoaded();
            a.autoCollect = i % 2 == 0;
            ResLoader.assets[a.path] = a;
        }
        var stamp = Stopwatch.StartNew();
        ResLoader.ClearMemory(30, false);
        double first = stamp.Elapsed.TotalMilliseconds;
        runner.clock.Advance(31);
        stamp.Restart();
        ResLoader.ClearMemory(30, false);
        double second = stamp.Elapsed.TotalMilliseconds;
        output.WriteLine($"ClearMemory over 5,000 loaded assets: {first:F2} ms stamping, {second:F2} ms releasing {5000 - ResLoader.assets.Count}");
    }
}
