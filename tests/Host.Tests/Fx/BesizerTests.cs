/*
 * Checks a projectile that flies a curve to its target by tilting its nose off the direct line and
 * reducing that tilt on the way. Play records the distance and starts the flight, each frame turns
 * and moves the projectile, and arrival clears move and calls onFinished. The constructor places
 * the target 10 units along x and counts the notices.
 */
using Engine;
using Host.Fx;

namespace Host.Tests.Fx;

public class BesizerTests
{
    const double Frame = 1.0 / 60;

    readonly HeadlessRunner runner = new();
    readonly SceneNode target = new("target");
    readonly Besizer projectile = new SceneNode("projectile").AddComponent<Besizer>();
    int finished;

    public BesizerTests()
    {
        target.transform.position = new Vector3(10, 0, 0);
        projectile.target = target;
        projectile.onFinished = () => finished++;
    }

    /// <summary>Degrees between the nose (local x) and the line to the target, signed about the z axis.</summary>
    float Tilt()
    {
        var nose = projectile.transform.right;
        var line = target.transform.position - projectile.transform.position;
        // Angle has no sign, so the z of the cross product supplies the side.
        float a = Vector3.Angle(line, nose);
        return Vector3.Cross(line, nose).z < 0 ? -a : a;
    }

    [Theory]
    [InlineData(30f, 30f)]
    [InlineData(60f, 42f)]
    public void The_nose_starts_tilted_by_the_side_angle_capped_at_42_degrees(float angelmodu, float tilt)
    {
        projectile.angelmodu = angelmodu;
        projectile.Play();
        Assert.Equal(10f, projectile.distanceToTarget);
        // Only the size is compared, so a tilt to either side passes. A side angle of 60 is held
        // at 42, while 30 is used as given.
        Assert.Equal(tilt, MathF.Abs(Tilt()), 1);
    }

    [Fact]
    public void The_flight_curves_onto_the_target_with_a_shrinking_tilt_and_tells_once_on_arrival()
    {
        projectile.Play();
        var tilts = new List<float>();
        float widest = 0;
        // The limit of 600 frames, 10 s, ends the loop if the projectile never arrives, and the
        // assertion on move then fails.
        for (int frame = 0; frame < 600 && projectile.move; frame++)
        {
            var from = projectile.transform.position;
            runner.Step(Frame);
            // The tilt against the line the projectile saw when it turned, before it moved.
            tilts.Add(Vector3.Angle(target.transform.position - from, projectile.transform.right));
            widest = MathF.Max(widest, MathF.Abs(projectile.transform.position.y));
        }
        Assert.False(projectile.move);
        Assert.Equal(1, finished);
        // The callback is dropped on arrival, and the 10 extra frames below confirm that no second
        // notice comes.
        Assert.Null(projectile.onFinished);
        Assert.True(Vector3.Distance(projectile.transform.position, target.transform.position) < 0.1f);
        Assert.True(widest > 0.5f, $"it swung out only {widest}");
        Assert.Equal(30f, tilts[0], 0);
        Assert.True(tilts[^1] < 1f, $"tilt on arrival {tilts[^1]}");
        // The tilt may never grow from one frame to the next, apart from 0.001 degrees allowed for
        // rounding.
        Assert.True(tilts.Zip(tilts.Skip(1)).All(p => p.Second <= p.First + 1e-3f));
        runner.RunFrames(10, Frame);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void A_target_closer_than_a_tenth_finishes_on_the_first_frame()
    {
        target.transform.position = new Vector3(0.05f, 0, 0);
        runner.Step(Frame);
        // Play makes the first move itself, so the arrival is complete before any further step.
        projectile.Play();
        Assert.Equal(1, finished);
        Assert.False(projectile.move);
        // Its one step is the whole distance, taken along the tilted nose.
        Assert.Equal(0.05f, projectile.transform.position.magnitude, 4);
    }

    [Fact]
    public void Stopping_the_flight_from_outside_ends_it_without_a_notice()
    {
        projectile.Play();
        runner.RunFrames(5, Frame);
        // Clearing move is the way to cancel: the position freezes and onFinished is not called.
        projectile.move = false;
        var at = projectile.transform.position;
        runner.RunFrames(5, Frame);
        Assert.Equal(at, projectile.transform.position);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_target_destroyed_in_flight_leaves_the_projectile_flying_to_where_it_was()
    {
        projectile.Play();
        runner.RunFrames(10, Frame);
        // The last known position stays the goal, so the flight still ends near (10, 0, 0) with
        // its notice.
        EngineObject.DestroyAtOnce(target);
        Assert.True(runner.RunUntil(() => !projectile.move, 600, Frame));
        Assert.Equal(1, finished);
        Assert.True(Vector3.Distance(projectile.transform.position, new Vector3(10, 0, 0)) < 0.1f);
    }

    [Fact]
    public void Without_a_target_the_projectile_arrives_where_it_is()
    {
        projectile.target = null;
        projectile.Play();
        Assert.Equal(1, finished);
        Assert.Equal(Vector3.zero, projectile.transform.position);
    }

    [Fact]
    public void Playing_again_restarts_one_flight_at_the_same_pace()
    {
        // With no tilt the flight is straight along x, at 10 units a second or 10/60 a frame. If
        // the first flight went on beside the second, the step would be twice that.
        projectile.angelmodu = 0;
        projectile.Play();
        runner.RunFrames(3, Frame);
        projectile.Play();
        float x = projectile.transform.position.x;
        runner.Step(Frame);
        Assert.Equal(10f / 60f, projectile.transform.position.x - x, 3);
    }
}
