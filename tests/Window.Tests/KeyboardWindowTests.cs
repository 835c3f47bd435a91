using Engine;
using Engine.Raylib;

namespace Window.Tests;

/// <summary>Keys from the real X server into the engine's input, in the real window.</summary>
public class KeyboardWindowTests
{
    [Fact]
    public void A_key_pressed_and_released_between_two_frames_still_counts_as_one_press()
    {
        PlayerProcess.RequireDisplay();
        MainLoop.Reset(new SystemClock());
        const int Taps = 4;
        int frame = 0, downs = 0, ups = 0, framesAfter = 0;
        Task? typing = null;
        void OnFrame()
        {
            frame++;
            if (Input.GetKeyDown(KeyCode.F5)) downs++;
            if (Input.GetKeyUp(KeyCode.F5)) ups++;
            if (frame == 10) typing = Task.Run(TapF5);
            if (typing is { IsCompleted: true } && ++framesAfter > 10) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(320, 240, "keyboard test", 1200); }
        finally
        {
            GameWindow.frameDrawn -= OnFrame;
            MainLoop.Reset(new SystemClock());
        }
        typing?.Wait();
        Assert.Equal((Taps, Taps), (downs, ups));

        static void TapF5()
        {
            var id = Mouse.WindowOf(Environment.ProcessId);
            // Keys go to the window under the pointer when there is no window manager.
            PlayerProcess.Run("xdotool", "mousemove", "--window", id, "160", "120");
            for (int i = 0; i < Taps; i++)
            {
                Thread.Sleep(150);
                // Press and release in one go, so both reach the window before its next frame.
                PlayerProcess.Run("xdotool", "keydown", "F5", "keyup", "F5");
            }
            Thread.Sleep(150);
        }
    }
}
