using System.Diagnostics;
using Engine;
using game;
using Host.Boot;
using Host.Resources;

namespace BootRun;

/// <summary>One boot in a process of its own, started by the boot benchmark: the player's start-up, then frames until
/// the demo says "game ready". Frames are paced as the player paces them, or run back to back, or run back to back on
/// a clock that also moves a tenth of a second each frame, so that every delay the design waits (the splash, delayed
/// calls, script timers) is over within a few frames and what is left is the work. Prints when each step was first
/// seen done, in seconds since the process started.</summary>
static class BootRun
{
    enum Pace { Paced, Unpaced, Skipped }

    /// <summary>The steps of the boot, each by the state that shows it done.</summary>
    static readonly (string name, Func<bool> done)[] Steps =
    [
        ("splash and package index", () => SceneControl.activeSceneName == Scenes.Root && BuildinAssetManager.isReady),
        ("loader cleaning", () => ResLoader.handle != null && !ResLoader.isCleaning),
        ("local catalogue", () => ResLoader.assetbundlePathDictionary != null),
        ("loading view", () => SceneNode.Find("LoadingView") != null),
        ("remote catalogue, scripts run", () => Vyn.Core.env != null && Vyn.Core.env.ptr != 0),
        ("script timers to game ready", () => ready),
    ];

    static bool ready;

    /// <summary>Arguments: data folder, shipped folder, remote address, and Paced, Unpaced or Skipped.</summary>
    static int Main(string[] args)
    {
        var started = Process.GetCurrentProcess().StartTime;
        double Since() => (DateTime.Now - started).TotalSeconds;
        var pace = Enum.Parse<Pace>(args[3]);
        var clock = new SkippingClock();
        MainLoop.Reset(clock);
        Application.persistentDataPath = args[0];
        Application.streamingAssetsPath = args[1];
        Config.remoteResUrl = args[2];
        AssetCaching.ResetRemoteRoot();
        Directory.CreateDirectory(Application.persistentDataPath);
        Screen.SetSize(1280, 720);
        Application.logMessageReceived += (m, _, _) => { if (m.Contains("game ready")) ready = true; };
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);

        var times = new double[Steps.Length];
        int next = 0;
        var frame = Stopwatch.StartNew();
        int frames = 0;
        while (next < Steps.Length)
        {
            MainLoop.Step();
            frames++;
            while (next < Steps.Length && Steps[next].done()) times[next++] = Since();
            if (pace == Pace.Skipped) clock.Skip(0.1);
            if (pace != Pace.Paced) continue;
            double wait = frames / (double)Math.Max(1, Application.targetFrameRate) - frame.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        for (int i = 0; i < Steps.Length; i++) Console.WriteLine($"step\t{Steps[i].name}\t{times[i]:R}");
        Console.WriteLine($"ready\t{times[^1]:R}");
        return 0;
    }

    /// <summary>Real time since the start, plus whatever was skipped.</summary>
    sealed class SkippingClock : IClock
    {
        readonly Stopwatch watch = Stopwatch.StartNew();
        double skipped;

        public double Seconds => watch.Elapsed.TotalSeconds + Volatile.Read(ref skipped);

        public void Skip(double seconds) => Volatile.Write(ref skipped, skipped + seconds);
    }
}
