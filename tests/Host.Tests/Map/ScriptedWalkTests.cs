/*
 * Runs the map code the way a game script uses it, from loading the map data to walking a unit to
 * its goal. The Walk script requests the data, builds the TileMap, binds the state listener and
 * finds the path in its callback; the test then alternates the script's step function with a frame
 * of the runner. The script keeps the unit's position in pixels, and the test reads the map, the
 * unit and the camera back as host objects to compare them. A second test feeds bad input and
 * expects script errors that leave the map usable.
 */
using Content.Build;
using Engine;
using Host.Map;
using Host.Resources;
using Host.Tests.Script;
using Vyn;

namespace Host.Tests.Map;

/// <summary>A script loads map data through the resource loader, builds the tile map, asks for a way to a clicked
/// goal and walks a unit along it, with a unit state listener and a camera that follows.</summary>
public class ScriptedWalkTests
{
    /// <summary>
    /// 12 x 8 cells of 20 pixels, so 240 x 160. The wall in column 8 forces the unit up and around,
    /// and the goal lies in the room at the lower right, among the safety cells marked 2.
    /// </summary>
    const string Town = """
        ............
        ..####......
        ..#..#..##..
        ..#..#..#...
        ..#.###.#...
        ........#222
        ...#....#2..
        ...#....#.2.
        """;

    /// <summary>
    /// Pixel rows count down while z grows up the map, so place() turns py into (160 - py) / 10 and
    /// px into px / 20. step() moves speed * dt pixels, 10 for 0.05 s; a point within that reach is
    /// taken exactly and the rest of the move is dropped. It returns false once there is no path or
    /// no point left.
    /// </summary>
    const string Walk = """
        var H = 160, speed = 200, events = [], reached = [], path = null, next = 0, px = 30, py = 150;
        var map = new Engine.SceneNode('map', []).AddComponent(Game.TileMap.GetType());
        var hero = new Engine.SceneNode('hero', []);
        var follower = new Engine.SceneNode('camera', []).AddComponent(Game.UnitFollower.GetType());
        follower.target = hero.transform;

        function place() { hero.transform.position = new Engine.Vector3(px / 20, 0, (H - py) / 10); }
        // The points of a host vector array are read from their text until the node tools read such arrays.
        function point(i) {
            var m = /\((-?[\d.]+), (-?[\d.]+)\)/.exec(__format('{0}', Game.ArrayHelper.GetArrayValue(path, i)));
            return { x: +m[1], y: +m[2] };
        }

        var request = Game.ResLoader.CreateAssetRequest(Game.AssetPriority.Normal1, 'maps/town.bytes');
        Game.ResLoader.BeginAssetRequest(request, function (r) {
            var data = new Game.ByteArray(r.mainAsset.bytes, null);
            map.SetTileData(240, H, 20, data);
            data.Dispose();
            map.SetTeleportInfos(15, [new Engine.Vector2(210, 150)], [9]);
            place();
            var state = hero.AddComponent(Game.UnitStateListener.GetType());
            state.SetTileMap(map);
            state.BindCheckTeleportAction(function (id) { events.push('teleport ' + id); });
            state.BindSaftyChangeAction(function (safe) { events.push('safe ' + safe); });
            // The click is on the wall right of the goal's room; the nearest connected cell is asked for.
            var goal = map.SearchValidGrid(px, py, 175, 150, false, true);
            events.push('goal ' + goal.x + ',' + goal.y);
            path = map.GetPathInPixel(px, py, goal.x + 55, goal.y);
        });

        function step(dt) {
            if (path === null || next >= Game.ArrayHelper.GetArrayLength(path)) return false;
            var to = point(next), dx = to.x - px, dy = to.y - py, d = Math.sqrt(dx * dx + dy * dy), move = speed * dt;
            if (d <= move) { px = to.x; py = to.y; next++; reached.push(px + ',' + py); }
            else { px += dx / d * move; py += dy / d * move; }
            place();
            return true;
        }
        """;

    [Fact]
    public void A_script_walks_a_unit_along_its_path_to_the_goal_with_the_camera_following()
    {
        using var f = new ScriptFixture();
        var data = MapDataBuilder.Build("maps/town/walk.txt", System.Text.Encoding.UTF8.GetBytes(Town));
        var asset = new Asset(new ResInfo("maps/town.ab", null, data.Length, null, 0, 3));
        asset.OnLoad(data);
        asset.MarkLoaded();
        // The loaded asset is put straight into the loader's table, so the script's request for
        // maps/town.bytes needs no server.
        ResLoader.assets["maps/town.ab"] = asset;

        f.Eval(Walk);
        // No frame has run yet, so the callback ran during the Eval. The click at (175, 150) hits
        // blocked cell (8, 7); the nearest connected cell is (7, 7), whose centre is (150, 150).
        // The script adds 55 to x, which makes the path's end (205, 150).
        Assert.Equal("goal 150,150", f.EvalString("events[0]"));
        var map = (TileMap)ToCsObjects.ToCsObject(f.Ctx, f.Eval("map"))!;
        var hero = (SceneNode)ToCsObjects.ToCsObject(f.Ctx, f.Eval("hero"))!;
        var camera = ((UnitFollower)ToCsObjects.ToCsObject(f.Ctx, f.Eval("follower"))!).transform;
        Assert.True(f.EvalNumber("Game.ArrayHelper.GetArrayLength(path)") >= 2, "the way around the walls is no straight line");

        int frames = 0;
        while (f.EvalString("String(step(0.05))") == "true")
        {
            f.runner.Step(0.05);
            // With no offset or bounds set, the camera stands exactly on the unit after the frame.
            Assert.Equal(hero.transform.position, camera.position);
            Assert.True(++frames < 200, "the unit never arrived");
        }
        // The unit went through every point of its way; each is walkable and each leg a straight walk.
        var way = f.EvalString("reached.join(' ')").Split(' ').Select(p => p.Split(',').Select(int.Parse).ToArray()).ToList();
        // The script records a point only on reaching it, so equal counts mean that none was
        // skipped.
        Assert.Equal((int)f.EvalNumber("Game.ArrayHelper.GetArrayLength(path)"), way.Count);
        // The script's start pixel, needed here because the path does not contain it.
        var from = new[] { 30, 150 };
        foreach (var p in way)
        {
            Assert.True(map.IsWalkablePositionPixel(p[0], p[1]), $"({p[0]}, {p[1]}) is blocked");
            Assert.True(map.TestWalkStraight(from[0], from[1], p[0], p[1]), $"no straight walk from ({from[0]}, {from[1]}) to ({p[0]}, {p[1]})");
            from = p;
        }
        f.runner.Step(0.05);
        Assert.Equal("205,150", f.EvalString("px + ',' + py"));
        // 205 / 20 = 10.25 and (160 - 150) / 10 = 1.
        Assert.Equal(new Vector3(10.25f, 0f, 1f), hero.transform.position);
        var events = f.EvalString("events.join('|')").Split('|');
        // The start is outside the safety zone, so the first change is to safe. The goal is 5
        // pixels from the teleport at (210, 150), inside its range of 15; its place among later
        // events is left open.
        Assert.Equal(["goal 150,150", "safe true"], events.Take(2));
        Assert.Contains("teleport 9", events);
    }

    /// <summary>
    /// Column 12 is one past the last, 11; 192 is 12 x 8 cells of two bytes each; the third case
    /// gives one position without an id.
    /// </summary>
    [Theory]
    [InlineData("map.SetTileCollision(12, 0, 0)", "SetTileCollision: cell (12, 0) is outside the 12 x 8 grid")]
    [InlineData("map.SetTileData(240, 160, 20, new Game.ByteArray(Game.ResLoader.LoadAsset('maps/short.bytes').bytes, null))", "the map data ends after 10 of the 192 cell bytes")]
    [InlineData("map.SetTeleportInfos(10, [new Engine.Vector2(1, 1)], [])", "1 teleport positions but 0 ids")]
    public void Bad_input_from_a_script_is_a_script_error_with_a_clear_message(string code, string message)
    {
        using var f = new ScriptFixture();
        var asset = new Asset(new ResInfo("maps/short.ab", null, 14, null, 0, 3));
        asset.OnLoad([0, 20, 0, 20, 0, 1, 0, 1, 0, 1, 0, 1, 0, 1]);
        asset.MarkLoaded();
        ResLoader.assets["maps/short.ab"] = asset;
        // Init takes the rows first, then the columns. This valid grid is what the failed calls
        // must leave in place.
        f.Eval("var map = new Engine.SceneNode('map', []).AddComponent(Game.TileMap.GetType()); map.Init(8, 12);");
        string error = f.EvalError(code);
        Assert.True(error.Contains(message), error);
        Assert.Equal(12, f.EvalNumber("map.Columns"));
        // A position outside the grid is simply not walkable and raises no error.
        Assert.Equal("true,false", f.EvalString("[map.IsWalkablePositionPixel(0, 0), map.IsWalkablePositionPixel(-40, 9999)].join()"));
    }
}
