/*
 * Exercises the tweens that drive a node's position, rotation and scale. A typed Begin reads the
 * present value into from, and frames or a direct Sample call then write values back to the
 * transform. Parents placed away from the origin separate local from world space, and rotation is
 * checked both per angle and along the shortest arc. The other tests cover a zero duration, which
 * finishes inside Begin, and the methods that copy values between the node and the tween's two
 * ends.
 */
using Engine;
using Engine.Tween;

namespace Engine.Tests.Tween;

public class TransformTweenTests
{
    const float Tolerance = 1e-3f;
    readonly HeadlessRunner runner = new();

    /// <summary>
    /// Compares by the length of the difference, so rounding gathered over several frames or
    /// through the parent's transform does not fail a test.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True((expected - actual).magnitude < Tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Position_moves_the_local_position_from_the_current_one()
    {
        var parent = new SceneNode("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = new SceneNode("n");
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = new Vector3(2, 0, 0);

        // from is (2, 0, 0), not the world position (102, 0, 0), which shows that local space is
        // the default.
        var tween = TweenPosition.Begin(go, 1f, new Vector3(12, 4, 0));
        Assert.Equal(new Vector3(2, 0, 0), tween.from);
        runner.Step(0.125);
        // The first step starts the run and these four cover half of it: x is 2 + 10 * 0.5 = 7 and
        // y is 4 * 0.5 = 2.
        runner.RunFrames(4, 0.125);
        Near(new Vector3(7, 2, 0), go.transform.localPosition);
        runner.RunFrames(5, 0.125);
        Near(new Vector3(12, 4, 0), go.transform.localPosition);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void Position_in_world_space_moves_the_world_position()
    {
        var parent = new SceneNode("parent");
        parent.transform.position = new Vector3(100, 0, 0);
        var go = new SceneNode("n");
        go.transform.SetParent(parent.transform, false);

        var tween = TweenPosition.Begin(go, 1f, new Vector3(0, 10, 0), worldSpace: true);
        Assert.Equal(new Vector3(100, 0, 0), tween.from);
        runner.RunFor(1.5, 0.125);
        Near(new Vector3(0, 10, 0), go.transform.position);
        // The parent still stands at x = 100, so reaching world x = 0 requires a local x of -100.
        Near(new Vector3(-100, 10, 0), go.transform.localPosition);
    }

    [Fact]
    public void Rotation_goes_per_angle_or_along_the_shortest_arc()
    {
        var go = new SceneNode("n");
        var tween = UITweener.Begin<TweenRotation>(go, 1f);
        tween.from = new Vector3(0, 0, 0);
        tween.to = new Vector3(0, 270, 0);
        // Each Euler angle is interpolated by itself, so half of 270 is 135, the long way round.
        tween.Sample(0.5f, false);
        Assert.Equal(135f, go.transform.localEulerAngles.y, 0.01f);

        tween.quaternionLerp = true;
        // As a rotation, 270 degrees equals -90, so halfway along the short arc is -45, read back
        // as 315.
        tween.Sample(0.5f, false);
        Assert.Equal(315f, go.transform.localEulerAngles.y, 0.01f);

        // Begin takes its start from the rotation left by the sample above, and turns the target
        // quaternion into Euler angles for to.
        var begun = TweenRotation.Begin(go, 0.5f, Quaternion.Euler(0, 90, 0));
        Assert.Equal(315f, begun.from.y, 0.01f);
        Assert.Equal(90f, begun.to.y, 0.01f);
    }

    [Fact]
    public void Scale_runs_from_the_current_scale_and_a_zero_duration_lands_at_once_without_notices()
    {
        var go = new SceneNode("n");
        go.transform.localScale = new Vector3(2, 2, 2);
        int finished = 0;
        var tween = UITweener.Begin<TweenScale>(go, 1f);
        tween.onFinished = () => finished++;
        // The callback was set for the earlier run on this node. A zero duration here writes the
        // end scale and disables the tween before Begin returns, without calling it.
        tween = TweenScale.Begin(go, 0f, new Vector3(4, 4, 4));
        Assert.Equal(new Vector3(2, 2, 2), tween.from);
        Assert.Equal(new Vector3(4, 4, 4), go.transform.localScale);
        Assert.False(tween.enabled);
        // Extra frames make sure that no late tick moves the scale or sends the finish notice
        // after all.
        runner.RunFrames(3);
        Assert.Equal(new Vector3(4, 4, 4), go.transform.localScale);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void Start_and_end_can_be_taken_from_and_applied_to_the_node()
    {
        var go = new SceneNode("n");
        var tween = go.AddComponent<TweenPosition>();
        go.transform.localPosition = new Vector3(1, 1, 1);
        // Copies the node's position into from; the End variant fills to, and
        // SetCurrentValueToStart goes the other way and writes from back to the node.
        tween.SetStartToCurrentValue();
        go.transform.localPosition = new Vector3(3, 3, 3);
        tween.SetEndToCurrentValue();
        Assert.Equal((new Vector3(1, 1, 1), new Vector3(3, 3, 3)), (tween.from, tween.to));
        tween.SetCurrentValueToStart();
        Assert.Equal(new Vector3(1, 1, 1), go.transform.localPosition);

        var turn = go.AddComponent<TweenRotation>();
        go.transform.localRotation = Quaternion.Euler(0, 45, 0);
        turn.SetEndToCurrentValue();
        Assert.Equal(45f, turn.to.y, 0.01f);
    }
}
