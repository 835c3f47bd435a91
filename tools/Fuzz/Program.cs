/*
 * Parses the options, builds seed inputs from a content folder and drives the chosen targets in
 * one of four modes. AFL, replay and seed writing each return early, tested in that order, so the
 * first one requested wins; otherwise each selected target gets a timed run of mutated seeds.
 * FuzzRunner does the running and hands back one failure per kind, which the loop here writes to
 * disk. The exit code is 2 for a bad command line, 1 for failures found or a file error caught
 * here, and 0 otherwise.
 */
using Fuzz;
using Fuzz.Targets;

const string usage = """
    usage: fuzz [options]

    Mutates inputs taken from a build of the demo game and feeds them to every reader of outside data,
    reporting per reader the inputs tried and the failures found. A failure is an exception the reader must
    not let out, an answer against its contract, more memory than the input can justify, or a hang. The first
    input of every failure is written to the output folder; copy it to tests/Fuzz.Tests/Found/TARGET/ to
    keep it as a test case.

      --seconds N     time per target (default 60)
      --seed N        seed of the mutations (default: from the clock); the same seed gives the same inputs
      --target NAME   only this target; may be repeated
      --game DIR      the content folder to take seeds from (default: game/ of the repository)
      --out DIR       where failing inputs go (default: out/fuzz)
      --list          list the targets
      --edges         also report the edges of the readers each target reached (needs the instrumented build
                      that scripts/fuzz.sh --coverage makes)
      --write-seeds DIR  write the seeds of the --target into DIR and stop (the starting corpus for AFL)
      --afl NAME      run the target NAME under AFL (scripts/fuzz.sh --coverage starts it so)
      --replay DIR    run the --target on every file in DIR (AFL's queue, say) and report failures and edges
    """;

double seconds = 60;
int seed = Environment.TickCount;
var only = new List<string>();
string? game = null, output = null, seedFolder = null, afl = null, replay = null;
bool edges = false;
var targets = AllTargets.Create();
try
{
    for (int i = 0; i < args.Length; i++)
    {
        string a = args[i];
        // Moves i onto the value, so the loop's own i++ then steps past it: for "--seed 7" at i =
        // 0 it returns args[1] and leaves i at 1, and parsing resumes at 2.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
        switch (a)
        {
            case "-h" or "--help": Console.WriteLine(usage); return 0;
            case "--list":
                foreach (var t in targets) Console.WriteLine($"{t.name,-15}{t.description}");
                return 0;
            case "--seconds": seconds = double.TryParse(Value(), out var s) && s > 0 ? s : throw new ArgumentException("--seconds needs a positive number"); break;
            case "--seed": seed = int.TryParse(Value(), out var n) ? n : throw new ArgumentException("--seed needs a whole number"); break;
            case "--target": only.Add(Value()); break;
            case "--game": game = Value(); break;
            case "--out": output = Value(); break;
            case "--edges": edges = true; break;
            case "--write-seeds": seedFolder = Value(); break;
            case "--replay": replay = Value(); break;
            // Joining the list puts this name through the check below, so the later Single call
            // finds a target.
            case "--afl": afl = Value(); only.Add(afl); break;
            default: throw new ArgumentException($"unknown option '{a}'");
        }
    }
    // Checked once parsing is over, so a misspelt name ends with code 2 before the costly seed
    // build instead of quietly selecting nothing.
    foreach (var name in only)
        if (!targets.Any(t => t.name == name)) throw new ArgumentException($"no target '{name}'; --list lists them");
}
catch (ArgumentException e)
{
    Console.Error.WriteLine($"fuzz: {e.Message}");
    return 2;
}

try
{
    // Must come before Clear and Edges, which go straight through the map's pointer; a map already
    // set is kept.
    CoverageMap.Install();
    game ??= Path.Combine(RepoRoot(), "game");
    output ??= Path.Combine(RepoRoot(), "out", "fuzz");
    using var seeds = new SeedFiles(game);
    var work = Directory.CreateTempSubdirectory("fuzz-work").FullName;
    if (afl != null)
    {
        AflTarget.Run(targets.Single(t => t.name == afl), seeds, work);
        return 0;
    }
    if (replay != null)
    {
        // An empty list selects nothing here, whereas the timed run below takes it to mean all
        // targets.
        foreach (var target in targets.Where(t => only.Contains(t.name)))
        {
            CoverageMap.Clear();
            var runner = new FuzzRunner(target, seeds, work);
            var files = Directory.GetFiles(replay).Where(f => !f.EndsWith(".state", StringComparison.Ordinal)).ToList();
            // Count runs the files at once, so the map is filled before Edges is read in the next
            // statement.
            int failures = files.Count(f => runner.Check(File.ReadAllBytes(f)) != null);
            Console.WriteLine($"{target.name,-15}{files.Count,10} inputs  {failures} failures  {CoverageMap.Edges()} edges");
        }
        return 0;
    }
    if (seedFolder != null)
    {
        foreach (var target in targets.Where(t => only.Contains(t.name)))
            Console.WriteLine($"{target.name}: {AflTarget.WriteSeeds(target, seeds, Path.Combine(seedFolder, target.name))} seeds");
        return 0;
    }
    // Sums distinct kinds of failure, not failing inputs.
    int failed = 0;
    Console.WriteLine($"seed {seed}, {seconds:0.#} s per target");
    foreach (var target in targets.Where(t => only.Count == 0 || only.Contains(t.name)))
    {
        // The map accumulates over inputs, so without this a target's count would include edges
        // reached by the ones before it.
        if (edges) CoverageMap.Clear();
        // Each target starts from the same seed, so its input sequence doesn't depend on which
        // others are selected; the time only decides how far it gets.
        var report = new FuzzRunner(target, seeds, work).Run(TimeSpan.FromSeconds(seconds), seed);
        Console.WriteLine($"{report.target,-15}{report.iterations,10} inputs  {report.failures.Count} failures"
            + (edges ? $"  {CoverageMap.Edges()} edges" : ""));
        foreach (var f in report.failures)
        {
            var folder = Directory.CreateDirectory(Path.Combine(output, f.target)).FullName;
            // The id hashes target and kind, so the same failure in a later run overwrites its
            // earlier files instead of piling up.
            var file = Path.Combine(folder, f.id + ".bin");
            File.WriteAllBytes(file, f.input);
            File.WriteAllText(Path.ChangeExtension(file, ".txt"), f.kind + "\n" + f.message + "\n");
            // Only the message's first line is shown; for an exception, the stack trace after it
            // is in the .txt file.
            Console.WriteLine($"  {f.kind}\n    {f.message.Split('\n')[0]}\n    input: {file}");
        }
        failed += report.failures.Count;
    }
    try { Directory.Delete(work, true); } catch (IOException) { }
    return failed == 0 ? 0 : 1;
}
catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
{
    // A folder that is not there or cannot be written is a failure of the run, not of its command line.
    Console.Error.WriteLine($"fuzz: {e.Message}");
    return 1;
}

static string RepoRoot()
{
    // Climbs from the program's own folder, so the default paths don't depend on where the command
    // is started unless no parent holds the solution file.
    for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
        if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
    return Directory.GetCurrentDirectory();
}
