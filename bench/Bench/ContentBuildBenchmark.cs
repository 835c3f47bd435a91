using System.Diagnostics;
using System.Runtime.InteropServices;
using Content.Build;

namespace Bench;

/// <summary>The demo's content build as the script author meets it: today's full build (an empty output folder)
/// side by side with a rebuild that finds nothing changed and one after an edited .ts file, published as the
/// live update does; each in the process (as the watcher builds) and as the command scripts/run.sh runs. Then
/// scripts/run.sh itself with nothing changed, from the command to the demo's "game ready" (logged as the first map
/// shows, the splash included).</summary>
public sealed class ContentBuildBenchmark : IBenchmark
{
    public string Name => "content-build";
    public string Description => "the demo's content build: full build against rebuilds with nothing changed and with one .ts edited and published (goal: under 0.5 s), in process and as the command; scripts/run.sh with nothing changed to the first map (goal: under 4 s)";

    const double EditGoal = 0.5;
    const double StartGoal = 4;
    static readonly int Rounds = Smoke.Rounds(5);

    public void Run(TextWriter output)
    {
        var root = Directory.CreateTempSubdirectory("contentbench").FullName;
        try
        {
            var game = Path.Combine(root, "game");
            foreach (var file in Directory.EnumerateFiles(Path.Combine(RepoRoot(), "game"), "*", SearchOption.AllDirectories))
            {
                var target = Path.Combine(game, Path.GetRelativePath(Path.Combine(RepoRoot(), "game"), file));
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(file, target);
            }
            // Maps at the size scripts/run.sh paints them; a smoke run paints them small.
            double scale = Smoke.Pick(1.0, 0.25);
            var kept = Path.Combine(root, "kept");
            var key = Path.Combine(root, "catalogue.pem");
            var hud = Path.Combine(game, "scripts", "game", "hud.ts");
            var original = File.ReadAllText(hud);
            int edits = 0;

            void Build(string into, bool remoteOnly)
            {
                var manifest = ContentManifest.Load(game);
                if (remoteOnly) manifest.version = ContentBuilder.NextVersion(into, manifest.version);
                using var signer = Signer.LoadOrCreate(key);
                new ContentBuilder(game, into, manifest, TextWriter.Null) { MapScale = scale, RemoteOnly = remoteOnly }.Build(signer);
            }
            void Edit() => File.WriteAllText(hud, original + $"\nexport const edit{edits++} = {edits};\n");
            void Command()
            {
                var psi = new ProcessStartInfo("dotnet", [Path.Combine(AppContext.BaseDirectory, "content.dll"), "build", game, "--out", kept,
                    "--map-scale", scale.ToString(System.Globalization.CultureInfo.InvariantCulture)])
                { RedirectStandardOutput = true };
                using var p = Process.Start(psi)!;
                p.StandardOutput.ReadToEnd();
                p.WaitForExit();
                if (p.ExitCode != 0) throw new InvalidOperationException($"content build ended with {p.ExitCode}");
            }

            var rows = new (string name, Action prepare, Action run)[]
            {
                ("full build (empty output folder)", () => { if (Directory.Exists(Path.Combine(root, "full"))) Directory.Delete(Path.Combine(root, "full"), true); },
                    () => Build(Path.Combine(root, "full"), false)),
                ("nothing changed", () => { }, () => Build(kept, false)),
                ("one .ts edited, published", Edit, () => Build(kept, true)),
                ("command, nothing changed", () => { }, Command),
                ("command, one .ts edited", Edit, Command),
            };
            Build(kept, false);
            var times = rows.Select(_ => new List<double>()).ToArray();
            // The first round warms the JIT and the system's file cache; it is not counted (nor run in a smoke run).
            for (int round = Smoke.On ? 0 : -1; round < Rounds; round++)
                for (int k = 0; k < rows.Length; k++)
                {
                    int r = (k + Math.Max(round, 0)) % rows.Length;
                    rows[r].prepare();
                    var clock = Stopwatch.StartNew();
                    rows[r].run();
                    if (round >= 0) times[r].Add(clock.Elapsed.TotalSeconds);
                }

            double full = Median(times[0]);
            output.WriteLine($"maps at {scale} of their size, {Rounds} rounds, median wall time");
            for (int r = 0; r < rows.Length; r++)
                output.WriteLine($"  {rows[r].name,-34} {Median(times[r]),7:F3} s  {Median(times[r]) / full,6:P0} of the full build");
            double edit = Median(times[2]);
            output.WriteLine($"goal: one .ts edited, rebuilt and published in under {EditGoal} s: {edit:F3} s, {(edit < EditGoal ? "met" : "missed")}");
            TimeStart(output, Path.Combine(root, "data"));
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

    /// <summary>scripts/run.sh on the repository's own output folders, after one start that brings them up to date.</summary>
    static void TimeStart(TextWriter output, string data)
    {
        if (Smoke.On)
        {
            output.WriteLine("scripts/run.sh: not started in a smoke run (it publishes the player and opens its window)");
            return;
        }
        using var display = VirtualDisplay.Open(1280, 800);
        StartToGameReady(data);
        var times = Enumerable.Range(0, 3).Select(_ => StartToGameReady(data)).ToList();
        double start = Median(times);
        output.WriteLine($"goal: scripts/run.sh with nothing changed to the first map in under {StartGoal} s: {start:F2} s " +
            $"(of 3: {string.Join(", ", times.Select(t => t.ToString("F2")))}), {(start < StartGoal ? "met" : "missed")}");
    }

    static double StartToGameReady(string data)
    {
        var psi = new ProcessStartInfo("bash", [Path.Combine(RepoRoot(), "scripts", "run.sh")])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["GAME_DATA"] = data;
        var clock = Stopwatch.StartNew();
        using var p = Process.Start(psi)!;
        var ready = new TaskCompletionSource<double>();
        // The player logs on standard error.
        void Look(object _, DataReceivedEventArgs e)
        {
            if (e.Data?.Contains("game ready") == true) ready.TrySetResult(clock.Elapsed.TotalSeconds);
        }
        p.OutputDataReceived += Look;
        p.ErrorDataReceived += Look;
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        Task.WaitAny([ready.Task, p.WaitForExitAsync()], TimeSpan.FromMinutes(5));
        // A terminate signal lets the script's exit trap stop the server and the player it started.
        if (!p.HasExited) kill(p.Id, 15);
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill(entireProcessTree: true);
        return ready.Task.IsCompleted ? ready.Task.Result : throw new TimeoutException("scripts/run.sh did not reach \"game ready\"");
    }

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted[sorted.Count / 2];
    }

    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }
}
