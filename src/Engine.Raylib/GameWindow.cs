using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The desktop window: feeds mouse, keys and text into the engine's input, steps the main loop
/// and draws each frame, until the window is closed, quit is requested or the frame limit is reached.</summary>
public static class GameWindow
{
    /// <summary>Raised each frame once it is drawn and before it is shown: the moment to read the screen.</summary>
    public static event Action? frameDrawn;

    /// <summary>Writes the frame drawn so far to a PNG file; call it from <see cref="frameDrawn"/>.</summary>
    public static void SaveScreenshot(string path)
    {
        var image = RL.LoadImageFromScreen();
        try
        {
            if (!RL.ExportImage(image, path)) throw new IOException($"The screenshot could not be written to '{path}'.");
        }
        finally { RL.UnloadImage(image); }
    }

    /// <summary>Runs the window; with a <paramref name="recorder"/>, on its clock, each frame recorded.</summary>
    public static int Run(int width, int height, string title, int frameLimit, Replay.SessionRecorder? recorder = null)
    {
        if (DisplayCheck.Problem() is { } problem) throw new InvalidOperationException($"No window can open: {problem}.");
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RaylibLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available? set DISPLAY or use --headless).");
        // Escape belongs to the game (the back key), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Application.targetFrameRate);
        AudioOutput.Open();
        int frames = 0;
        try
        {
            while (!RL.WindowShouldClose() && !Application.isQuitting && (frameLimit <= 0 || frames < frameLimit))
            {
                Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                InputFeed.Poll();
                recorder?.BeginFrame();
                MainLoop.Step();
                AudioOutput.Update();
                RL.BeginDrawing();
                FrameDrawer.Draw();
                frameDrawn?.Invoke();
                RL.EndDrawing();
                frames++;
            }
        }
        finally
        {
            FrameDrawer.Shutdown();
            AudioOutput.Close();
            RL.CloseWindow();
        }
        return frames;
    }
}
