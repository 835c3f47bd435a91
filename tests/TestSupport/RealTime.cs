using Engine;

namespace TestSupport;

public static class RealTime
{
    /// <summary>Steps frames, with real time between them for background threads, until the condition holds;
    /// fails the test, naming what it waited for, when it does not hold within <paramref name="seconds"/>.</summary>
    public static void RunUntilRealOrFail(this HeadlessRunner runner, Func<bool> condition, string what, double seconds = 10)
    {
        if (!runner.RunUntilReal(condition, seconds)) Assert.Fail($"timed out after {seconds} s waiting for {what}");
    }

    /// <summary>Waits on plain threads (no frames) until the condition holds, or fails the test.</summary>
    public static void WaitOrFail(Func<bool> condition, string what, double seconds = 10)
    {
        if (!SpinWait.SpinUntil(condition, TimeSpan.FromSeconds(seconds))) Assert.Fail($"timed out after {seconds} s waiting for {what}");
    }
}
