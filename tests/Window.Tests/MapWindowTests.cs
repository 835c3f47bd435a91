using Engine;
using Engine.Raylib;
using Host.Map;

namespace Window.Tests;

/// <summary>Walks the target across a streamed map in the real window and compares the screen with the picture.</summary>
public class MapWindowTests : IDisposable
{
    const int Width = 320, Height = 240;
    readonly string folder = Directory.CreateTempSubdirectory("mapwindow").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    [Fact]
    public void Walking_across_the_map_shows_each_tile_of_the_picture_upright_pixel_for_pixel()
    {
        PlayerProcess.RequireDisplay();
        using var m = new MapFixture();
        var loader = m.NewLoader(l => l.singleWebpLoad = true, xSize: 5, ySize: 3);
        m.MoveTo(1, 2);
        m.Preload(loader);
        loader.Load(1, MapFixture.Cols * MapFixture.Cell, MapFixture.Rows * MapFixture.Cell);
        m.camera.orthographicSize = Height / 2f / MapFixture.MeterScale;
        m.camera.backgroundColor = Color.black;

        string shot = Path.Combine(folder, "map.png");
        int frame = 0, settled = -1;
        void OnFrame()
        {
            frame++;
            m.f.runner.clock.Advance(1.0 / 60);
            // A cell a second to the right, from column 1 to column 7.
            if (frame <= 360) m.MoveTo(1f + frame / 60f, 2);
            else if (settled < 0 && loader.tiles!.Where(t => t.valid).All(t => t.material.mainTexture == t.texture)) settled = frame;
            else if (settled > 0 && frame == settled + 3)
            {
                GameWindow.SaveScreenshot(shot);
                Application.Quit();
            }
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(Width, Height, "map test", 1200); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        Assert.True(File.Exists(shot), $"the tiles did not settle in {frame} frames: " + string.Join(" ", m.f.warnings));
        Assert.Empty(m.f.warnings);

        var screen = new Texture2D(1, 1);
        Assert.True(screen.LoadImage(File.ReadAllBytes(shot)));
        // The target, the middle of cell (7, 2), is at map pixel (240, 80) and at the middle of the screen; one map
        // pixel is one screen pixel, and map rows run down while screen rows run up.
        int mapW = MapFixture.Cols * MapFixture.Cell, mapH = MapFixture.Rows * MapFixture.Cell;
        var error = new double[3];
        int count = 0;
        for (int sy = 0; sy < Height; sy++)
            for (int sx = 0; sx < Width; sx++)
            {
                int mx = sx + 240 - Width / 2, my = 80 + Height / 2 - 1 - sy;
                // Tile seams are left out: bilinear filtering blends them.
                if (mx < 0 || mx >= mapW || my < 0 || my >= mapH || mx % 32 is 0 or 31 || my % 32 is 0 or 31) continue;
                var want = MapPicture.Pixel(mx, my, mapW, mapH);
                var got = (Color32)screen.GetPixel(sx, sy);
                error[0] += Math.Abs(got.r - want.r);
                error[1] += Math.Abs(got.g - want.g);
                error[2] += Math.Abs(got.b - want.b);
                count++;
            }
        Assert.True(count > 30_000, $"{count} pixels of the map on screen");
        Assert.All(error, e => Assert.InRange(e / count, 0, 6));
        // Beyond the bottom edge of the map the background shows.
        Assert.Equal(new Color32(0, 0, 0, 255), (Color32)screen.GetPixel(Width / 2, 5));
    }
}
