namespace Window.Tests;

/// <summary>Clicks with the real mouse, through xdotool, inside a window of this process or of another.</summary>
public static class Mouse
{
    /// <summary>A click at (x, y) in window pixels from the top-left corner.</summary>
    public static void ClickInOwnWindow(int x, int y) => ClickInWindowOf(Environment.ProcessId, x, y);

    /// <summary>A click at (x, y) in the window of process <paramref name="pid"/>, in pixels from its top-left corner.</summary>
    public static void ClickInWindowOf(int pid, int x, int y)
    {
        var id = WindowOf(pid);
        if (id.Length == 0) return;
        PlayerProcess.Run("xdotool", "mousemove", "--window", id, x.ToString(), y.ToString());
        Thread.Sleep(100);
        // Held for a moment, as a person clicks, so the press and the release fall in different frames.
        PlayerProcess.Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        PlayerProcess.Run("xdotool", "mouseup", "1");
    }

    /// <summary>The X window id of the process's window, waiting a few seconds for it to appear; empty when none did.</summary>
    public static string WindowOf(int pid)
    {
        string id = "";
        for (int i = 0; i < 50 && id.Length == 0; i++)
        {
            id = PlayerProcess.Run("xdotool", "search", "--pid", pid.ToString(), "--name", ".").Split('\n')[0].Trim();
            if (id.Length == 0) Thread.Sleep(100);
        }
        return id;
    }
}
