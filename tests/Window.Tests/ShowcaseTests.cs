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
        PlayerLoop.Reset(new SystemClock());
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
                var y = Height - (int)Showcase.tabTwo.center.y;
                click = Task.Run(() => ClickInOwnWindow(x, y));
            }
            if (clickedAt < 0 && group.Selected == 1) clickedAt = frame;
            if (clickedAt > 0 && frame == clickedAt + 3)
            {
                GameWindow.SaveScreenshot(after);
                Application.Quit();
            }
            if (frame > 600) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(Width, Height, "showcase", 0); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        click?.Wait();

        Assert.True(clickedAt > 0, "the click on the second tab did not switch it");
        var first = Png(before);
        AssertColour(first, 60, 230, 255, 0, 0);            // red image
        AssertColour(first, 160, 230, 0, 255, 0);           // green picture
        AssertColour(first, 480, 120, 0, 0, 255);           // first page
        AssertColour(first, 630, 350, 26, 26, 51);          // the camera's clear colour
        Assert.True(CountNot(first, new Rect(20, 290, 600, 60), 26, 26, 51) > 200, "no title text drawn");
        Assert.True(CountNot(first, new Rect(20, 40, 200, 140), 77, 77, 77) > 100, "no rows in the scroll view");
        // Rows below the viewport are clipped by the mask.
        AssertColour(first, 120, 20, 26, 26, 51);

        var second = Png(after);
        AssertColour(second, 480, 120, 255, 0, 255);        // second page
        AssertColour(second, 60, 230, 255, 0, 0);
    }

    static void ClickInOwnWindow(int x, int y)
    {
        var pid = Environment.ProcessId.ToString();
        string id = "";
        for (int i = 0; i < 50 && id.Length == 0; i++)
        {
            id = PlayerProcess.Run("xdotool", "search", "--pid", pid, "--name", ".").Split('\n')[0].Trim();
            if (id.Length == 0) Thread.Sleep(100);
        }
        if (id.Length == 0) return;
        PlayerProcess.Run("xdotool", "mousemove", "--window", id, x.ToString(), y.ToString());
        Thread.Sleep(100);
        // Held for a moment, as a person clicks, so the press and the release fall in different frames.
        PlayerProcess.Run("xdotool", "mousedown", "1");
        Thread.Sleep(100);
        PlayerProcess.Run("xdotool", "mouseup", "1");
    }

    sealed record Picture(int width, int height, byte[] rgba);

    static Picture Png(string path)
    {
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    /// <summary>The pixel at screen point (x, y), the origin at the bottom left as the engine counts.</summary>
    static (int r, int g, int b) At(Picture p, int x, int y)
    {
        int row = p.height - 1 - y;
        int i = (row * p.width + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2]);
    }

    static void AssertColour(Picture p, int x, int y, int r, int g, int b)
    {
        var c = At(p, x, y);
        Assert.True(Math.Abs(c.r - r) <= 3 && Math.Abs(c.g - g) <= 3 && Math.Abs(c.b - b) <= 3,
            $"pixel ({x}, {y}) is {c}, expected ({r}, {g}, {b})");
    }

    static int CountNot(Picture p, Rect area, int r, int g, int b)
    {
        int n = 0;
        for (int y = (int)area.yMin; y < (int)area.yMax; y++)
            for (int x = (int)area.xMin; x < (int)area.xMax; x++)
            {
                var c = At(p, x, y);
                if (Math.Abs(c.r - r) > 8 || Math.Abs(c.g - g) > 8 || Math.Abs(c.b - b) > 8) n++;
            }
        return n;
    }
}
