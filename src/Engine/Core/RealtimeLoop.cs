using System.Diagnostics;

namespace Engine;

/// <summary>Steps the main loop on real time without a window, paced to the target frame rate.</summary>
public static class RealtimeLoop
{
    /// <summary>Runs frames until quit is requested or <paramref name="frameLimit"/> frames ran (0: no limit).</summary>
    public static int Run(int frameLimit)
    {
        var watch = Stopwatch.StartNew();
        int frames = 0;
        while (!Application.isQuitting && (frameLimit <= 0 || frames < frameLimit))
        {
            MainLoop.Step();
            frames++;
            double next = frames / (double)Math.Max(1, Application.targetFrameRate);
            double wait = next - watch.Elapsed.TotalSeconds;
            if (wait > 0) Thread.Sleep(TimeSpan.FromSeconds(wait));
        }
        return frames;
    }
}
