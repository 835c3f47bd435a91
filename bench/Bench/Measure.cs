using System.Diagnostics;

namespace Bench;

/// <summary>Times actions that are too coarse or too stateful for BenchmarkDotNet (frames, windows, processes):
/// every row is warmed up for a stretch of time, so the JIT has optimised it before it counts, then the rows run
/// interleaved round after round, so a busy moment of the machine weighs on all of them alike, and each row's
/// figure is the median of its rounds.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianSeconds, long AllocatedBytesPerRun);

    /// <summary>Long enough for the JIT to move hot code to its optimised tier.</summary>
    public static readonly TimeSpan DefaultWarmup = TimeSpan.FromSeconds(1.5);

    /// <summary>A timed round runs an action this long at least, so the timer's grain does not show.</summary>
    static readonly TimeSpan RoundTime = TimeSpan.FromMilliseconds(5);

    /// <summary>A row to time, with untimed work before each of its rounds (switching a scene on, say).</summary>
    public sealed record Row(Action run, Action? prepare = null);

    /// <summary>Per row the median seconds of one run and the bytes one run allocated on this thread.</summary>
    public static Result[] Interleaved(int rounds, params Action[] rows) => Interleaved(rounds, DefaultWarmup, rows.Select(r => new Row(r)).ToArray());

    public static Result[] Interleaved(int rounds, params Row[] rows) => Interleaved(rounds, DefaultWarmup, rows);

    public static Result[] Interleaved(int rounds, TimeSpan warmup, params Row[] rows)
    {
        var repeats = new int[rows.Length];
        for (int r = 0; r < rows.Length; r++)
        {
            rows[r].prepare?.Invoke();
            repeats[r] = WarmUp(rows[r].run, warmup / rows.Length);
        }
        var times = new double[rows.Length][];
        var allocated = new long[rows.Length];
        for (int r = 0; r < rows.Length; r++) times[r] = new double[rounds];
        for (int round = 0; round < rounds; round++)
            for (int k = 0; k < rows.Length; k++)
            {
                // The order rotates, so no row always runs right after the same other one.
                int r = (k + round) % rows.Length;
                var run = rows[r].run;
                rows[r].prepare?.Invoke();
                long before = GC.GetAllocatedBytesForCurrentThread();
                long start = Stopwatch.GetTimestamp();
                for (int i = 0; i < repeats[r]; i++) run();
                times[r][round] = Stopwatch.GetElapsedTime(start).TotalSeconds / repeats[r];
                allocated[r] += GC.GetAllocatedBytesForCurrentThread() - before;
            }
        var results = new Result[rows.Length];
        for (int r = 0; r < rows.Length; r++) results[r] = new Result(Median(times[r]), allocated[r] / ((long)rounds * repeats[r]));
        return results;
    }

    public static Result Run(Action action, int rounds = 21) => Interleaved(rounds, [action])[0];

    /// <summary>Runs the action for the warm-up time; how many runs make one timed round.</summary>
    static int WarmUp(Action action, TimeSpan warmup)
    {
        var watch = Stopwatch.StartNew();
        int runs = 0;
        do
        {
            action();
            runs++;
        } while (watch.Elapsed < warmup || runs < 2);
        double perRun = watch.Elapsed.TotalSeconds / runs;
        return (int)Math.Clamp(Math.Ceiling(RoundTime.TotalSeconds / perRun), 1, 1_000_000);
    }

    public static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2;
    }

    public static string Micro(double seconds) => $"{seconds * 1e6:F1} µs";
    public static string Milli(double seconds) => $"{seconds * 1e3:F2} ms";
}
