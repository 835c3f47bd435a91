using System.Diagnostics;
using Content.Build;

namespace Bench;

/// <summary>The demo's content build as the script author meets it: today's full build (an empty output folder)
/// side by side with a rebuild that finds nothing changed and one after an edited .ts file, published as the
/// live update does; each in the process (as the watcher builds) and as the command scripts/run.sh runs.</summary>
public sealed class ContentBuildBenchmark : IBenchmark
{
    public string Name => "content-build";
    public string Description => "the demo's content build: full build against rebuilds with nothing changed and with one .ts edited and published (goal: under 0.5 s), in process and as the command";

    const double EditGoal = 0.5;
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
                    "--map-scale", scale.ToString(System.Globalization.CultureInfo.InvariantCulture)]) { RedirectStandardOutput = true };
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
        }
        finally
        {
            Directory.Delete(root, true);
        }
    }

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
