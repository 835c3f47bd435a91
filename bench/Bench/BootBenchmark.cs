using System.Diagnostics;
using Content.Build;
using Content.Serve;
using Engine;
using game;
using Host.Boot;
using Host.Resources;

namespace Bench;

public sealed class BootBenchmark : IBenchmark
{
    public string Name => "boot";
    public string Description => "process start to \"game ready\", headless, cold and warm cache over loopback; time per boot step";

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("bootbench").FullName;
        try
        {
            var game = Path.Combine(RepoRoot(), "game");
            var outDir = Path.Combine(root, "out");
            using (var signer = Signer.LoadOrCreate(Path.Combine(outDir, "keys", "k.pem")))
                new ContentBuilder(game, outDir, ContentManifest.Load(game), TextWriter.Null).Build(signer);
            using var server = new ResourceServer(Path.Combine(outDir, "remote"));
            var shipped = Path.Combine(outDir, "shipped");

            var player = Path.Combine(AppContext.BaseDirectory, "player.dll");
            if (File.Exists(player))
            {
                var data = Path.Combine(root, "process-data");
                double cold = ProcessToReady(player, data, shipped, server.BaseUrl);
                var warm = Enumerable.Range(0, 3).Select(_ => ProcessToReady(player, data, shipped, server.BaseUrl)).Min();
                output.WriteLine($"player process to \"game ready\": cold cache {cold:F2} s, warm cache {warm:F2} s (best of 3)");
            }
            else output.WriteLine("player.dll is not beside the benchmark; process timings skipped");

            var stepData = Path.Combine(root, "steps-data");
            output.WriteLine("boot steps, in process, cold cache:");
            Steps(output, stepData, shipped, server.BaseUrl);
            output.WriteLine("boot steps, in process, warm cache:");
            Steps(output, stepData, shipped, server.BaseUrl);
            output.WriteLine("(the splash waits 2.5 s of game time by design before the boot scene starts)");
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    static double ProcessToReady(string player, string data, string shipped, string url)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { player, "--headless", "--data", data, "--shipped", shipped, "--remote", url }) psi.ArgumentList.Add(a);
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource();
        p.OutputDataReceived += (_, e) => { if (e.Data?.Contains("game ready") == true) ready.TrySetResult(); };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        bool ok = ready.Task.Wait(TimeSpan.FromMinutes(2));
        double seconds = sw.Elapsed.TotalSeconds;
        p.Kill(entireProcessTree: true);
        p.WaitForExit();
        if (!ok) throw new TimeoutException("the player never said \"game ready\"");
        return seconds;
    }

    /// <summary>Runs the boot in this process on real time and notes when each step is first seen done.</summary>
    static void Steps(TextWriter output, string data, string shipped, string url)
    {
        bool ready = false;
        void OnLog(string m, string _, LogType t) { if (m.Contains("game ready")) ready = true; }
        MainLoop.Reset(new SystemClock());
        // A second run starts like a new process: nothing of the first run's loader, package or console state.
        ResLoader.Forget();
        BuildinAssetManager.Forget();
        AndroidAssetLoader.Forget();
        Host.Util.Singleton<Host.Diag.OutPutPanel>.ForgetInstance();
        Directory.CreateDirectory(data);
        Application.persistentDataPath = data;
        Application.streamingAssetsPath = shipped;
        AssetCaching.ForgetPaths();
        Config.remoteResUrl = url;
        AssetCaching.ResetRemoteRoot();
        Application.logMessageReceived += OnLog;
        var milestones = new (string name, Func<bool> done)[]
        {
            ("splash and package index", () => SceneControl.activeSceneName == Scenes.Root && BuildinAssetManager.isReady),
            ("loader cleaning", () => ResLoader.handle != null && !ResLoader.isCleaning),
            ("local catalogue", () => ResLoader.assetbundlePathDictionary != null),
            ("loading view", () => SceneNode.Find("LoadingView") != null),
            ("remote catalogue, scripts", () => Vyn.Core.env != null && Vyn.Core.env.ptr != 0),
            ("root script to game ready", () => ready),
        };
        var times = new double[milestones.Length];
        var sw = Stopwatch.StartNew();
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
        int next = 0;
        while (next < milestones.Length && sw.Elapsed < TimeSpan.FromMinutes(2))
        {
            MainLoop.Step();
            while (next < milestones.Length && milestones[next].done()) times[next++] = sw.Elapsed.TotalSeconds;
            Thread.Sleep(1);
        }
        Application.logMessageReceived -= OnLog;
        Host.Diag.OutPutPanel.ins.UnRegister();
        double total = times[^1];
        double previous = 0;
        for (int i = 0; i < milestones.Length; i++)
        {
            double step = times[i] - previous;
            previous = times[i];
            output.WriteLine($"  {milestones[i].name,-28} {step,7:F3} s  {100 * step / total,5:F1} %");
        }
        output.WriteLine($"  {"total",-28} {total,7:F3} s");
        MainLoop.Reset(new SystemClock());
        AssetWriterThread.Destroy();
        AssetCaching.OnDestroy();
    }
}
