/*
 * Checks that UnitStateListener compares the cell under its unit on each frame and calls the bound
 * callbacks when visibility, safety or terrain changes. The constructor builds a five-column map
 * and puts the listener on the unit. A test binds callbacks that write to calls, moves the unit
 * along the bottom row with Frame, and compares the recorded order.
 */
using Engine;
using Host.Map;

namespace Host.Tests.Map;

public class UnitStateTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly LogLines log = new();
    readonly TileMap map;
    readonly SceneNode unit = new("unit");
    readonly UnitStateListener listener;
    readonly List<string> calls = new();

    // One cell is one world unit across and two up the map; the bottom row holds a see-through cell, a safety
    // zone and a terrain type.
    public UnitStateTests()
    {
        map = Maps.FromData("""
            .....
            .....
            .1.24
            """, meterScale: 20);
        listener = unit.AddComponent<UnitStateListener>();
        listener.SetTileMap(map);
        MoveTo(0);
    }

    public void Dispose() => log.Dispose();

    /// <summary>
    /// Adding 0.5 puts the unit mid-column, and z = 1 is the middle of the bottom row, which is 2
    /// units high.
    /// </summary>
    void MoveTo(float x) => unit.transform.position = new Vector3(x + 0.5f, 0f, 1f);

    void Frame(float x)
    {
        // The unit must move before the step, because the listener reads its position during the
        // frame.
        MoveTo(x);
        runner.Step();
    }

    [Fact]
    public void Stepping_onto_a_see_through_cell_and_back_reports_each_change_once()
    {
        listener.BindVisibleChangeAction(v => calls.Add("visible " + v));
        Assert.Equal(["visible True"], calls);
        Frame(0);
        Frame(1);
        Frame(1);
        Frame(2);
        Frame(2);
        Assert.Equal(["visible True", "visible False", "visible True"], calls);
    }

    [Fact]
    public void Safety_and_terrain_changes_are_reported_and_terrain_at_once_when_bound()
    {
        listener.BindSaftyChangeAction(v => calls.Add("safe " + v));
        listener.BindTerrainTypeChangeAction(t => calls.Add("terrain " + t));
        // Binding the safety callback reported nothing, unlike the terrain one.
        Assert.Equal(["terrain 0"], calls);
        Frame(3);
        // Both values change in this one frame, and terrain is reported before safety.
        Frame(4);
        Frame(4);
        Frame(0);
        Assert.Equal(["terrain 0", "safe True", "terrain 1", "safe False", "terrain 0"], calls);
    }

    [Fact]
    public void A_teleport_point_reports_on_every_frame_the_unit_stands_within_its_radius()
    {
        // Column 4 has its middle at pixel (90, 50), right on the point. Column 0 is 80 pixels
        // away, beyond the radius of 30.
        map.SetTeleportInfos(30, [new Vector2(90, 50)], [5]);
        listener.BindCheckTeleportAction(id => calls.Add("teleport " + id));
        Frame(0);
        Frame(4);
        Frame(4);
        Frame(4);
        Frame(0);
        Assert.Equal(["teleport 5", "teleport 5", "teleport 5"], calls);
    }

    [Fact]
    public void Without_a_map_every_frame_warns_and_a_reset_forgets_map_and_callbacks()
    {
        listener.BindVisibleChangeAction(v => calls.Add("visible " + v));
        listener.Reset();
        Assert.Null(listener.tileMap);
        Assert.True(listener.visible);
        runner.Step();
        runner.Step();
        Assert.Equal(2, log.Of(LogType.Log).Concat(log.Of(LogType.Warning)).Count(l => l.Contains(UnitStateListener.NoMap)));
        listener.SetTileMap(map);
        // Column 1 is see-through, so a callback that had outlived the reset would report here.
        Frame(1);
        Assert.Equal(["visible True"], calls);
    }
}
