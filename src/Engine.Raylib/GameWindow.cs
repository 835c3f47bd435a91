using Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>The desktop window: feeds mouse, keys and text into the engine's input, steps the main loop
/// and draws each frame, until the window is closed, quit is requested or the frame limit is reached.</summary>
public static class GameWindow
{
    public static int Run(int width, int height, string title, int frameLimit)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow);
        RL.InitWindow(width, height, title);
        if (!RL.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (is a display available? set DISPLAY or use --headless).");
        // Escape belongs to the game (the back key), not to raylib.
        RL.SetExitKey(KeyboardKey.Null);
        RL.SetTargetFPS(Application.targetFrameRate);
        int frames = 0;
        try
        {
            while (!RL.WindowShouldClose() && !Application.isQuitting && (frameLimit <= 0 || frames < frameLimit))
            {
                Screen.SetSize(RL.GetScreenWidth(), RL.GetScreenHeight());
                InputFeed.Poll();
                PlayerLoop.Step();
                RL.BeginDrawing();
                FrameDrawer.Draw();
                RL.EndDrawing();
                frames++;
            }
        }
        finally
        {
            RL.CloseWindow();
        }
        return frames;
    }
}
