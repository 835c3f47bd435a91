/*
 * Checks how the picture of a map folder is cut into WebP tiles, a small overview and back layers.
 * MapPicture writes a test picture and its settings under maps/, Build runs the full content build
 * over them, and the tests look at the entry names, at the decoded pixels or at the log. Pixels
 * can be compared because MapPicture.Pixel gives the expected colour of any position. Tests with
 * settings of their own overwrite tiles.json after WriteMap.
 */
using Content.Build;
using Host.Map;

namespace Content.Tests;

public class MapTileBuilderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("maptiles").FullName;
    readonly string content;
    readonly string output;

    public MapTileBuilderTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        output = Path.Combine(root, "out");
        File.WriteAllText(Path.Combine(content, "content.json"), """{ "raw": ["maps/"] }""");
    }

    public void Dispose() => Directory.Delete(root, true);

    Dictionary<string, BundlePlan> Build(TextWriter? log = null)
    {
        var builder = new ContentBuilder(content, output, ContentManifest.Load(content), log ?? TextWriter.Null);
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        return builder.Build(signer).ToDictionary(p => p.name);
    }

    /// <summary>
    /// Decodes with the host's loader, where null means success. The bytes come back without row
    /// padding, 3 per pixel or 4 with alpha.
    /// </summary>
    static byte[] Decode(byte[] webp, int cellSize, bool alpha = false)
    {
        var loader = new WebPLoader(cellSize, alpha);
        Assert.Null(loader.Decode(webp));
        return loader.bytes;
    }

    [Fact]
    public void A_map_picture_becomes_raw_webp_tiles_bottom_row_first_an_overview_and_its_back_layers()
    {
        MapPicture.WriteMap(content, 7, 100, 70, 32);
        var dir = Path.Combine(content, "maps", "7");
        File.WriteAllBytes(Path.Combine(dir, "backLayer2.jpg"), MapPicture.Png(8, 4));
        File.WriteAllBytes(Path.Combine(dir, "walk.png"), MapPicture.Png(5, 4));

        var plans = Build();
        var tiles = plans.Keys.Where(k => k.StartsWith("raw/tiles/7/")).Order().ToArray();
        // 100 by 70 pixels in cells of 32 need 4 columns and 3 rows, as the partly filled ones at
        // the edges count too. Names are column first, then row.
        var expected = from c in Enumerable.Range(0, 4) from r in Enumerable.Range(0, 3) select $"raw/tiles/7/{c}_{r}.ab";
        Assert.Equal(expected.Order(), tiles);
        Assert.All(tiles, t => Assert.True(plans[t].raw));
        Assert.Contains("map/smallmap/7.ab", plans.Keys);
        // The 2 comes from the file name backLayer2, not from a running count, so there is no
        // layer 1.
        Assert.Contains("map/backlayer/7_2.ab", plans.Keys);
        Assert.DoesNotContain("map/backlayer/7_1.ab", plans.Keys);
        // The picture and its settings are used up; the walkability picture becomes the map's data.
        Assert.DoesNotContain("maps/7/map.ab", plans.Keys);
        Assert.DoesNotContain("maps/7/tiles.ab", plans.Keys);
        Assert.True(plans["maps/7.ab"].raw);
        Assert.True(File.Exists(Path.Combine(output, "remote", "assets", "android", "raw", "tiles", "7", $"1_2_{plans["raw/tiles/7/1_2.ab"].hash}.ab")));

        // Column 1, row 2 holds x 32..63 and y 64..69 of the picture; the rest of the tile is black.
        var pixels = Decode(plans["raw/tiles/7/1_2.ab"].content, 32);
        // Adds up the differences of all channels. WebP is lossy here, so the mean is tested and
        // not each pixel.
        long error = 0;
        for (int ty = 0; ty < 32; ty++)
            for (int tx = 0; tx < 32; tx++)
            {
                // The first decoded row is the bottom row of the cell.
                int x = 32 + tx, y = 64 + (31 - ty);
                // The picture ends at y 69, so only 6 of the tile's 32 rows hold picture: ty 31 is
                // y 64, ty 26 is y 69, and everything below that in ty must be black.
                var want = y < 70 ? MapPicture.Pixel(x, y, 100, 70) : (r: (byte)0, g: (byte)0, b: (byte)0);
                int i = (ty * 32 + tx) * 3;
                error += Math.Abs(pixels[i] - want.r) + Math.Abs(pixels[i + 1] - want.g) + Math.Abs(pixels[i + 2] - want.b);
            }
        // The divisor is the number of channel values, 3072. A flipped or shifted tile would push
        // the mean far above 6.
        Assert.InRange(error / (32.0 * 32 * 3), 0, 6);
    }

    [Fact]
    public void The_overview_shrinks_the_whole_picture_to_its_size_setting()
    {
        MapPicture.WriteMap(content, 3, 400, 200, 64);
        // Replaces the settings WriteMap has just written, so it must come after that call.
        File.WriteAllText(Path.Combine(content, "maps", "3", "tiles.json"), """{ "cellSize": 64, "overviewSize": 100 }""");
        var plans = Build();
        var bundle = Engine.AssetBundle.LoadFromMemory(plans["map/smallmap/3.ab"].content)!;
        var overview = Assert.IsType<Engine.Texture2D>(bundle.LoadAllAssets().Single());
        // The longer side takes the overviewSize and the other keeps the proportion: 400 by 200
        // shrinks by 4 to 100 by 50.
        Assert.Equal((100, 50), (overview.width, overview.height));
        // Bottom-left of the texture is the picture's bottom-left corner: no red, full green.
        var corner = (Engine.Color32)overview.GetPixel(0, 0);
        Assert.InRange(corner.r, 0, 8);
        Assert.InRange(corner.g, 245, 255);
    }

    [Fact]
    public void Lower_quality_makes_smaller_tiles()
    {
        MapPicture.WriteMap(content, 1, 128, 128, 64, quality: 95);
        MapPicture.WriteMap(content, 2, 128, 128, 64, quality: 10);
        var plans = Build();
        // Adds the bytes of all tiles of one map. Both maps have the same size and cells, so the
        // quality setting is what makes the sums differ.
        long Size(int id) => plans.Values.Where(p => p.name.StartsWith($"raw/tiles/{id}/")).Sum(p => (long)p.content.Length);
        Assert.True(Size(2) < Size(1) / 2, $"quality 10: {Size(2)} bytes, quality 95: {Size(1)} bytes");
    }

    [Fact]
    public void Alpha_tiles_keep_the_picture_opaque_and_pad_beyond_its_edge_with_clear_pixels()
    {
        MapPicture.WriteMap(content, 4, 100, 64, 64);
        File.WriteAllText(Path.Combine(content, "maps", "4", "tiles.json"), """{ "cellSize": 64, "alpha": true }""");
        var pixels = Decode(Build()["raw/tiles/4/1_0.ab"].content, 64, alpha: true);
        // The second column holds x 64..99: 36 pixels of picture, then padding.
        Assert.Equal(255, pixels[(10 * 64 + 10) * 4 + 3]);
        // The index is row times width plus column, times 4 bytes, plus 3 for alpha. Column 50
        // lies beyond the 36 picture columns and must be clear, while column 10 above is inside
        // and opaque.
        Assert.Equal(0, pixels[(10 * 64 + 50) * 4 + 3]);
    }

    [Fact]
    public void Progress_is_shown_while_a_map_is_cut()
    {
        // 640 by 320 pixels in cells of 32 make 20 by 10, so 200 tiles: enough for a line at the
        // halfway mark besides the final one.
        MapPicture.WriteMap(content, 5, 640, 320, 32);
        var log = new StringWriter();
        Build(log);
        var lines = log.ToString().Split('\n');
        Assert.Contains(lines, l => l.StartsWith("maps/5: reading map.png"));
        Assert.Contains(lines, l => l.StartsWith("maps/5: 640x320 pixels, 20x10 tiles of 32"));
        Assert.Contains(lines, l => l.Contains("tiles (50%)"));
        Assert.Contains(lines, l => l.StartsWith("maps/5: 200/200 tiles (100%)"));
    }

    /// <summary>
    /// The last case differs from a valid setting only in its capital letter, so unknown names are
    /// refused instead of ignored. The first has valid settings, and only its folder name is at
    /// fault.
    /// </summary>
    [Theory]
    [InlineData("west", """{ "cellSize": 32 }""", "maps/west: a map folder is named by its map number")]
    [InlineData("9", """{ "cellSize": 0 }""", "maps/9/tiles.json: cellSize 0 is not 1 to 16383")]
    [InlineData("9", """{ "quality": 101 }""", "maps/9/tiles.json: quality 101 is not 0 to 100")]
    [InlineData("9", """{ "cellsize": 32 }""", "maps/9/tiles.json:")]
    public void Bad_map_folders_fail_the_build_naming_the_file(string folder, string settings, string message)
    {
        var dir = Directory.CreateDirectory(Path.Combine(content, "maps", folder)).FullName;
        File.WriteAllBytes(Path.Combine(dir, "map.png"), MapPicture.Png(40, 40));
        File.WriteAllText(Path.Combine(dir, "tiles.json"), settings);
        var e = Assert.Throws<InvalidDataException>(() => Build());
        // The message must begin with the path, so the report leads straight to the folder or file
        // to mend.
        Assert.StartsWith(message, e.Message);
    }

    [Fact]
    public void A_map_picture_that_does_not_decode_fails_the_build_naming_it()
    {
        var dir = Directory.CreateDirectory(Path.Combine(content, "maps", "2")).FullName;
        // The name alone makes this the map's picture; the fault shows only on decoding and must
        // still be reported with the path.
        File.WriteAllText(Path.Combine(dir, "map.jpg"), "not a picture");
        var e = Assert.Throws<InvalidDataException>(() => Build());
        Assert.StartsWith("maps/2/map.jpg: the picture does not decode", e.Message);
    }
}
