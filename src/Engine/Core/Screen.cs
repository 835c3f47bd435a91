namespace Engine;

/// <summary>The size of the drawing surface in pixels; the window or the headless runner sets it.</summary>
public static class Screen
{
    public static int width { get; private set; } = 1280;
    public static int height { get; private set; } = 720;
    public static float dpi { get; internal set; } = 96f;

    /// <summary>The drawing surface now, at the frame rate the application aims for.</summary>
    public static ScreenResolution currentResolution => new(width, height, Application.targetFrameRate > 0 ? Application.targetFrameRate : 60);

    internal static void SetSize(int w, int h)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
    }
}
