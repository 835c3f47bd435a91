using System.Diagnostics;

namespace Engine;

/// <summary>The source of real time, in seconds.</summary>
public interface IClock
{
    double Seconds { get; }
}

public sealed class SystemClock : IClock
{
    readonly Stopwatch watch = Stopwatch.StartNew();
    public double Seconds => watch.Elapsed.TotalSeconds;
}

/// <summary>A clock that moves only when told to, for exact timing in tests.</summary>
public sealed class ManualClock : IClock
{
    double seconds;
    public double Seconds => Volatile.Read(ref seconds);
    public void Advance(double delta) => Volatile.Write(ref seconds, seconds + delta);
}
