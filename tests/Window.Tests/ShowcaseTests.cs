/*
 * Builds the showcase scene, photographs it, clicks the second tab with the real mouse and
 * photographs it again. The frame handler leads through these steps: picture and click on frame 5,
 * then a wait until the tab group reports the new selection, then the second picture and the end
 * of the run. The assertions compare known points and areas of both pictures, which share the
 * bottom-left origin of the scene's rectangles.
 */
using Engine;
using Engine.Raylib;
using Host.UI;

namespace Window.Tests;

/// <summary>The showcase scene in the real window: colours at known places, and a real click that switches a tab.</summary>
public class ShowcaseTests : IDisposable
{
    const int Width = 640, Height = 360;
    readonly string folder = Directory.CreateTempSubdirectory("showcase").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void The_showcase_draws_its_parts_and_a_click_switches_the_tab()
    {
        PlayerProcess.RequireDisplay();
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(Width, Height);
        var group = Showcase.Build();

        string before = Path.Combine(folder, "before.png"), after = Path.Combine(folder, "after.png");
        int frame = 0, clickedAt = -1;
        Task? click = null;
        void OnFrame()
        {
            frame++;
            if (frame == 5)
            {
                GameWindow.SaveScreenshot(before);
                var x = (int)Showcase.tabTwo.center.x;
                // The mouse counts from the top-left corner, so the tab's height above the bottom
                // is taken from the window height.
                var y = Height - (int)Showcase.tabTwo.center.y;
                // Runs beside the frame loop, which must go on drawing to take in the click.
                click = Task.Run(() => Mouse.ClickInOwnWindow(x, y));
            }
            if (clickedAt < 0 && group.Selected == 1) clickedAt = frame;
            // Three more frames give the new page time to be drawn before the second picture.
            if (clickedAt > 0 && frame == clickedAt + 3)
            {
                GameWindow.SaveScreenshot(after);
                Application.Quit();
            }
            // Ends the run if the click never takes effect; clickedAt then stays -1 and the first
            // assertion reports it.
            if (frame > 600) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(Width, Height, "showcase", 0); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        click?.Wait();

        // Checked before the second picture is loaded, since that file is only written after the
        // tab has switched.
        Assert.True(clickedAt > 0, "the click on the second tab did not switch it");
        var first = Pixels.Load(before);
        Pixels.AssertColour(first, 60, 230, 255, 0, 0);            // red image
        Pixels.AssertColour(first, 160, 230, 0, 255, 0);           // green picture
        Pixels.AssertColour(first, 480, 120, 0, 0, 255);           // first page
        Pixels.AssertColour(first, 630, 350, 26, 26, 51);          // the camera's clear colour
        // Glyph shapes are not compared: enough pixels that differ from the clear colour count as
        // a title. The scroll view is tested the same way against its own grey of 77.
        Assert.True(CountNot(first, new Rect(20, 290, 600, 60), 26, 26, 51) > 200, "no title text drawn");
        Assert.True(CountNot(first, new Rect(20, 40, 200, 140), 77, 77, 77) > 100, "no rows in the scroll view");
        // Rows below the viewport are clipped by the mask.
        Pixels.AssertColour(first, 120, 20, 26, 26, 51);

        var second = Pixels.Load(after);
        Pixels.AssertColour(second, 480, 120, 255, 0, 255);        // second page
        // The red image is outside the tab pages, so the switch must leave it as it was.
        Pixels.AssertColour(second, 60, 230, 255, 0, 0);
    }

    /// <summary>
    /// A pixel counts as soon as one channel is more than 8 away from the given colour, so small
    /// rounding differences in the background do not add up.
    /// </summary>
    static int CountNot(Pixels.Picture p, Rect area, int r, int g, int b)
    {
        int n = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                var c = Pixels.At(p, x, y);
                if (Math.Abs(c.r - r) > 8 || Math.Abs(c.g - g) > 8 || Math.Abs(c.b - b) > 8) n++;
            }
        return n;
    }
}
