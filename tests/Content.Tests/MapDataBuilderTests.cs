/*
 * Checks how a walk.txt or walk.png in a map folder becomes the binary walkability data of a map.
 * Some tests run a full ContentBuilder to see which entries come out, others call
 * MapDataBuilder.Build directly with a path and bytes, where the path serves the choice of format
 * and the error messages. Load feeds the result to the host's TileMap, so the data is judged by
 * its real reader.
 */
using Content.Build;
using Engine;
using Host.Map;
using Host.Resources;

namespace Content.Tests;

public class MapDataBuilderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("maps").FullName;
    readonly string content;

    public MapDataBuilderTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        // Only maps/ is declared raw, so the map entries are delivered without a container.
        Write("content.json", """{ "version": 1, "packageVersion": 1, "raw": ["maps/"] }""");
    }

    public void Dispose() => Directory.Delete(root, true);

    void Write(string rel, string text) => Write(rel, System.Text.Encoding.UTF8.GetBytes(text));

    void Write(string rel, byte[] bytes)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    Dictionary<string, BundlePlan> Build()
    {
        var output = Path.Combine(root, "out");
        var builder = new ContentBuilder(content, output, ContentManifest.Load(content), TextWriter.Null);
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        return builder.Build(signer).ToDictionary(p => p.name);
    }

    /// <summary>The map data read back by the tile map, as a script would.</summary>
    static TileMap Load(byte[] data, int columns, int rows)
    {
        // Constructed for its effect alone and before the node, so that the scene objects have a
        // runner behind them.
        new HeadlessRunner();
        var map = new SceneNode("map").AddComponent<TileMap>();
        // The map takes its size in pixels at 20 per cell: 5 columns and 4 rows become 100 by 80.
        map.SetTileData(columns * 20, rows * 20, 20, new ByteArray(data, null));
        return map;
    }

    [Fact]
    public void A_map_folder_becomes_a_raw_map_data_entry_and_leaves_its_other_files_alone()
    {
        Write("maps/3/walk.txt", """
            ..#.
            ..#3
            """);
        Write("maps/3/legend.txt", "the old town");
        var plans = Build();
        var entry = plans["maps/3.ab"];
        Assert.True(entry.raw);
        Assert.Equal(entry.content, entry.delivered);
        // The cell size 20 comes twice as a two-byte number, high byte first, then two bytes per
        // cell from the top row on. The first byte is the digit drawn, 3 for the last cell and 0
        // for a dot; the second is the island, here 1 left of the wall, 2 right of it and 0 for
        // the wall.
        Assert.Equal([0, 20, 0, 20, 0, 1, 0, 1, 0, 0, 0, 2, 0, 1, 0, 1, 0, 0, 3, 2], entry.content);
        Assert.True(plans.ContainsKey("maps/3/legend.ab"));
        // The walk file is consumed by the entry maps/3, while the legend beside it stays a
        // resource of its own.
        Assert.DoesNotContain("maps/3/walk.ab", plans.Keys);
        var published = Path.Combine(root, "out", "remote", "assets", "android", $"maps/3_{entry.hash}.ab");
        Assert.Equal(entry.content, File.ReadAllBytes(published));
    }

    [Fact]
    public void A_grid_description_gives_walkability_flags_and_islands_joined_at_corners()
    {
        // The text ends with a line break, which must not count as a fifth, empty row.
        var data = MapDataBuilder.Build("maps/a/walk.txt", System.Text.Encoding.UTF8.GetBytes("""
            1.#..
            ##.#.
            ...#7
            ###.#

            """));
        var map = Load(data, 5, 4);
        Assert.True(map.IsTransparentGrid(0, 0));
        Assert.False(map.IsValidGrid(2, 0));
        // The tiles array is indexed by row and then column, the grid methods by x and then y, so
        // this is the cell drawn as 7.
        Assert.True(map.tiles![2, 4] is { transparent: true, isSafety: true, terrainType: 1 });
        // (0, 0) reaches (2, 1) only across the corner between (1, 0) and (2, 1); (3, 3) touches (4, 2) at a corner.
        Assert.Equal(map.tiles[0, 0].islandIdx, map.tiles[1, 2].islandIdx);
        Assert.Equal(map.tiles[2, 4].islandIdx, map.tiles[3, 3].islandIdx);
        // Takes pixels: (10, 10) is the middle of cell (0, 0), and (70, 70) lies in cell (3, 3),
        // as 70 / 20 rounds down to 3.
        Assert.True(map.IsConnectedPixel(10, 10, 70, 70));
        // Island 0 is kept for cells that cannot be walked on.
        Assert.Equal(0, map.tiles[3, 0].islandIdx);
    }

    [Fact]
    public void A_picture_gives_one_cell_per_pixel_by_its_nearest_colour()
    {
        var dark = new Color32(40, 30, 20, 255);
        var greenish = new Color32(30, 200, 60, 255);
        // White in its colour channels but fully clear, so it shows that alpha is looked at before
        // the nearest colour: the cell is not walkable.
        var clear = new Color32(255, 255, 255, 0);
        // Pixels go in row by row from the top: white, dark and blue, then greenish, red and
        // clear.
        var png = Pictures.Png(3, 2, [Pictures.White, dark, Pictures.Blue, greenish, Pictures.Red, clear]);
        var map = Load(MapDataBuilder.Build("maps/b/walk.png", png), 3, 2);
        Assert.True(map.IsValidGrid(0, 0));
        Assert.False(map.IsValidGrid(1, 0));
        Assert.True(map.IsValidGrid(2, 0) && map.IsTransparentGrid(2, 0));
        Assert.True(map.IsSaftyGrid(0, 1));
        Assert.Equal(1, map.tiles![1, 1].terrainType);
        Assert.False(map.IsValidGrid(2, 1));
    }

    /// <summary>
    /// Lines and columns count from 1, so the x in the second row is at 2:2. A text with nothing
    /// but line breaks is refused instead of giving an empty map.
    /// </summary>
    [Theory]
    [InlineData("..\n...", "maps/c/walk.txt:2: 3 cells where the first row has 2")]
    [InlineData("..\n.x", "maps/c/walk.txt:2:2: 'x' is no cell")]
    [InlineData("\n\n", "maps/c/walk.txt: no rows")]
    public void A_faulty_grid_description_names_the_file_and_place(string text, string message)
    {
        var e = Assert.Throws<InvalidDataException>(() => MapDataBuilder.Build("maps/c/walk.txt", System.Text.Encoding.UTF8.GetBytes(text)));
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void More_islands_than_a_byte_holds_or_an_unreadable_picture_fail_the_build()
    {
        // The 16 even rows hold 16 single cells each, so 256 islands. The full rows between them
        // matter, because cells that touch at a corner would join. One byte per cell, with 0 for
        // blocked cells, leaves room for 255.
        var rows = Enumerable.Range(0, 32).Select(y => y % 2 == 0 ? string.Concat(Enumerable.Repeat(".#", 16)) : new string('#', 32));
        var many = Assert.Throws<InvalidDataException>(() => MapDataBuilder.Build("maps/d/walk.txt", System.Text.Encoding.UTF8.GetBytes(string.Join("\n", rows))));
        Assert.Contains("256 walkable islands, at most 255", many.Message);
        var bad = Assert.Throws<InvalidDataException>(() => MapDataBuilder.Build("maps/d/walk.png", [1, 2, 3]));
        Assert.StartsWith("maps/d/walk.png: the picture does not decode", bad.Message);
    }

    [Fact]
    public void A_map_folder_with_both_sources_or_a_file_making_the_same_entry_is_refused()
    {
        Write("maps/e/walk.txt", "..");
        Write("maps/e/walk.png", Pictures.Quad());
        Assert.Contains("both walk.png and walk.txt", Assert.Throws<InvalidDataException>(Build).Message);
        // With the picture gone walk.txt alone is valid, so the second failure can only come from
        // e.bin, whose name without its extension equals that of the folder's entry.
        File.Delete(Path.Combine(content, "maps/e/walk.png"));
        Write("maps/e.bin", "other");
        Assert.Contains("already makes the entry maps/e.ab", Assert.Throws<InvalidDataException>(Build).Message);
    }
}
