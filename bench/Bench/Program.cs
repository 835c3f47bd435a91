/*
 * Command line entry that finds the IBenchmark classes of this assembly by reflection and runs
 * those named, in name order. A failing benchmark is reported and the next one still runs. The
 * exit code is 0 for success, 1 if a benchmark threw and 2 for a missing or unknown name, while a
 * __workload call returns the code of RunChild instead.
 */
using System.Reflection;
using Bench;

// Has to come before the benchmarks are created, since their static fields may take their sizes
// from Smoke once.
Smoke.On = args.Contains("--smoke");
args = args.Where(a => a != "--smoke").ToArray();

if (args.Length == 4 && args[0] == "__workload") return ScriptWorkloadBenchmark.RunChild(args[1], args[2], int.Parse(args[3]));

var all = Assembly.GetExecutingAssembly().GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    // Asked for, the usage is the answer; without a benchmark named, it is the complaint.
    var to = args.Length == 0 ? Console.Error : Console.Out;
    to.WriteLine("usage: bench [--smoke] <name>... | all");
    to.WriteLine("Runs measurements and prints their figures; nothing is asserted.");
    to.WriteLine("--smoke runs each for one short round, to show it still runs to its figures (which then mean nothing).");
    to.WriteLine();
    foreach (var b in all) to.WriteLine($"  {b.Name,-24} {b.Description}");
    return args.Length == 0 ? 2 : 0;
}

var chosen = args.Contains("all") ? all : all.Where(b => args.Contains(b.Name)).ToList();
// Checked even beside "all", so "all foo" stops with code 2 before anything runs.
var unknown = args.Where(a => a != "all" && all.All(b => b.Name != a)).ToList();
if (unknown.Count > 0)
{
    Console.Error.WriteLine($"unknown benchmark: {string.Join(", ", unknown)} (bench --help lists them)");
    return 2;
}
var failed = new List<string>();
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    try
    {
        b.Run(Console.Out);
    }
    catch (Exception e)
    {
        // One benchmark that cannot reach its figures does not keep the others from theirs.
        Console.Error.WriteLine($"{b.Name} failed: {e}");
        failed.Add(b.Name);
    }
    Console.WriteLine();
}
if (failed.Count > 0) Console.Error.WriteLine($"failed: {string.Join(", ", failed)}");
return failed.Count > 0 ? 1 : 0;
