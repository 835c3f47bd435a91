/*
 * Tests the path tween that walks a scene node from point to point, with a headless runner in
 * place of a live frame loop. TweenPath.Begin puts the tween on the walker node and reads its
 * start from the node's position, so a test places the node first. The tests then step the runner
 * in eighths of a second and compare positions with values worked out from the pace, which is
 * seconds per unit of length. The first tick of a walk only starts its clock, which is why most
 * timed tests call Step once before Walk. Static settings outlive a test, so they are reset before
 * and after each one.
 */
using Engine;
using Engine.Tween;
using Host.Fx;
using Host.Util;

namespace Host.Tests.Fx;

public class TweenPathTests : IDisposable
{
    // An eighth of a second is exact in binary, so times add up without drift.
    const double Frame = 0.125;

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the runner and the walker
    /// start fresh every time; only the statics carry over from one case to the next.
    /// </summary>
    readonly HeadlessRunner runner = new();
    readonly SceneNode walker = new("walker");

    /// <summary>
    /// Tests here write TweenPath.doubleYScale and Time.timeScale, which are static. Resetting
    /// before the test guards against leftovers from other classes, and Dispose keeps this class
    /// from leaving its own.
    /// </summary>
    public TweenPathTests() => HostStatics.Reset();

    public void Dispose() => HostStatics.Reset();

    /// <summary>
    /// Compares by the length of the difference, so one tolerance covers all three axes together
    /// and absorbs float rounding in the interpolated positions.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True((expected - actual).magnitude < tolerance, $"expected {expected}, got {actual}");

    /// <summary>Frames after the first tick of a walk, which only starts the clock.</summary>
    void Walk(double seconds)
    {
        runner.RunFor(seconds, Frame);
    }

    [Theory]
    [InlineData(4, 0, true, 2.0)]
    [InlineData(0, 4, true, 1.0)]
    [InlineData(0, 4, false, 2.0)]
    public void A_segment_takes_its_length_times_the_pace_with_depth_counting_half_while_doubled(float x, float z, bool doubled, double seconds)
    {
        // Has to be set before Begin, which already works out the duration of the first segment.
        // Four units at 0.5 seconds a unit take 2 s; four units of depth count as two while
        // doubled and take 1 s.
        TweenPath.doubleYScale = doubled;
        var end = new Vector3(x, 0, z);
        var tween = TweenPath.Begin(walker, null, 0.5f, [end], 0, 0, 0);
        Assert.Equal((float)seconds, tween.duration, 5);
        runner.Step(Frame);
        Walk(seconds - Frame);
        // One frame before the end the node must still be short of the point, which shows that the
        // motion is linear. For the 2 s case that is 1.875 / 2 of the way, x = 3.75.
        Near(end * (float)((seconds - Frame) / seconds), walker.transform.position);
        Walk(Frame);
        Near(end, walker.transform.position);
    }

    [Fact]
    public void The_walk_runs_on_real_time_whatever_the_time_scale()
    {
        // The segment lasts 2 s, so one real second covers half of it and ends at x = 2. A clock
        // slowed to a quarter would only have reached x = 0.5.
        Time.timeScale = 0.25f;
        var tween = TweenPath.Begin(walker, null, 0.5f, [new Vector3(4, 0, 0)], 0, 0, 0);
        Assert.False(tween.timeScaled);
        runner.Step(Frame);
        Walk(1);
        Near(new Vector3(2, 0, 0), walker.transform.position);
    }

    [Fact]
    public void Three_points_make_three_segments_and_one_finish_notice_after_the_last()
    {
        walker.transform.position = new Vector3(1, 0, 0);
        int finished = 0;
        var path = new[] { new Vector3(2, 0, 0), new Vector3(2, 0, 2), new Vector3(4, 0, 2) };
        // Creates the component ahead of the walk just to hang the finish handler on it.
        // TweenPath.Begin then takes up the same component, and the handler stays in place.
        var tween = UITweener.Begin<TweenPath>(walker, 1);
        tween.onFinished = () => finished++;
        TweenPath.doubleYScale = false;
        tween = TweenPath.Begin(walker, null, 0.5f, path, 0, 0, 0);
        Assert.Equal(new Vector3(1, 0, 0), tween.from);
        Assert.Equal(path[0], tween.To);

        var seen = new List<(int index, Vector3 to)>();
        runner.RunUntil(() =>
        {
            // The condition runs again and again during the walk, so it doubles as a recorder: it
            // notes the index and target only when the index has changed. The count is tested
            // first because seen[^1] would throw on an empty list.
            if (seen.Count == 0 || seen[^1].index != tween.pathIndex) seen.Add((tween.pathIndex, tween.To));
            return !tween.enabled;
        }, 100, Frame);

        // The final entry is the resting state: the index has gone one past the last point, to 3,
        // while the target stays on that point.
        Assert.Equal([(0, path[0]), (1, path[1]), (2, path[2]), (3, path[2])], seen);
        Assert.Equal(1, finished);
        Near(path[2], walker.transform.position);
        // The tween holds the caller's own array, so changing the array during a walk would change
        // the walk's data too.
        Assert.Same(path, tween.wholePath);
    }

    [Fact]
    public void The_hop_peaks_at_its_height_mid_segment_and_lands_on_each_point()
    {
        // One unit per quarter second: four units take a second, the middle is at half a second.
        var tween = TweenPath.Begin(walker, null, 0.25f, [new Vector3(4, 0, 0), new Vector3(8, 0, 0)], 2, 0, 0);
        runner.Step(Frame);
        Walk(0.5);
        Near(new Vector3(2, 2, 0), walker.transform.position);
        Walk(0.5);
        Near(new Vector3(4, 0, 0), walker.transform.position);
        // One frame after the landing the second segment has begun, but its hop has not yet left
        // the ground: the height is still 0.
        Walk(Frame);
        Assert.Equal(1, tween.pathIndex);
        Assert.Equal(0f, walker.transform.position.y, 4);
    }

    [Fact]
    public void With_a_model_the_model_hops_and_turns_at_720_degrees_a_second_while_the_node_keeps_its_height()
    {
        var model = new SceneNode("model");
        // The model hangs under the walker, so its local position shows the hop alone, apart from
        // the walk of its parent.
        model.transform.SetParent(walker.transform, false);
        walker.transform.position = new Vector3(0, 3, 0);
        TweenPath.Begin(walker, model, 0.25f, [new Vector3(4, 3, 0)], 2, 0, 0);
        var turn = model.GetComponent<TweenRotation>()!;
        // The model faces along z at first and the walk goes along x, a quarter turn: 90 / 720 =
        // 0.125 s. It is therefore over well before the check at half a second.
        Assert.Equal(90f / 720f, turn.duration, 5);
        Assert.True(turn.quaternionLerp);
        runner.Step(Frame);
        Walk(0.5);
        Near(new Vector3(2, 3, 0), walker.transform.position);
        Near(new Vector3(0, 2, 0), model.transform.localPosition);
        Near(new Vector3(1, 0, 0), model.transform.forward);
    }

    [Fact]
    public void Approach_is_told_once_in_the_first_tick_within_reach_of_the_last_point()
    {
        var calls = new List<(float distance, float x)>();
        var tween = TweenPath.Begin(walker, null, 0.25f, [new Vector3(4, 0, 0), new Vector3(8, 0, 0)], 0, 0, 5);
        // Records where the node stood at the moment of the call, because by the time the run ends
        // it has moved on to the last point.
        tween.onApproach = d => calls.Add((d, walker.transform.position.x));
        Assert.True(runner.RunUntil(() => !tween.enabled, 100, Frame));
        // Half a unit per frame: 2.5 is still 5.5 away, 3 is the first point within 5, on the first segment.
        var call = Assert.Single(calls);
        Assert.Equal(5f, call.distance, 4);
        Assert.Equal(3f, call.x, 4);
        // The handler is gone after its call, so a later walk on the same component needs it set
        // again, unlike onFinished, which survives Begin.
        Assert.Null(tween.onApproach);
    }

    [Fact]
    public void A_new_pace_retimes_the_segment_from_where_it_is_and_the_same_pace_changes_nothing()
    {
        var tween = TweenPath.Begin(walker, null, 0.5f, [new Vector3(4, 0, 0)], 0, 0, 0);
        runner.Step(Frame);
        Walk(1);
        Assert.Equal(0.5f, tween.tweenFactor, 4);
        tween.Speed = 0.5f;
        // Half of the 2 s segment is done at this point. Setting the pace it already has must not
        // restart or stretch it.
        Assert.Equal(2f, tween.duration);
        tween.Speed = 0.25f;
        // Half the pace value gives half the duration, 1 s, and the factor stays at 0.5. The
        // remaining half then takes 0.5 s, which the last step checks.
        Assert.Equal(1f, tween.duration);
        Assert.Equal(0.5f, tween.tweenFactor, 4);
        Walk(0.5);
        Near(new Vector3(4, 0, 0), walker.transform.position);
    }

    [Fact]
    public void Without_doubled_depth_the_walk_keeps_to_the_navigation_mesh()
    {
        TweenPath.doubleYScale = false;
        var ground = new SceneNode("ground").AddComponent<NavigationSurface>();
        // A flat square at height 1, made of two triangles that share the diagonal from corner 0
        // to corner 2. Start and goal are both at height 0, so a height of 1 in the result can
        // only come from this surface.
        ground.vertices = [new(-10, 1, -10), new(-10, 1, 10), new(10, 1, 10), new(10, 1, -10)];
        ground.triangles = [0, 1, 2, 2, 3, 0];
        TweenPath.Begin(walker, null, 0.25f, [new Vector3(4, 0, 0)], 0, 0, 0);
        runner.Step(Frame);
        Walk(0.5);
        Near(new Vector3(2, 1, 0), walker.transform.position);
    }

    /// <summary>
    /// Both a null path and an empty one count as no walk.
    /// </summary>
    public static TheoryData<Vector3[]?> NoWalk => new() { (Vector3[]?)null, Array.Empty<Vector3>() };

    [Theory]
    [MemberData(nameof(NoWalk))]
    public void An_empty_path_leaves_the_node_where_it_is_and_stops_without_a_notice(Vector3[]? path)
    {
        walker.transform.position = new Vector3(1, 2, 3);
        int finished = 0;
        // Leaves a tween with a finish handler on the node, so the test shows that Begin switches
        // an existing component off and does not call a handler that is present.
        UITweener.Begin<TweenPath>(walker, 1).onFinished = () => finished++;
        var tween = TweenPath.Begin(walker, null, 0.5f, path, 1, 0, 2);
        Assert.False(tween.enabled);
        // Holds for the null case as well, so wholePath is an empty array there and can be read
        // without a null check.
        Assert.Empty(tween.wholePath);
        runner.RunFrames(3, Frame);
        Assert.Equal(new Vector3(1, 2, 3), walker.transform.position);
        Assert.Equal(0, finished);
    }

    [Fact]
    public void A_single_point_is_one_segment_with_its_notice()
    {
        int finished = 0;
        UITweener.Begin<TweenPath>(walker, 1).onFinished = () => finished++;
        var tween = TweenPath.Begin(walker, null, 0.25f, [new Vector3(0, 0, 2)], 0, 0, 0);
        Assert.True(runner.RunUntil(() => !tween.enabled, 100, Frame));
        Near(new Vector3(0, 0, 2), walker.transform.position);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void No_pace_lands_the_node_on_the_first_point_and_stops()
    {
        // A pace of 0 gives no time to walk in. The node is put on the first point inside Begin,
        // before any frame runs, and the second point is not visited; the extra frames confirm
        // that nothing follows.
        var tween = TweenPath.Begin(walker, null, 0, [new Vector3(3, 0, 0), new Vector3(6, 0, 0)], 0, 0, 0);
        Assert.False(tween.enabled);
        Near(new Vector3(3, 0, 0), walker.transform.position);
        runner.RunFrames(3, Frame);
        Near(new Vector3(3, 0, 0), walker.transform.position);
    }

    [Fact]
    public void A_new_walk_reuses_the_component_and_starts_from_where_the_node_is()
    {
        var first = TweenPath.Begin(walker, null, 0.25f, [new Vector3(4, 0, 0)], 0, 0, 0);
        runner.Step(Frame);
        Walk(0.5);
        // The first walk is halfway, at x = 2, and is replaced without being ended first. The new
        // one starts from there with its index back at 0.
        var second = TweenPath.Begin(walker, null, 0.25f, [new Vector3(2, 0, 2)], 0, 0, 0);
        Assert.Same(first, second);
        Assert.Equal(0, second.pathIndex);
        Near(new Vector3(2, 0, 0), second.from);
        Assert.True(runner.RunUntil(() => !second.enabled, 100, Frame));
        Near(new Vector3(2, 0, 2), walker.transform.position);
    }
}
