namespace Engine;

/// <summary>The engine's clocks: real time since start-up, and the game clock that time scale slows or pauses.</summary>
public static class Time
{
    static IClock clock = new SystemClock();
    static double clockStart;
    static double lastReal;
    static double gameTime;
    static double fixedGameTime;
    static double unscaledGameTime;
    static float frameDelta;
    static float frameUnscaledDelta;
    static bool inFixedStep;

    public const float fixedDeltaTime = 0.02f;
    /// <summary>Longest game-clock step of one frame, so a stall does not run a burst of fixed ticks.</summary>
    public const float maximumDeltaTime = 1f / 3f;

    internal static IClock Clock => clock;

    public static float realtimeSinceStartup => (float)(clock.Seconds - clockStart);
    public static double realtimeSinceStartupAsDouble => clock.Seconds - clockStart;
    public static float time => (float)(inFixedStep ? fixedGameTime : gameTime);
    public static float unscaledTime => (float)unscaledGameTime;
    public static float fixedTime => (float)fixedGameTime;
    public static float deltaTime => inFixedStep ? fixedDeltaTime : frameDelta;
    public static float unscaledDeltaTime => frameUnscaledDelta;
    public static float timeScale { get; set; } = 1f;
    public static int frameCount { get; private set; }
    public static bool inFixedTimeStep => inFixedStep;

    /// <summary>Starts the clocks again from zero on the given real-time source.</summary>
    internal static void Reset(IClock source)
    {
        clock = source;
        clockStart = source.Seconds;
        lastReal = 0;
        gameTime = fixedGameTime = unscaledGameTime = 0;
        frameDelta = frameUnscaledDelta = 0f;
        timeScale = 1f;
        frameCount = 0;
        inFixedStep = false;
    }

    internal static void BeginFrame()
    {
        double now = realtimeSinceStartupAsDouble;
        double real = Math.Max(0, now - lastReal);
        lastReal = now;
        frameCount++;
        frameUnscaledDelta = (float)real;
        frameDelta = (float)(Math.Min(real, maximumDeltaTime) * timeScale);
        gameTime += frameDelta;
        unscaledGameTime += real;
    }

    /// <summary>Whether another fixed tick is due; moves the fixed clock by one step when it is.</summary>
    internal static bool NextFixedStep()
    {
        if (fixedGameTime + fixedDeltaTime > gameTime + 1e-9) return false;
        fixedGameTime += fixedDeltaTime;
        return true;
    }

    internal static void EnterFixed(bool on) => inFixedStep = on;
}
