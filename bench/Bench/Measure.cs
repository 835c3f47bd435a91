using System.Diagnostics;

namespace Bench;

/// <summary>Times an action: warm-up, then the median of several rounds, with the bytes it allocated.</summary>
public static class Measure
{
    public readonly record struct Result(double MedianSeconds, long AllocatedBytesPerRound);

    public static Result Run(Action round, int rounds = 21, int warmup = 3)
    {
        for (int i = 0; i < warmup; i++) round();
        var times = new double[rounds];
        long allocated = 0;
        for (int i = 0; i < rounds; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            round();
            times[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Array.Sort(times);
        return new Result(times[rounds / 2], allocated / rounds);
    }

    public static string Micro(double seconds) => $"{seconds * 1e6:F1} µs";
}
