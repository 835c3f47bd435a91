/*
 * Makes synthetic ground art for benchmarks: Picture sums layers of Noise per pixel, Noise blends
 * Hash values at grid corners, and Write stores a square picture as a PNG beside its tiles.json.
 * Nothing varies beyond the arguments and the seed, so equal arguments give equal bytes. Rows are
 * filled in parallel and share just the pixel array, each row writing its own stretch.
 */
using Content.Build;

namespace Bench;

/// <summary>Ground pictures with the detail of real map art (layered value noise), and map folders made of them.</summary>
public static class BenchMap
{
    /// <summary>RGB rows from the top.</summary>
    public static byte[] Picture(int width, int height, int seed = 3)
    {
        // Computed as long, so an oversized picture is refused rather than wrapped: 30,000 x
        // 30,000 x 3 is 2,700,000,000, above Array.MaxLength.
        var pixels = new byte[(long)width * height * 3 is var n && n <= Array.MaxLength ? (int)n : throw new ArgumentException("too large")];
        Parallel.For(0, height, y =>
        {
            for (int x = 0; x < width; x++)
            {
                double v = 0, amplitude = 0.5;
                // Scales run from 512 down to 16 and amplitudes from 1/2 down to 1/64, so v stays
                // between 0 and 63/64.
                for (int octave = 0, scale = 512; octave < 6; octave++, scale /= 2, amplitude /= 2) v += amplitude * Noise(x, y, scale, seed + octave);
                double fine = Hash(x, y, seed + 99) / 255.0;
                int i = (y * width + x) * 3;
                pixels[i] = (byte)Math.Clamp(60 + 150 * v + 20 * fine, 0, 255);
                pixels[i + 1] = (byte)Math.Clamp(90 + 120 * (1 - v) + 25 * fine, 0, 255);
                pixels[i + 2] = (byte)Math.Clamp(40 + 80 * v * v + 15 * fine, 0, 255);
            }
        });
        return pixels;
    }

    static double Noise(int x, int y, int scale, int seed)
    {
        int gx = x / scale, gy = y / scale;
        double fx = (double)(x % scale) / scale, fy = (double)(y % scale) / scale;
        // Smoothstep flattens the slope at cell borders, which hides the grid lines.
        fx = fx * fx * (3 - 2 * fx);
        fy = fy * fy * (3 - 2 * fy);
        double a = Hash(gx, gy, seed), b = Hash(gx + 1, gy, seed), c = Hash(gx, gy + 1, seed), d = Hash(gx + 1, gy + 1, seed);
        return (a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy) / 255.0;
    }

    static int Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 144665);
            h = (h ^ (h >> 13)) * 1274126177;
            return (int)((h ^ (h >> 16)) & 0xFF);
        }
    }

    /// <summary>Writes "maps/ID" with the picture and its tile settings into a content folder.</summary>
    public static void Write(string content, int id, int size, int cellSize)
    {
        var dir = Directory.CreateDirectory(Path.Combine(content, "maps", id.ToString())).FullName;
        File.WriteAllBytes(Path.Combine(dir, "map.png"), PngWriter.Write(Picture(size, size), size, size, false));
        File.WriteAllText(Path.Combine(dir, "tiles.json"), $$"""{ "cellSize": {{cellSize}}, "quality": 80 }""");
    }
}
