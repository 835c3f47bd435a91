namespace Engine;

/// <summary>Runs the main loop without a window on a clock that moves only when a frame is stepped.</summary>
public sealed class HeadlessRunner
{
    public ManualClock clock { get; } = new();

    /// <summary>Starts a fresh engine: no nodes, no scenes, clocks at zero.</summary>
    public HeadlessRunner(int width = 1280, int height = 720)
    {
        MainLoop.Reset(clock);
        Screen.SetSize(width, height);
    }

    /// <summary>Advances real time by <paramref name="dt"/> seconds and runs one frame.</summary>
    public void Step(double dt = 1.0 / 60)
    {
        clock.Advance(dt);
        MainLoop.Step();
    }

    public void RunFrames(int frames, double dt = 1.0 / 60)
    {
        for (int i = 0; i < frames; i++) Step(dt);
    }

    /// <summary>Steps frames of <paramref name="dt"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void RunFor(double seconds, double dt = 1.0 / 60)
    {
        int frames = (int)Math.Ceiling(seconds / dt - 1e-9);
        RunFrames(frames, dt);
    }

    /// <summary>Steps frames until the condition holds or the frame limit is reached; whether it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000, double dt = 1.0 / 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(dt);
        }
        return condition();
    }

    /// <summary>Steps frames until the condition holds, for work that takes real time (network, files, threads):
    /// a millisecond of real time passes between frames. Whether it held within <paramref name="timeoutSeconds"/>.</summary>
    public bool RunUntilReal(Func<bool> condition, double timeoutSeconds = 10, double dt = 1.0 / 60)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (DateTime.UtcNow < deadline)
        {
            if (condition()) return true;
            Step(dt);
            Thread.Sleep(1);
        }
        return condition();
    }
}
