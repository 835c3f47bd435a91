using System.Diagnostics;
using System.Globalization;
using Content.Build;
using Content.Serve;

namespace Bench;

public sealed class BootBenchmark : IBenchmark
{
    public string Name => "boot";
    public string Description => "process start to \"game ready\", headless over loopback, cold and warm cache: the player as built and as published, and the same boot split into work, designed waiting and frame pacing (goal: work of a warm boot under 0.4 s)";

    static readonly int Rounds = Smoke.Rounds(5);

    /// <summary>
    /// The command turns a data folder into the arguments for dotnet; cold decides whether that
    /// folder is a new one for each start.
    /// </summary>
    sealed record BootRun(string name, bool cold, Func<string, string[]> command);

    /// <summary>
    /// One entry in totals per counted round, and per step name the times reported in those rounds.
    /// Print walks the steps in the order they were first added, which is the order the child
    /// reported them.
    /// </summary>
    sealed class Timing
    {
        public readonly List<double> totals = new();
        public readonly Dictionary<string, List<double>> steps = new();
    }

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
            var builtBootRun = Path.Combine(AppContext.BaseDirectory, "bootrun.dll");
            // Publishing takes a minute or more; a smoke run boots the player as built in its place.
            output.WriteLine(Smoke.On ? "smoke run: the player as built stands in for the published one" : "publishing the player and the boot runner as they ship (ReadyToRun)...");
            var publishedPlayer = Smoke.On ? player : Publish("src/Player/Player.csproj", Path.Combine(root, "player"), "player.dll");
            var bootRun = Smoke.On ? builtBootRun : Publish("bench/BootRun/BootRun.csproj", Path.Combine(root, "bootrun"), "bootrun.dll");
            Func<string, string[]> Player(string dll) => data => [dll, "--headless", "--data", data, "--shipped", shipped, "--remote", server.BaseUrl];
            Func<string, string[]> Boot(string dll, string pace) => data => [dll, data, shipped, server.BaseUrl, pace];

            var runs = new List<BootRun>
            {
                new("player as built, warm cache", false, Player(player)),
                new("player published, cold cache", true, Player(publishedPlayer)),
                new("player published, warm cache", false, Player(publishedPlayer)),
                new("paced as the player, warm", false, Boot(bootRun, "Paced")),
                new("frames unpaced, warm", false, Boot(bootRun, "Unpaced")),
                new("waits skipped too, warm", false, Boot(bootRun, "Skipped")),
                new("waits skipped too, cold", true, Boot(bootRun, "Skipped")),
                new("waits skipped, as built, warm", false, Boot(builtBootRun, "Skipped")),
                new("paced as the player, cold", true, Boot(bootRun, "Paced")),
                new("frames unpaced, cold", true, Boot(bootRun, "Unpaced")),
            };
            var timings = runs.Select(_ => new Timing()).ToArray();
            var warmData = Path.Combine(root, "warm");
            int fresh = 0;
            string DataFor(BootRun r) => r.cold ? Path.Combine(root, "cold" + fresh++) : warmData;

            // The first round fills the warm cache and the system's file cache; it is not counted (nor run in a smoke run).
            for (int round = Smoke.On ? 0 : -1; round < Rounds; round++)
                for (int k = 0; k < runs.Count; k++)
                {
                    int r = (k + Math.Max(round, 0)) % runs.Count;
                    var (total, steps) = Time(runs[r].command(DataFor(runs[r])));
                    if (round < 0) continue;
                    timings[r].totals.Add(total);
                    foreach (var (name, at) in steps)
                    {
                        if (!timings[r].steps.TryGetValue(name, out var list)) timings[r].steps[name] = list = new();
                        list.Add(at);
                    }
                }
            Print(output, runs, timings);
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    static void Print(TextWriter output, List<BootRun> runs, Timing[] timings)
    {
        double Total(int r) => Measure.Median(timings[r].totals);
        output.WriteLine($"process start to \"game ready\", median of {Rounds} interleaved rounds:");
        for (int r = 0; r < runs.Count; r++) output.WriteLine($"  {runs[r].name,-32} {Total(r),6:F3} s");
        double work = Total(5), designed = Total(4) - Total(5), pacing = Total(3) - Total(4);
        output.WriteLine($"warm boot as published: work {work:F3} s, designed waiting {designed:F3} s, frame pacing {pacing:F3} s (goal: work under 0.4 s)");
        output.WriteLine($"cold boot as published: work {Total(6):F3} s, frame pacing {Total(8) - Total(9):F3} s, paced {Total(8) / Total(9):F2}x unpaced (goal: at most 1.2x); warm boot as built (no ReadyToRun): work {Total(7):F3} s");
        output.WriteLine("(work: the boot with every delay of the design over within a few frames; designed waiting: what the");
        output.WriteLine(" splash, the boot's delayed calls and the demo's ready timer add; frame pacing: what 60 frames a second add)");
        foreach (int r in new[] { 5, 6, 8 })
        {
            output.WriteLine($"steps of the {(r == 8 ? "paced boot" : "work")}, {runs[r].name[^4..]} cache (seconds since process start, and each step's own):");
            double previous = 0;
            foreach (var (name, list) in timings[r].steps)
            {
                double at = Measure.Median(list);
                output.WriteLine($"  {name,-30} {at,7:F3} s  {at - previous,7:F3} s");
                previous = at;
            }
        }
    }

    /// <summary>Publishes a project as it ships, framework-dependent and compiled ahead (ReadyToRun); the path of its main file.</summary>
    static string Publish(string project, string folder, string file)
    {
        var psi = new ProcessStartInfo("dotnet", ["publish", Path.Combine(RepoRoot(), project), "-c", "Release", "-r", "linux-x64",
            "--self-contained", "false", "-o", folder, "-nologo", "-v", "q"])
        { RedirectStandardOutput = true, RedirectStandardError = true };
        using var p = Process.Start(psi)!;
        var log = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"publishing {project} failed:\n{log.Result}{errors.Result}");
        return Path.Combine(folder, file);
    }

    /// <summary>Starts a boot and waits for it to say "game ready"; the seconds from start, and the steps it reported.</summary>
    static (double total, List<(string, double)> steps) Time(string[] arguments)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in arguments) psi.ArgumentList.Add(a);
        var steps = new List<(string, double)>();
        var sw = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource<double>();
        var errors = new System.Text.StringBuilder();
        // The player logs to standard error, the boot runner prints its steps to standard output.
        void Line(string? line, bool error)
        {
            if (line == null) return;
            if (line.Contains("game ready") || line.StartsWith("ready\t")) ready.TrySetResult(sw.Elapsed.TotalSeconds);
            if (line.Split('\t') is ["step", var name, var at]) lock (steps) steps.Add((name, double.Parse(at, CultureInfo.InvariantCulture)));
            if (error) lock (errors) errors.AppendLine(line);
        }
        p.OutputDataReceived += (_, e) => Line(e.Data, false);
        p.ErrorDataReceived += (_, e) => Line(e.Data, true);
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Task.WaitAny([ready.Task, p.WaitForExitAsync()], TimeSpan.FromMinutes(2));
        if (!p.WaitForExit(200)) p.Kill(entireProcessTree: true);
        p.WaitForExit();
        bool ok = ready.Task.IsCompleted;
        if (!ok) lock (errors) throw new TimeoutException($"no \"game ready\" from {string.Join(' ', arguments)}\n{errors}");
        lock (steps) return (ready.Task.Result, steps.ToList());
    }

    /// <summary>
    /// Walks up from the folder of the running program until one holds GameHost.slnx, so it works
    /// at any build output depth inside the repository.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }
}
