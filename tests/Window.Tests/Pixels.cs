/*
 * Decodes a screenshot into RGBA bytes and compares single pixels with an expected colour, channel
 * by channel.
 */
namespace Window.Tests;

/// <summary>Reads screenshots; points count from the bottom-left corner, as the engine's screen does.</summary>
public static class Pixels
{
    public sealed record Picture(int width, int height, byte[] rgba);

    public static Picture Load(string path)
    {
        // Four channels are forced whatever the file holds, because At steps four bytes per pixel.
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new Picture(img.Width, img.Height, img.Data);
    }

    public static (int r, int g, int b) At(Picture p, int x, int y)
    {
        // Rows are stored from the top down, so y is flipped: in a 320 by 240 picture, (0, 0) is
        // in row 239, at byte 305920.
        int i = ((p.height - 1 - y) * p.width + x) * 4;
        return (p.rgba[i], p.rgba[i + 1], p.rgba[i + 2]);
    }

    public static void AssertColour(Picture p, int x, int y, int r, int g, int b, int tolerance = 3)
    {
        var c = At(p, x, y);
        Assert.True(Math.Abs(c.r - r) <= tolerance && Math.Abs(c.g - g) <= tolerance && Math.Abs(c.b - b) <= tolerance,
            $"pixel ({x}, {y}) is {c}, expected ({r}, {g}, {b})");
    }
}
