/*
 * Tests how the map loader copes with tiles it cannot show: files that do not decode, an overview
 * picture that was not loaded, and tiles that do not exist. In each case the loader must log a
 * warning for each problem and go on streaming the other tiles. The tests load a map through the
 * shared fixture, wait in real time for the decodes, and then compare textures and warnings.
 */
using Content.Build;
using Engine;

namespace Host.Tests.Map;

/// <summary>A row of four hand-made tile files in "maps/bad": not WebP, cut off, the wrong size, and a good one.</summary>
public class BadTileTests : IDisposable
{
    const int Cell = MapFixture.Cell;

    readonly MapFixture m = new(content =>
    {
        // One valid tile serves twice: whole as the good file, and cut to its first half as the
        // damaged one, so the cut is the only difference between the two.
        var good = WebPEncoder.Encode(MapPicture.Rgb(Cell, Cell), Cell, Cell, Cell * 3, false, 90);
        var dir = Directory.CreateDirectory(Path.Combine(content, "maps", "bad")).FullName;
        File.WriteAllText(Path.Combine(dir, "0_0.bytes"), "this is no picture");
        File.WriteAllBytes(Path.Combine(dir, "1_0.bytes"), good[..(good.Length / 2)]);
        File.WriteAllBytes(Path.Combine(dir, "2_0.bytes"), WebPEncoder.Encode(new byte[8 * 8 * 3], 8, 8, 24, false, 50));
        File.WriteAllBytes(Path.Combine(dir, "3_0.bytes"), good);
    });

    public void Dispose() => m.Dispose();

    [Fact]
    public void Bad_tiles_are_reported_and_keep_the_placeholder_while_good_ones_still_decode()
    {
        // The path pattern takes the column as {1} and the row as {2}. The window is 2 * 2 + 1 = 5
        // columns by 1 row, one more tile than the map has cells.
        var loader = m.NewLoader(l => l.tilePath = "maps/bad/{1}_{2}.bytes", xSize: 2, ySize: 0);
        m.MoveTo(1.5f, 0, rows: 1);
        m.Preload(loader, 1, 4 * Cell, Cell);
        loader.Load(1, 4 * Cell, Cell);
        // A tile counts as loaded even when its decode failed; otherwise this wait would not end
        // with three bad files.
        Assert.True(m.f.runner.RunUntilReal(() => loader.tiles!.All(t => t.loaded) && m.f.warnings.Count >= 3), "the decodes did not end");
        m.f.runner.RunFrames(3);

        // Filtering on valid drops the spare fifth tile and leaves one tile for each column.
        var byCol = loader.tiles!.Where(t => t.valid).ToDictionary(t => t.col);
        Assert.Equal(4, byCol.Count);
        foreach (int bad in new[] { 0, 1, 2 }) Assert.Same(loader.smallMapTexture, byCol[bad].material.mainTexture);
        Assert.Same(byCol[3].texture, byCol[3].material.mainTexture);
        // Decodes may end in any order, so the warnings are sorted before they are compared.
        Assert.Equal(new[]
        {
            "tile load error:maps/bad/0_0.ab: not a WebP picture",
            "tile load error:maps/bad/1_0.ab: the WebP data does not decode (cut off or damaged)",
            "tile load error:maps/bad/2_0.ab: a 8x8 picture where 32x32 is needed",
        }, m.f.warnings.Order());
    }

    [Fact]
    public void A_map_without_its_overview_streams_its_tiles_without_a_placeholder()
    {
        // Preload is left out on purpose: it is what brings in the overview picture, and Load has
        // to manage without it.
        var loader = m.NewLoader();
        m.MoveTo(4, 2);
        loader.Load(1, MapFixture.Cols * Cell, MapFixture.Rows * Cell);
        Assert.Equal("tile load error:the overview picture map/smallMap/1.jpg is not loaded; tiles show no placeholder", m.f.warnings.Single());
        Assert.All(loader.tiles!, t => Assert.Null(t.material.mainTexture));
        m.WaitForTiles(loader);
        Assert.All(loader.tiles!, t => Assert.InRange(MapFixture.TileError(t), 0, 6));
    }

    [Fact]
    public void A_tile_missing_from_the_catalogue_is_a_load_error_and_the_rest_stream_on()
    {
        var loader = m.NewLoader(l => l.tilePath = "raw/tiles/{0}/{1}_{2}.bytes");
        m.MoveTo(4, 2);
        m.Preload(loader);
        // Map 1 has 6 rows; a map said to have 7 asks for a row that was never cut.
        loader.Load(1, MapFixture.Cols * Cell, (MapFixture.Rows + 1) * Cell);
        // With 7 rows the window of 5 by 3 rests on rows 4 to 6. Rows 4 and 5 exist and give the
        // 10 tiles awaited below; the 5 tiles of row 6 have no file.
        m.MoveTo(4, 6, rows: 7);
        m.f.runner.Step();
        Assert.True(m.f.runner.RunUntilReal(() => loader.tiles!.Count(t => t.material.mainTexture == t.texture) == 10), "the cut rows did not arrive");
        var missing = loader.tiles!.Where(t => t.material.mainTexture != t.texture).ToArray();
        Assert.All(missing, t => Assert.Equal(6, t.row));
        // Exactly one warning for each missing tile, so a failed load is not tried again on every
        // frame.
        Assert.Equal(missing.Select(t => $"tile load error:资源路径不存在：raw/tiles/1/{t.col}_6.ab").Order(), m.f.warnings.Order());
    }
}
