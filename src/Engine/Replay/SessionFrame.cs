namespace Engine.Replay;

/// <summary>What one frame of a session was fed: the clock's step, the screen size and the input reported since the
/// frame before (the pointer, its buttons, the keys held, the wheel and the typed text).</summary>
public sealed record SessionFrame
{
    public double step;
    public int width, height;
    public float mouseX, mouseY;
    /// <summary>Bit <c>b</c> set while mouse button <c>b</c> is down.</summary>
    public int buttons;
    public KeyCode[] keys = [];
    public float scrollX, scrollY;
    public string text = "";

    /// <summary>The raw input the platform reported since the last frame, as the next frame will read it.</summary>
    internal static SessionFrame Capture(double step)
    {
        // Rounded as the file keeps it, so the recorded game and the replayed one see the same times.
        var f = new SessionFrame { step = Math.Round(step, 6), width = Screen.width, height = Screen.height };
        Input.CaptureRaw(f);
        return f;
    }

    /// <summary>Reports this frame's screen size and input, as the platform would before the frame.</summary>
    internal void Feed()
    {
        Screen.SetSize(width, height);
        Input.FeedRaw(this);
    }
}
