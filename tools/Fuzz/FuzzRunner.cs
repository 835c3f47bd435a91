using System.Security.Cryptography;
using System.Text;

namespace Fuzz;

/// <summary>What one target did in one run.</summary>
public sealed record FuzzReport(string target, long iterations, IReadOnlyList<Failure> failures);

/// <summary>One kind of failure, with the first input that showed it. Failures of the same exception type thrown
/// from the same place count once.</summary>
public sealed record Failure(string target, string kind, string message, byte[] input)
{
    public string id => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(target + "\n" + kind)))[..12];
}

/// <summary>Runs a target on mutated seeds for a time or a number of inputs. The inputs run on a thread of their
/// own, so that one that hangs the reader is reported as a hang instead of stopping the run.</summary>
public sealed class FuzzRunner(FuzzTarget target, SeedFiles seeds, string workFolder)
{
    public FuzzReport Run(TimeSpan duration, int seed, long maxIterations = long.MaxValue)
    {
        var corpus = target.Seeds(seeds).ToList();
        if (corpus.Count == 0) throw new InvalidOperationException($"the target {target.name} has no seeds");
        var failures = new Dictionary<string, Failure>();
        var mutator = new Mutator(new Random(seed));
        using var worker = new Worker(target, workFolder);

        // The seeds themselves must pass: a failing seed is a fault of the reader or of the content tool.
        var inputs = corpus.Select(c => (byte[])c.Clone()).Concat(Endless(corpus, mutator));
        long iterations = 0;
        var until = DateTime.UtcNow + duration;
        foreach (var input in inputs)
        {
            if (iterations >= maxIterations || (iterations >= corpus.Count && DateTime.UtcNow >= until)) break;
            iterations++;
            var outcome = worker.Run(input, target.hangAfter);
            if (outcome == null) continue;
            var failure = new Failure(target.name, outcome.Value.kind, outcome.Value.message, input);
            failures.TryAdd(failure.kind, failure);
            if (outcome.Value.kind == Worker.Hang) break;
        }
        return new FuzzReport(target.name, iterations, failures.Values.ToList());
    }

    /// <summary>Runs one input; its failure, or none.</summary>
    public Failure? Check(byte[] input)
    {
        // Some targets take what they need besides the input (an old catalogue) from their seeds.
        _ = target.Seeds(seeds).ToList();
        using var worker = new Worker(target, workFolder);
        var outcome = worker.Run(input, target.hangAfter);
        return outcome == null ? null : new Failure(target.name, outcome.Value.kind, outcome.Value.message, input);
    }

    IEnumerable<byte[]> Endless(List<byte[]> corpus, Mutator mutator)
    {
        var random = new Random(corpus.Count);
        while (true)
        {
            var seed = corpus[random.Next(corpus.Count)];
            yield return mutator.Mutate(seed, corpus, target.isText);
        }
    }

    /// <summary>The thread the inputs run on.</summary>
    sealed class Worker : IDisposable
    {
        public const string Hang = "hang";

        readonly FuzzTarget target;
        readonly Thread thread;
        readonly SemaphoreSlim go = new(0), done = new(0);
        byte[]? input;
        (string kind, string message)? outcome;
        bool stop;

        public Worker(FuzzTarget target, string workFolder)
        {
            this.target = target;
            Exception? failed = null;
            thread = new Thread(() =>
            {
                try { target.Prepare(workFolder); }
                catch (Exception e) { failed = e; }
                done.Release();
                if (failed == null) Loop();
            }, 16 << 20)
            { IsBackground = true, Name = "fuzz " + target.name };
            thread.Start();
            done.Wait();
            if (failed != null) throw new InvalidOperationException($"the target {target.name} cannot start: {failed.Message}", failed);
        }

        public (string kind, string message)? Run(byte[] data, TimeSpan hangAfter)
        {
            input = data;
            go.Release();
            if (!done.Wait(hangAfter)) return (Hang, $"the input ran for more than {hangAfter.TotalSeconds:0} s");
            return outcome;
        }

        void Loop()
        {
            while (true)
            {
                go.Wait();
                if (stop) return;
                outcome = null;
                long before = GC.GetAllocatedBytesForCurrentThread();
                try
                {
                    target.Run(input!);
                    long taken = GC.GetAllocatedBytesForCurrentThread() - before;
                    if (taken > target.AllocationBudget(input!.Length))
                        outcome = ("allocation", $"{taken} bytes allocated for an input of {input.Length} bytes");
                }
                catch (Exception e)
                {
                    outcome = (Kind(e), $"{e.GetType().Name}: {e.Message}\n{e.StackTrace}");
                }
                done.Release();
            }
        }

        /// <summary>The exception type and the innermost frame of the system's own code.</summary>
        static string Kind(Exception e)
        {
            var frame = e.StackTrace?.Split('\n').Select(l => l.Trim())
                .FirstOrDefault(l => l.StartsWith("at Engine.", StringComparison.Ordinal) || l.StartsWith("at Host.", StringComparison.Ordinal)
                    || l.StartsWith("at Fuzz.", StringComparison.Ordinal));
            if (frame != null && frame.IndexOf(" in ", StringComparison.Ordinal) is > 0 and var cut) frame = frame[..cut];
            return $"{e.GetType().Name} {frame}";
        }

        /// <summary>Ends the thread; one that hangs in an input stays behind until the process ends.</summary>
        public void Dispose()
        {
            stop = true;
            go.Release();
        }
    }
}
