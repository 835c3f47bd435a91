/*
 * Works as two halves of one program. In the parent, Run has Child start the program again for
 * each workload and machine, and turns the answers into table rows. In the child, RunChild creates
 * the script environment, evaluates the script and prints two words, the median seconds and the
 * peak KiB, on standard output. That line is the whole protocol between the halves, so script
 * errors go to standard error and numbers are written and parsed in the invariant culture.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Vyn.Runtime;

namespace Bench;

/// <summary>Script-side work a game does, the same JavaScript on both machines: path finding, object churn, JSON,
/// string building, and the boot's evaluation of a 5 MB script bundle. Each machine and workload runs in a process of
/// its own, so that its peak memory is its own.</summary>
public sealed class ScriptWorkloadBenchmark : IBenchmark
{
    const int BundleBytes = 5 * 1024 * 1024;

    /// <summary>
    /// The name selects the script file, or the generated bundle, and what is the row's label. For
    /// the script files, rounds becomes the argument of the script's run function; it is not the
    /// number of timed measurements.
    /// </summary>
    static readonly (string name, string what, int rounds)[] s_workloads =
    [
        ("astar", "A* on a 256x256 grid", 3),
        ("churn", "1M small objects", 2),
        ("json", "JSON of 20,000 records", 3),
        ("strings", "string building", 2),
        ("bundle", "evaluate a 5 MB bundle", 1),
    ];

    public string Name => "script-workloads";
    public string Description => "game script work on Jint and V8 (A*, object churn, JSON, strings, 5 MB bundle): time, ratio, peak memory";

    public void Run(TextWriter output)
    {
        output.WriteLine($"{"workload",-24} {"Jint",10} {"V8",10} {"Jint / V8",10} {"peak Jint",10} {"peak V8",10}");
        foreach (var (name, what, rounds) in s_workloads)
        {
            var jint = Child("jint", name, Smoke.Rounds(rounds));
            var v8 = Child("v8", name, Smoke.Rounds(rounds));
            output.WriteLine($"{what,-24} {Ms(jint.seconds),10} {Ms(v8.seconds),10} {jint.seconds / v8.seconds,9:F1}x {jint.peakMiB,7} MiB {v8.peakMiB,6} MiB");
        }
        output.WriteLine("(median of 3 after a timed warm-up; the bundle is timed cold, on a fresh machine each time; peak is the process's)");
    }

    /// <summary>
    /// Starts the child, waits for it to end and parses its answer. A failing child throws here and
    /// so ends the whole table.
    /// </summary>
    static (double seconds, long peakMiB) Child(string machine, string workload, int rounds)
    {
        string self = typeof(ScriptWorkloadBenchmark).Assembly.Location;
        var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Under the dotnet host the process path is dotnet itself, which needs the assembly as its
        // first argument; an executable of the program's own takes the workload arguments
        // directly.
        if (!Environment.ProcessPath!.EndsWith(".dll") && Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") psi.ArgumentList.Add(self);
        foreach (var a in new[] { "__workload", machine, workload, rounds.ToString(CultureInfo.InvariantCulture) }) psi.ArgumentList.Add(a);
        // Smoke.On is static state of this process and does not reach the child by itself, so it
        // travels on the command line.
        if (Smoke.On) psi.ArgumentList.Add("--smoke");
        using var p = Process.Start(psi)!;
        string text = p.StandardOutput.ReadToEnd();
        string errors = p.StandardError.ReadToEnd();
        p.WaitForExit();
        var parts = text.Trim().Split(' ');
        // Exactly two words are accepted, so anything else printed to standard output by the child
        // counts as a failure. "0.125 204800" gives 0.125 s and, after the integer division below,
        // 200 MiB.
        if (p.ExitCode != 0 || parts.Length != 2) throw new InvalidOperationException($"workload {workload} on {machine} failed: {text}{errors}");
        return (double.Parse(parts[0], CultureInfo.InvariantCulture), long.Parse(parts[1], CultureInfo.InvariantCulture) / 1024);
    }

    /// <summary>The child's side: runs one workload on one machine and prints its median seconds and peak KiB.</summary>
    public static int RunChild(string machine, string workload, int rounds)
    {
        Jvm.jvm_select_machine(Encoding.UTF8.GetBytes(machine));
        double median;
        if (workload == "bundle")
        {
            // Built and encoded once before the clock starts, so the timing covers the evaluation
            // and not the generation of the text.
            byte[] bundle = Encoding.UTF8.GetBytes(Bundle());
            var times = new double[Smoke.Rounds(3)];
            for (int i = 0; i < times.Length; i++)
            {
                // A new environment for each time keeps the modules of the previous evaluation out
                // of this one. Creating and destroying it stay outside the timed span.
                nint env = Jvm.jvm_create(_ => { }, Fail);
                long start = Stopwatch.GetTimestamp();
                Eval(env, bundle);
                times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
                Jvm.jvm_destroy(env);
            }
            median = Measure.Median(times);
        }
        else
        {
            nint env = Jvm.jvm_create(_ => { }, Fail);
            // Defines the workload's functions untimed; the measured action below then only
            // evaluates the short call to run.
            Eval(env, Encoding.UTF8.GetBytes(Workload(workload)));
            byte[] run = Encoding.UTF8.GetBytes($"run({rounds})");
            median = ScriptHostBench.Median(() => Eval(env, run), rounds: 3);
            Jvm.jvm_destroy(env);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{median} {PeakKiB()}"));
        return 0;
    }

    /// <summary>
    /// Evaluates the code and turns a script exception into a host one, so that a failed workload
    /// is not reported as a fast one. The closing update lies inside the callers' timed spans too.
    /// </summary>
    static void Eval(nint env, byte[] code)
    {
        Jvm.jvm_evalstring(env, code, "workload.js"u8);
        if (Jvm.jvm_getexception(env) != 0) throw new InvalidOperationException("the workload script failed");
        Jvm.vyn_net_update();
    }

    /// <summary>
    /// Standard error keeps the text out of the two-word answer, and the parent adds it to its
    /// exception message.
    /// </summary>
    static void Fail(ReadOnlySpan<byte> text) => Console.Error.WriteLine(Encoding.UTF8.GetString(text));

    static string Workload(string name)
    {
        // Climbs from the program's directory to the root, so the scripts are found from any build
        // output folder below the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "bench", "Bench", "workloads", name + ".js");
            if (File.Exists(path)) return File.ReadAllText(path);
        }
        throw new FileNotFoundException($"bench/Bench/workloads/{name}.js was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>A script bundle as a game ships one: many modules of functions, classes and tables, defined at boot
    /// and mostly not run yet.</summary>
    static string Bundle()
    {
        // The loop tests the length only before a module, so the last one runs past the limit; the
        // spare 4096 characters hold it without growing the builder. The text is plain ASCII, so
        // its length in characters is also its length in UTF-8 bytes.
        var s = new StringBuilder(BundleBytes + 4096);
        // Here define only stores the factory and nothing calls it, so evaluating the bundle never
        // runs the module bodies.
        s.Append("var modules = {}; function define(id, deps, factory) { modules[id] = factory; }\n");
        for (int m = 0; s.Length < BundleBytes; m++)
        {
            s.Append("define('game/module").Append(m).Append("', ['require', 'exports'], function (require, exports) {\n");
            s.Append("    var table = { name: 'module").Append(m).Append("', items: [1, 2, 3, 4, 5], level: ").Append(m % 60).Append(" };\n");
            s.Append("    function Unit").Append(m).Append("(x, y) { this.x = x; this.y = y; this.hp = 100; }\n");
            s.Append("    Unit").Append(m).Append(".prototype.move = function (dx, dy) { this.x += dx; this.y += dy; return this.x * this.y; };\n");
            s.Append("    Unit").Append(m).Append(".prototype.hit = function (d) { this.hp = Math.max(0, this.hp - d); if (this.hp === 0) { this.onDie(); } };\n");
            s.Append("    class Panel").Append(m).Append(" { constructor(root) { this.root = root; this.open = false; } show() { this.open = true; return 'panel ' + table.name; } }\n");
            s.Append("    exports.Unit = Unit").Append(m).Append("; exports.Panel = Panel").Append(m).Append("; exports.table = table;\n");
            s.Append("    exports.format = function (v) { return table.name + ':' + v.toFixed(2) + ' [' + table.items.join(',') + ']'; };\n");
            s.Append("});\n");
        }
        return s.ToString();
    }

    /// <summary>
    /// Reads the kernel's high-water mark of resident memory, so a call late in the process still
    /// sees an earlier peak. The result is 0 if the line is absent.
    /// </summary>
    static long PeakKiB()
    {
        foreach (string line in File.ReadLines("/proc/self/status"))
        {
            // The slice drops the six characters of the label: "VmHWM: 204800 kB" leaves "204800
            // kB", whose first word is the number.
            if (line.StartsWith("VmHWM:")) return long.Parse(line[6..].Trim().Split(' ')[0], CultureInfo.InvariantCulture);
        }
        return 0;
    }

    static string Ms(double seconds) => $"{seconds * 1e3:F1} ms";
}
