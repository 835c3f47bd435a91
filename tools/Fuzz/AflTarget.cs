namespace Fuzz;

/// <summary>One target run by AFL: every input AFL sends goes through the same checks as in the blind runner,
/// and a failure leaves as an exception, which AFL keeps as a crash.</summary>
public static class AflTarget
{
    public static void Run(FuzzTarget target, SeedFiles seeds, string workFolder)
    {
        // Some targets take what they need besides the input (an old catalogue) from their seeds.
        _ = target.Seeds(seeds).ToList();
        target.Prepare(workFolder);
        SharpFuzz.Fuzzer.Run(stream =>
        {
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            var input = copy.ToArray();
            long before = GC.GetAllocatedBytesForCurrentThread();
            target.Run(input);
            long taken = GC.GetAllocatedBytesForCurrentThread() - before;
            if (taken > target.AllocationBudget(input.Length))
                throw new ContractBroken($"{taken} bytes allocated for an input of {input.Length} bytes");
        });
    }

    /// <summary>The target's seeds as files, the starting corpus AFL wants; inputs over AFL's 1 MB limit are left out.</summary>
    public static int WriteSeeds(FuzzTarget target, SeedFiles seeds, string folder)
    {
        Directory.CreateDirectory(folder);
        int n = 0;
        foreach (var seed in target.Seeds(seeds).Where(s => s.Length is > 0 and < (1 << 20)))
            File.WriteAllBytes(Path.Combine(folder, $"seed{n++:000}"), seed);
        return n;
    }
}
