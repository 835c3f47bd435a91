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
    public static TimeSpan DefaultWarmup => Smoke.On ? TimeSpan.FromMilliseconds(50) : TimeSpan.FromSeconds(1.5);

    /// <summary>A timed round runs an action this long at least, so the timer's grain does not show.</summary>
    static readonly TimeSpan RoundTime = TimeSpan.FromMilliseconds(5);

    /// <summary>A row to time, with untimed work before each of its rounds (switching a scene on, say). A row that
    /// uses up what it was prepared with runs once per round.</summary>
    public sealed record Row(Action run, Action? prepare = null, bool once = false);

    /// <summary>Per row the median seconds of one run and the bytes one run allocated on this thread.</summary>
    public static Result[] Interleaved(int rounds, params Action[] rows) => Interleaved(rounds, DefaultWarmup, rows.Select(r => new Row(r)).ToArray());

    public static Result[] Interleaved(int rounds, params Row[] rows) => Interleaved(rounds, DefaultWarmup, rows);

    public static Result[] Interleaved(int rounds, TimeSpan warmup, params Row[] rows)
    {
        var repeats = new int[rows.Length];
        if (Smoke.On) (rounds, warmup) = (1, TimeSpan.Zero);
        for (int r = 0; r < rows.Length; r++) repeats[r] = WarmUp(rows[r], warmup / rows.Length);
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

    /// <summary>One timed run with no warm-up, for a caller that interleaves and warms up its rows itself.</summary>
    public static Result Once(Action action)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        action();
        return new Result(Stopwatch.GetElapsedTime(start).TotalSeconds, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    /// <summary>Runs the row for the warm-up time; how many runs make one timed round.</summary>
    static int WarmUp(Row row, TimeSpan warmup)
    {
        var watch = Stopwatch.StartNew();
        int runs = 0;
        double running = 0;
        if (!row.once) row.prepare?.Invoke();
        do
        {
            if (row.once) row.prepare?.Invoke();
            long start = Stopwatch.GetTimestamp();
            row.run();
            running += Stopwatch.GetElapsedTime(start).TotalSeconds;
            runs++;
        } while (watch.Elapsed < warmup || runs < 2);
        if (row.once) return 1;
        return (int)Math.Clamp(Math.Ceiling(RoundTime.TotalSeconds / (running / runs)), 1, 1_000_000);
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
