using Content.Build;

namespace TestSupport;

/// <summary>Ground pictures for map tests: smooth colour ramps that tell every position apart, so that a tile
/// shown in the wrong place, mirrored or upside down is caught even through lossy WebP.</summary>
public static class MapPicture
{
    /// <summary>RGB pixels from the top row: red grows to the right, green downwards, blue along the diagonal.</summary>
    public static byte[] Rgb(int width, int height)
    {
        var pixels = new byte[width * height * 3];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                var p = Pixel(x, y, width, height);
                pixels[(y * width + x) * 3] = p.r;
                pixels[(y * width + x) * 3 + 1] = p.g;
                pixels[(y * width + x) * 3 + 2] = p.b;
            }
        return pixels;
    }

    public static (byte r, byte g, byte b) Pixel(int x, int y, int width, int height) =>
        ((byte)(x * 255 / Math.Max(1, width - 1)), (byte)(y * 255 / Math.Max(1, height - 1)),
         (byte)((x + y) * 255 / Math.Max(1, width + height - 2)));

    public static byte[] Png(int width, int height) => PngWriter.Write(Rgb(width, height), width, height, false);

    /// <summary>Writes a map folder "maps/ID" with its picture and tile settings into a content folder.</summary>
    public static void WriteMap(string contentFolder, int id, int width, int height, int cellSize, float quality = 90f)
    {
        var dir = Directory.CreateDirectory(Path.Combine(contentFolder, "maps", id.ToString())).FullName;
        File.WriteAllBytes(Path.Combine(dir, "map.png"), Png(width, height));
        File.WriteAllText(Path.Combine(dir, "tiles.json"), $$"""{ "cellSize": {{cellSize}}, "quality": {{quality}} }""");
    }
}
