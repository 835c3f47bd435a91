/*
 * Checks how the two followers place a node relative to a target: UnitFollower, which moves the
 * main camera, shakes it and keeps its view inside the map, and TransformFollower, which can also
 * carry a point from one camera's screen to another's. xUnit builds a new instance of the class
 * for each test, so the runner and the unit start fresh. A test sets positions first and then
 * steps the runner by hand, because following takes effect when a frame runs; activation and
 * ForceUpdate place a TransformFollower without one.
 */
using Engine;
using Host.Map;

namespace Host.Tests.Map;

public class FollowerTests
{
    const double Frame = 0.01;

    readonly HeadlessRunner runner = new(1280, 720);
    readonly SceneNode unit = new("unit");

    UnitFollower CameraFollower()
    {
        // The tag marks the main camera; size 5 on the runner's 720 pixel height gives 10 units of
        // view, or 72 pixels a unit.
        var node = new SceneNode("camera") { tag = "MainCamera" };
        var cam = node.AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = 5f;
        var follower = node.AddComponent<UnitFollower>();
        follower.target = unit.transform;
        return follower;
    }

    /// <summary>The camera's offset from the unit on each frame for the given time.</summary>
    List<Vector3> Offsets(UnitFollower follower, double seconds)
    {
        var offsets = new List<Vector3>();
        // Rounding guards the frame count: 0.5 / 0.01 need not come out as exactly 50 in floating
        // point.
        for (int i = 0; i < Math.Round(seconds / Frame); i++)
        {
            runner.Step(Frame);
            offsets.Add(follower.transform.position - unit.transform.position);
        }
        return offsets;
    }

    /// <summary>
    /// Reduces a swing to its changes of side. Values within 0.05 of zero are dropped, so a
    /// crossing adds no run of its own: 0.5, 0.9, 0.02, -0.4 gives 1, -1.
    /// </summary>
    static List<int> SignRuns(IEnumerable<float> values)
    {
        var runs = new List<int>();
        foreach (var v in values.Where(v => MathF.Abs(v) > 0.05f).Select(MathF.Sign))
            if (runs.Count == 0 || runs[^1] != v) runs.Add(v);
        return runs;
    }

    [Fact]
    public void The_camera_follows_the_unit_after_the_frame_with_its_offset_up_the_map()
    {
        var follower = CameraFollower();
        follower.yOffset = 2f;
        unit.transform.position = new Vector3(3f, 1f, 4f);
        runner.Step(Frame);
        // The offset goes to z, which is up the map: 4 + 2 = 6, while the height stays 1.
        Assert.Equal(new Vector3(3f, 1f, 6f), follower.transform.position);
        // Without a target the camera keeps its last place, even though the unit moves away.
        follower.target = null;
        unit.transform.position = Vector3.zero;
        runner.Step(Frame);
        Assert.Equal(new Vector3(3f, 1f, 6f), follower.transform.position);
    }

    [Fact]
    public void A_shake_swings_out_and_back_both_ways_its_count_of_times_and_ends_at_zero()
    {
        var follower = CameraFollower();
        runner.Step(Frame);
        follower.Shake(QuakeDirection.Right, 1f, 0.4f, 2);
        // Each swing has four quarters (out, back, out the other way, back), so 0.4 s over 2
        // swings is 0.4 / (2 * 4) = 0.05 s.
        Assert.Equal(0.05f, follower.quakeFrmae);
        var offsets = Offsets(follower, 0.5);
        var x = offsets.Select(o => o.x).ToList();
        Assert.Equal([1, -1, 1, -1], SignRuns(x));
        Assert.InRange(x.Max(), 0.75f, 1f);
        // The opposite side of a swing reaches less far than the strength of 1, hence the narrower
        // range.
        Assert.InRange(x.Min(), -0.7f, -0.5f);
        Assert.All(offsets, o => Assert.Equal((0f, 0f), (o.y, o.z)));
        // 0.4 s is 40 frames; one more is allowed for, and the other 9 of the 50 must be exactly
        // zero.
        Assert.All(offsets.Skip(41), o => Assert.Equal(Vector3.zero, o));
    }

    [Fact]
    public void A_shake_with_the_stored_settings_uses_quarter_swings_of_its_time_over_four_counts()
    {
        var follower = CameraFollower();
        follower.direction = QuakeDirection.LeftUp;
        follower.Shake();
        // One swing of four quarters lasts 4 * 0.075 = 0.3 s, so the 0.4 s recorded below hold all
        // of it.
        Assert.Equal(0.075f, follower.quakeFrmae);
        // A diagonal direction sets both axes to full strength and is not scaled to unit length.
        Assert.Equal(new Vector3(-1f, 0f, 1f), follower.quakeV3);
        var offsets = Offsets(follower, 0.4);
        Assert.Equal([-1, 1], SignRuns(offsets.Select(o => o.x)));
        Assert.Equal([1, -1], SignRuns(offsets.Select(o => o.z)));
    }

    [Fact]
    public void A_shake_without_swings_does_not_start()
    {
        var follower = CameraFollower();
        follower.Shake(QuakeDirection.Down, 1f, 0.3f, 0);
        Assert.All(Offsets(follower, 0.1), o => Assert.Equal(Vector3.zero, o));
    }

    /// <summary>
    /// The first two rows push the view against opposite corners: 200 is held at 100 - 640 / 72 and
    /// 100 at 50 - 10 = 40. The third lies inside and is left as it is.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640f / 72, 10f)]
    [InlineData(200f, 100f, 100f - 640f / 72, 40f)]
    [InlineData(50f, 25f, 50f, 25f)]
    public void With_bounds_the_view_stays_inside_the_map(float x, float z, float cameraX, float cameraZ)
    {
        // 1280 x 720 pixels at orthographic size 5: 72 pixels a unit, half a view 640 / 72 wide and 720 / 72 deep.
        var follower = CameraFollower();
        follower.boundaryWidth = 100f;
        follower.boundaryHeight = 50f;
        unit.transform.position = new Vector3(x, 0f, z);
        runner.Step(Frame);
        Assert.Equal(cameraX, follower.transform.position.x, 4);
        Assert.Equal(cameraZ, follower.transform.position.z, 4);
    }

    [Fact]
    public void A_follower_places_its_node_at_the_target_plus_offset_with_ignored_axes_at_zero()
    {
        unit.transform.position = new Vector3(1f, 2f, 3f);
        var node = new SceneNode("label");
        // The node is inactive while the follower is set up, so activating it places it with the
        // target and offset known, before any frame has run.
        node.SetActive(false);
        var follower = node.AddComponent<TransformFollower>();
        follower.target = unit.transform;
        follower.offset = new Vector3(0f, 1f, 0f);
        follower.ignoreZ = true;
        node.SetActive(true);
        Assert.Equal(new Vector3(1f, 3f, 0f), node.transform.position);
        unit.transform.position = new Vector3(5f, 5f, 5f);
        // Applies the new target position at once; the step after it shows that a frame keeps z at
        // zero too.
        follower.ForceUpdate();
        Assert.Equal(new Vector3(5f, 6f, 0f), node.transform.position);
        runner.Step(Frame);
        Assert.Equal(0f, node.transform.position.z);
    }

    [Fact]
    public void Between_two_cameras_the_follower_lands_on_the_screen_point_of_its_target()
    {
        var worldCam = new SceneNode("world camera").AddComponent<Camera>();
        worldCam.transform.position = new Vector3(0f, 10f, -10f);
        worldCam.transform.rotation = Quaternion.Euler(45f, 0f, 0f);
        var uiCam = new SceneNode("ui camera").AddComponent<Camera>();
        uiCam.orthographic = true;
        uiCam.orthographicSize = 360f;
        uiCam.transform.position = new Vector3(500f, 0f, -100f);
        unit.transform.position = new Vector3(2f, 0f, 3f);

        var follower = new SceneNode("label").AddComponent<TransformFollower>();
        follower.target = unit.transform;
        follower.offset = new Vector3(0f, 1.5f, 0f);
        follower.targetCamera = worldCam;
        follower.selfCamera = uiCam;
        runner.Step(Frame);

        // The offset is added in world space before projecting, and the depth must match as well
        // as x and y.
        var wanted = worldCam.WorldToScreenPoint(unit.transform.position + follower.offset);
        var got = uiCam.WorldToScreenPoint(follower.transform.position);
        Assert.Equal(wanted.x, got.x, 2);
        Assert.Equal(wanted.y, got.y, 2);
        Assert.Equal(wanted.z, got.z, 2);
        // Makes sure the target is really in view, so the comparison is not made on a point off
        // the screen.
        Assert.InRange(wanted.x, 0, 1280);
        Assert.InRange(wanted.y, 0, 720);
    }
}
