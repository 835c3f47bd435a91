/*
 * Checks that a map.gen.json description is built into picture tiles, an overview, walkability
 * data and an info file that agree with each other. Tests write one or two descriptions, run the
 * whole content build at a chosen scale and into a chosen output folder, and then read the bundles
 * back through Load, Overview and Text. Positions in a description are pixels from the top left,
 * while walkability is asked for by cells of 20 pixels. The last tests expect the build to refuse
 * descriptions whose points cannot be reached or stood on.
 */
using System.Text.Json;
using Content.Build;
using Content.Generate;
using Engine;
using Host.Map;
using Host.Resources;

namespace Content.Tests;

public class MapGeneratorTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("mapgen").FullName;
    readonly string content;

    // 400 x 240 pixels, 20 x 12 cells: a lake with an islet on the left, a safety square, woods, a ford, a teleport.
    const string Meadow = """
        {
          "name": "草地", "width": 400, "height": 240, "seed": 5,
          "shapes": [
            { "kind": "water", "circle": [80, 120, 70] },
            { "kind": "land", "circle": [80, 120, 20] },
            { "kind": "safety", "rect": [300, 20, 80, 80] },
            { "kind": "forest", "circle": [220, 180, 40] },
            { "kind": "shallows", "rect": [160, 20, 60, 40] },
            { "kind": "rock", "line": [[260, 120], [380, 220]], "width": 24, "wobble": 4 }
          ],
          "spawn": [340, 60],
          "teleports": [ { "at": [200, 220], "radius": 15, "to": 4, "arrive": [30, 30] } ],
          "patrols": [ { "npc": "guard", "route": [[180, 100], [340, 60]] } ]
        }
        """;

    /// <summary>
    /// A valid map of 5 x 3 cells whose teleport leads to map 3. Written as map 3 it leads to
    /// itself, so it builds with no second map.
    /// </summary>
    const string Small = """
        { "width": 100, "height": 60, "spawn": [10, 10], "teleports": [ { "at": [90, 50], "to": 3, "arrive": [20, 20] } ] }
        """;

    public MapGeneratorTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        // No version is given here, so these builds rely on the manifest's defaults.
        File.WriteAllText(Path.Combine(content, "content.json"), """{ "raw": ["maps/"] }""");
    }

    public void Dispose() => Directory.Delete(root, true);

    void Write(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// Separate output folders let one test build the same content several times without a build
    /// finding the files of an earlier one.
    /// </summary>
    Dictionary<string, BundlePlan> Build(double scale = 1, string output = "out")
    {
        var dir = Path.Combine(root, output);
        var builder = new ContentBuilder(content, dir, ContentManifest.Load(content), TextWriter.Null) { MapScale = scale };
        using var signer = Signer.LoadOrCreate(Path.Combine(dir, "keys", "catalogue.pem"));
        return builder.Build(signer).ToDictionary(p => p.name);
    }

    static TileMap Load(BundlePlan data, int width, int height)
    {
        new HeadlessRunner();
        var map = new SceneNode("map").AddComponent<TileMap>();
        map.SetTileData(width, height, 20, new ByteArray(data.content, null));
        return map;
    }

    static Texture2D Overview(BundlePlan plan) =>
        Assert.IsType<Texture2D>(AssetBundle.LoadFromMemory(plan.content)!.LoadAllAssets().Single());

    void WriteMeadow()
    {
        // Meadow's teleport names map 4, which these tests do not write, and a teleport to a
        // missing map fails the build; it is pointed back at map 3 itself.
        Write("maps/3/map.gen.json", Meadow.Replace("\"to\": 4", "\"to\": 3"));
        Write("maps/3/tiles.json", """{ "cellSize": 128 }""");
        Write("maps/3/legend.txt", "the meadow");
    }

    [Fact]
    public void A_description_becomes_tiles_an_overview_map_data_and_the_info_the_scripts_read()
    {
        WriteMeadow();
        var plans = Build();

        var tiles = plans.Keys.Where(k => k.StartsWith("raw/tiles/3/")).Order().ToArray();
        // Tiles are named column_row. At 128 pixels each, 400 x 240 needs 4 columns and 2 rows,
        // the last of each only partly filled by the map.
        Assert.Equal(["raw/tiles/3/0_0.ab", "raw/tiles/3/0_1.ab", "raw/tiles/3/1_0.ab", "raw/tiles/3/1_1.ab", "raw/tiles/3/2_0.ab", "raw/tiles/3/2_1.ab", "raw/tiles/3/3_0.ab", "raw/tiles/3/3_1.ab"], tiles);
        Assert.DoesNotContain("maps/3/map.ab", plans.Keys);
        Assert.Contains("maps/3/legend.ab", plans.Keys);

        // The picture: blue water, green open ground, pale stone in the safety square (the overview is rows from the bottom).
        var overview = Overview(plans["map/smallmap/3.ab"]);
        Assert.Equal((400, 240), (overview.width, overview.height));
        // GetPixel counts rows from the bottom, so a y from the description is turned over within
        // the height of 240.
        Color32 At(int x, int y) => (Color32)overview.GetPixel(x, 239 - y);
        // (40, 120) lies 40 pixels from the lake's centre, between the islet's radius of 20 and
        // the water's 70.
        Assert.True(At(40, 120) is { b: > 120 } c && c.b > c.g && c.b > c.r, $"water is {At(40, 120)}");
        Assert.True(At(250, 40) is { g: > 100 } g && g.g > g.r && g.g > g.b, $"ground is {At(250, 40)}");
        Assert.True(At(336, 54) is { r: > 160, g: > 160, b: > 140 }, $"the square is {At(336, 54)}");

        // The walkability from the same shapes, cells judged at their centres.
        var map = Load(plans["maps/3.ab"], 400, 240);
        Assert.Equal((20, 12), (map.Columns, map.Rows));
        // Cell (2, 6) has its centre at (50, 130), about 32 pixels from the lake's centre and so
        // in the water. Cell (4, 6) at (90, 130) is only about 14 away, on the land circle listed
        // after the water.
        Assert.False(map.IsValidGrid(2, 6));                   // water
        Assert.True(map.IsValidGrid(4, 6));                    // the islet
        // The islet is ringed by water, so it must not share an island number with the ground at
        // cell (10, 1).
        Assert.NotEqual(map.tiles![6, 4].islandIdx, map.tiles[1, 10].islandIdx);
        Assert.True(map.IsSaftyGrid(17, 2));
        // The centre (230, 190) is inside the forest circle; forest can be walked on but is marked
        // transparent.
        Assert.True(map.IsTransparentGrid(11, 9));
        Assert.Equal(1, map.tiles[1, 9].terrainType);          // the ford
        // The centre (330, 170) is about 6 pixels from the rock line, within half its width of 24.
        Assert.False(map.IsValidGrid(16, 8));                  // the ridge of rock
        Assert.True(map.IsWalkablePositionPixel(200, 220));    // the teleport ring

        // The bundle name is resolved through ResLoader instead of being spelled out, so the
        // generator's path and the loader's mapping are tested together.
        var info = JsonSerializer.Deserialize<MapDescription>(Text(plans[ResLoader.GetNewPathExt(MapGenerator.InfoPath(3))!]))!;
        Assert.Equal("草地", info.name);
        Assert.Equal([340f, 60f], info.spawn);
        Assert.Equal(15, info.teleports[0].radius);
    }

    static string Text(BundlePlan plan) =>
        Assert.IsType<TextAsset>(AssetBundle.LoadFromMemory(plan.content)!.LoadAllAssets().Single()).text;

    [Fact]
    public void The_same_description_builds_the_same_bytes_and_a_scale_shrinks_the_map_with_its_positions()
    {
        WriteMeadow();
        var first = Build(output: "a");
        var again = Build(output: "b");
        // The "/3" filter picks out the entries belonging to map 3; equal hashes mean equal
        // delivered bytes.
        Assert.All(first.Values.Where(p => p.name.Contains("/3")), p => Assert.Equal(p.hash, again[p.name].hash));

        var half = Build(0.5, "c");
        Assert.Equal((200, 120), (Overview(half["map/smallmap/3.ab"]).width, Overview(half["map/smallmap/3.ab"]).height));
        var info = JsonSerializer.Deserialize<MapDescription>(Text(half["map/info/3.ab"]))!;
        Assert.Equal((200, 120), (info.width, info.height));
        Assert.Equal([170f, 30f], info.spawn);
        Assert.Equal([100f, 110f], info.teleports[0].at);
        // Half of 15 is 7.5, and the radius comes out as the whole number 8.
        Assert.Equal(8, info.teleports[0].radius);
        var map = Load(half["maps/3.ab"], 200, 120);
        // Cells stay 20 pixels wide at any scale, so half the size gives 10 x 6 cells where the
        // full map has 20 x 12.
        Assert.Equal((10, 6), (map.Columns, map.Rows));
        // The safety square shrinks to x 150 to 190 and y 10 to 50, which holds the centre of cell
        // (8, 1) at (170, 30).
        Assert.True(map.IsSaftyGrid(8, 1));
    }

    /// <summary>
    /// Two cases turn on an edge. Water from x 40 to 60 over the full height cuts the map in two,
    /// so a patrol from x 10 to x 90 has no way across; and a spawn at x 100 on a map 100 wide is
    /// already outside, since positions run from 0 to 99.
    /// </summary>
    [Theory]
    [InlineData("maps/3/map.gen.json", """{ "width": 100, "height": 60, "spawn": [30, 30], "shapes": [ { "kind": "water", "rect": [0, 0, 100, 60] } ] }""",
        "maps/3/map.gen.json: spawn (30, 30) is on a blocked cell")]
    [InlineData("maps/3/map.gen.json", """{ "width": 100, "height": 60, "spawn": [10, 10], "shapes": [ { "kind": "water", "rect": [40, 0, 20, 60] } ], "patrols": [ { "npc": "slime", "route": [[10, 10], [90, 10]] } ] }""",
        "maps/3/map.gen.json: patrols[0].route[1] cannot be walked to from route[0]: it lies on another island")]
    [InlineData("maps/3/map.gen.json", """{ "width": 100, "height": 60, "spawn": [10, 10], "teleports": [ { "at": [50, 30], "to": 9, "arrive": [5, 5] } ] }""",
        "maps/3/map.gen.json: teleports[0] leads to map 9, which has no map.gen.json")]
    [InlineData("maps/3/map.gen.json", """{ "width": 100, "height": 60, "spawn": [10, 10], "shapes": [ { "kind": "lava", "circle": [5, 5, 5] } ] }""",
        "maps/3/map.gen.json: shapes[0]: unknown kind 'lava'")]
    [InlineData("maps/3/map.gen.json", """{ "width": 100, "height": 60, "spawn": [100, 10] }""",
        "maps/3/map.gen.json: spawn (100, 10) lies outside the 100x60 map")]
    [InlineData("maps/3/walk.txt", "..\n..\n", "maps/3: both map.gen.json and walk.txt; keep one")]
    public void A_description_a_game_would_trip_over_fails_the_build_naming_the_file_and_the_place(string file, string text, string message)
    {
        Write("maps/3/map.gen.json", Small);
        // Most cases overwrite the valid description with a faulty one; the walk.txt case leaves
        // it in place, so that the folder has two sources.
        Write(file, text);
        var e = Assert.Throws<InvalidDataException>(() => Build());
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void A_teleport_must_arrive_on_walkable_ground_of_the_other_map()
    {
        Write("maps/3/map.gen.json", Small.Replace("\"to\": 3", "\"to\": 4"));
        // The rock covers (20, 20), where map 3's teleport arrives, but leaves map 4's own spawn
        // clear, so the arrival is the only fault. The error names map 3, whose description holds
        // the teleport.
        Write("maps/4/map.gen.json", """{ "width": 100, "height": 60, "spawn": [90, 50], "shapes": [ { "kind": "rock", "rect": [0, 0, 40, 40] } ] }""");
        var e = Assert.Throws<InvalidDataException>(() => Build());
        Assert.Contains("maps/3/map.gen.json: teleports[0].arrive (20, 20) is on a blocked cell of map 4", e.Message);
    }
}
