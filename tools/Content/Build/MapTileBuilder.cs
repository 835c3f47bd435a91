using System.Diagnostics;
using StbImageSharp;

namespace Content.Build;

/// <summary>Cuts the ground picture of every map folder ("maps/ID/map.png" or ".jpg") into square WebP tiles
/// "raw/tiles/ID/COL_ROW.bytes", makes its overview picture "map/smallMap/ID.jpg", and takes the optional back
/// layer pictures "backLayer1" and "backLayer2" as "map/backLayer/ID_1.jpg" and "_2.jpg". Other files of a map
/// folder are left to the rest of the build.</summary>
public sealed class MapTileBuilder
{
    public const string Folder = "maps";
    static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>A resource the build makes: its path, its bytes, and whether it is delivered as a raw file.</summary>
    public readonly record struct Made(string path, byte[] data, bool raw);

    readonly string content;
    readonly TextWriter log;
    readonly BuildCache? cache;

    /// <param name="cache">where a picture cut with the same settings before is taken from</param>
    public MapTileBuilder(string contentFolder, TextWriter log, BuildCache? cache = null)
    {
        content = contentFolder;
        this.log = log;
        this.cache = cache;
    }

    /// <summary>Whether the content file (a path relative to the content folder) is read here and not built as it is.</summary>
    public static bool Consumes(string rel)
    {
        var parts = rel.Split('/');
        if (parts.Length != 3 || parts[0] != Folder) return false;
        var stem = Path.GetFileNameWithoutExtension(parts[2]);
        bool picture = PictureExtensions.Contains(Path.GetExtension(parts[2]).ToLowerInvariant());
        return parts[2] == MapTileSettings.FileName || picture && stem is "map" or "backLayer1" or "backLayer2";
    }

    public List<Made> Build()
    {
        var made = new List<Made>();
        var maps = Path.Combine(content, Folder);
        if (!Directory.Exists(maps)) return made;
        foreach (var dir in Directory.GetDirectories(maps).Order(StringComparer.Ordinal))
        {
            var picture = Picture(dir, "map");
            if (picture == null) continue;
            var shownAs = Folder + "/" + Path.GetFileName(dir);
            if (!int.TryParse(Path.GetFileName(dir), out int id) || id < 0 || id.ToString() != Path.GetFileName(dir))
                throw new InvalidDataException($"{shownAs}: a map folder is named by its map number");
            var settings = MapTileSettings.Load(dir, shownAs);
            if (cache == null) BuildMap(id, shownAs, picture, settings, made);
            else made.AddRange(MadeFiles.FromBytes(cache.Get("tiles", BuildCache.Key(BuildCache.Text($"tiles {id} from {Path.GetFileName(picture)}"),
                File.ReadAllBytes(picture), BuildCache.FileOrAbsent(Path.Combine(dir, MapTileSettings.FileName))), () =>
            {
                var mine = new List<Made>();
                BuildMap(id, shownAs, picture, settings, mine);
                return MadeFiles.ToBytes(mine);
            })));
            for (int variant = 1; variant <= 2; variant++)
                if (Picture(dir, "backLayer" + variant) is { } back)
                    made.Add(new($"map/backLayer/{id}_{variant}.jpg", File.ReadAllBytes(back), false));
        }
        return made;
    }

    static string? Picture(string dir, string stem) =>
        PictureExtensions.Select(e => Path.Combine(dir, stem + e)).FirstOrDefault(File.Exists);

    void BuildMap(int id, string shownAs, string file, MapTileSettings s, List<Made> made)
    {
        log.WriteLine($"{shownAs}: reading {Path.GetFileName(file)}");
        ImageResult image;
        try { image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{shownAs}/{Path.GetFileName(file)}: the picture does not decode ({e.Message})");
        }
        Cut(id, shownAs, image.Data, image.Width, image.Height, s, made);
    }

    /// <summary>Tiles and the overview of a map's picture, RGBA rows from the top.</summary>
    public void Cut(int id, string shownAs, byte[] rgba, int width, int height, MapTileSettings s, List<Made> made)
    {
        var clock = Stopwatch.StartNew();
        int cols = (width + s.cellSize - 1) / s.cellSize, rows = (height + s.cellSize - 1) / s.cellSize;
        log.WriteLine($"{shownAs}: {width}x{height} pixels, {cols}x{rows} tiles of {s.cellSize} at quality {s.quality}");

        var tiles = new byte[cols * rows][];
        int done = 0, reported = 0;
        Parallel.For(0, tiles.Length, () => new byte[s.cellSize * s.cellSize * (s.alpha ? 4 : 3)], (i, _, cell) =>
        {
            int col = i / rows, row = i % rows;
            CutCell(rgba, width, height, col, row, s, cell);
            tiles[i] = WebPEncoder.Encode(cell, s.cellSize, s.cellSize, s.cellSize * (s.alpha ? 4 : 3), s.alpha, s.quality);
            int n = Interlocked.Increment(ref done);
            // A tenth at a time, so a large map shows it is moving.
            int tenth = n * 10 / tiles.Length;
            if (tenth > Volatile.Read(ref reported) && Interlocked.Exchange(ref reported, tenth) < tenth)
                lock (log) log.WriteLine($"{shownAs}: {n}/{tiles.Length} tiles ({tenth * 10}%)");
            return cell;
        }, _ => { });
        for (int i = 0; i < tiles.Length; i++)
            made.Add(new($"raw/tiles/{id}/{i / rows}_{i % rows}.bytes", tiles[i], true));

        var overview = Overview(rgba, width, height, s, out int ow, out int oh);
        made.Add(new($"map/smallMap/{id}.jpg", PngWriter.Write(overview, ow, oh, s.alpha), false));
        log.WriteLine($"{shownAs}: {tiles.Length} tiles, {tiles.Sum(t => (long)t.Length) / 1024} KB, overview {ow}x{oh}, in {clock.Elapsed.TotalSeconds:F1} s");
    }

    /// <summary>One cell's pixels, bottom row first (the order a texture takes raw rows in), the part beyond the
    /// picture's edge black (and clear when with alpha).</summary>
    static void CutCell(byte[] rgba, int width, int height, int col, int row, MapTileSettings s, byte[] cell)
    {
        int size = s.alpha ? 4 : 3, n = s.cellSize;
        Array.Clear(cell);
        int x0 = col * n, y0 = row * n;
        int w = Math.Min(n, width - x0), h = Math.Min(n, height - y0);
        for (int y = 0; y < h; y++)
        {
            var source = rgba.AsSpan(((y0 + y) * width + x0) * 4, w * 4);
            var target = cell.AsSpan((n - 1 - y) * n * size, w * size);
            if (s.alpha) source.CopyTo(target);
            else
                for (int x = 0; x < w; x++)
                {
                    target[x * 3] = source[x * 4];
                    target[x * 3 + 1] = source[x * 4 + 1];
                    target[x * 3 + 2] = source[x * 4 + 2];
                }
        }
    }

    /// <summary>The whole picture shrunk to fit the overview size, each pixel the average of the area it covers.</summary>
    static byte[] Overview(byte[] rgba, int width, int height, MapTileSettings s, out int ow, out int oh)
    {
        double factor = Math.Max(1.0, (double)Math.Max(width, height) / s.overviewSize);
        ow = Math.Max(1, (int)Math.Round(width / factor));
        oh = Math.Max(1, (int)Math.Round(height / factor));
        int size = s.alpha ? 4 : 3, outW = ow, outH = oh;
        var result = new byte[ow * oh * size];
        Parallel.For(0, oh, y =>
        {
            int sy0 = y * height / outH, sy1 = Math.Max(sy0 + 1, (y + 1) * height / outH);
            Span<long> sum = stackalloc long[4];
            for (int x = 0; x < outW; x++)
            {
                int sx0 = x * width / outW, sx1 = Math.Max(sx0 + 1, (x + 1) * width / outW);
                sum.Clear();
                for (int sy = sy0; sy < sy1; sy++)
                    for (int sx = sx0; sx < sx1; sx++)
                        for (int k = 0; k < 4; k++) sum[k] += rgba[(sy * width + sx) * 4 + k];
                long count = (long)(sy1 - sy0) * (sx1 - sx0);
                for (int k = 0; k < size; k++) result[(y * outW + x) * size + k] = (byte)((sum[k] + count / 2) / count);
            }
        });
        return result;
    }
}
