namespace Engine.Tests.Networking;

static class RealTime
{
    /// <summary>Steps frames until the condition holds, giving background threads real time between frames;
    /// throws after <paramref name="seconds"/> of wall-clock time.</summary>
    public static void RunUntilReal(this HeadlessRunner runner, Func<bool> condition, double seconds = 5)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        runner.RunUntil(() =>
        {
            if (condition()) return true;
            if (DateTime.UtcNow > deadline) throw new TimeoutException("The condition did not hold in time.");
            Thread.Sleep(1);
            return false;
        }, int.MaxValue);
    }
}
