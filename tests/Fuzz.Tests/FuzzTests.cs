/*
 * Runs the fuzz targets as ordinary tests in two ways: fresh mutated inputs for two seconds per
 * target, and a replay of stored inputs through FuzzRunner.Check. Both theories find their target
 * by name and share one Seeds fixture, which xUnit creates once for the class.
 */
using Fuzz.Targets;

namespace Fuzz.Tests;

/// <summary>Every reader for a few seconds of mutated inputs on a fixed seed, and every failing input the fuzzer
/// ever found (Found/TARGET/*.bin, copied there from the output of scripts/fuzz.sh) run again.</summary>
public sealed class FuzzTests(Seeds seeds) : IClassFixture<Seeds>
{
    public static TheoryData<string> Targets => new(AllTargets.Create().Select(t => t.name));

    /// <summary>
    /// Single throws for an unknown or repeated name, so each folder under Found must be called
    /// exactly like a target.
    /// </summary>
    static FuzzTarget Target(string name) => AllTargets.Create().Single(t => t.name == name);

    /// <summary>
    /// Base64 lets a failing input be copied from the test log and saved as a .bin file.
    /// </summary>
    static string Describe(IEnumerable<Failure> failures) =>
        string.Join("\n\n", failures.Select(f => $"{f.kind}\n{f.message}\ninput (base64): {Convert.ToBase64String(f.input)}"));

    [Theory]
    [MemberData(nameof(Targets))]
    public void A_reader_holds_its_contract_for_a_few_seconds_of_mutated_inputs(string target)
    {
        var fuzzTarget = Target(target);
        var report = new FuzzRunner(fuzzTarget, seeds.files, seeds.work).Run(TimeSpan.FromSeconds(2), seed: 19);
        // Without a minimum count, a run that got through hardly any input would pass.
        Assert.True(report.iterations >= fuzzTarget.quickRunInputs, $"only {report.iterations} inputs ran");
        Assert.True(report.failures.Count == 0, Describe(report.failures));
    }

    public static TheoryData<string, string> Found
    {
        get
        {
            var data = new TheoryData<string, string>();
            var root = Path.Combine(AppContext.BaseDirectory, "Found");
            // The parent folder's name becomes the target and the ordinal sort keeps the cases in
            // a stable order.
            foreach (var file in Directory.EnumerateFiles(root, "*.bin", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
                data.Add(Path.GetFileName(Path.GetDirectoryName(file)!), Path.GetFileName(file));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Found))]
    public void An_input_that_once_failed_passes(string target, string file)
    {
        var input = File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Found", target, file));
        var failure = new FuzzRunner(Target(target), seeds.files, seeds.work).Check(input);
        Assert.True(failure == null, failure == null ? "" : Describe([failure]));
    }
}
