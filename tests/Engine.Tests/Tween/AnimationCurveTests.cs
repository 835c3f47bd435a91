/*
 * Pins down how AnimationCurve evaluates between, on and outside its keys. Curves are built by the
 * EaseInOut and Linear factories or from explicit keyframes, then sampled with Evaluate and
 * compared with values worked out by hand. The last two tests cover key handling: sorting, refused
 * duplicates, steps, the empty curve and the copy that keys returns.
 */
using Engine;

namespace Engine.Tests.Tween;

public class AnimationCurveTests
{
    /// <summary>
    /// With flat ends the curve is 3t^2 - 2t^3, so 0.25 gives 0.1875 - 0.03125 = 0.15625. Times
    /// before the first key or after the last return that key's value.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.15625f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.75f, 0.84375f)]
    [InlineData(1f, 1f)]
    [InlineData(2f, 1f)]
    public void Flat_tangents_ease_in_and_out_and_the_ends_hold(float t, float expected)
    {
        Assert.Equal(expected, AnimationCurve.EaseInOut(0, 0, 1, 1).Evaluate(t), 1e-5f);
    }

    [Fact]
    public void Matching_tangents_give_a_straight_line_over_any_span()
    {
        var line = AnimationCurve.Linear(2, 10, 6, 30);
        // The slope is (30 - 10) / (6 - 2) = 5 per unit of time, so one unit after the start gives
        // 10 + 5 = 15.
        Assert.Equal(15f, line.Evaluate(3), 1e-4f);
        Assert.Equal(25f, line.Evaluate(5), 1e-4f);
    }

    [Fact]
    public void Tangents_shape_the_segment_as_hermite_curves_do()
    {
        // Both values 0 and both slopes 1: only the tangent terms remain, (s^3 - 2s^2 + s) + (s^3 - s^2).
        var curve = new AnimationCurve(new Keyframe(0, 0, 0, 1), new Keyframe(1, 0, 1, 0));
        // The two terms add up to 2s^3 - 3s^2 + s, which is 0.09375 at s = 0.25.
        Assert.Equal(0.25f * 0.25f * 0.25f * 2 - 3 * 0.25f * 0.25f + 0.25f, curve.Evaluate(0.25f), 1e-5f);
    }

    [Fact]
    public void Keys_stay_in_time_order_and_an_infinite_tangent_makes_a_step()
    {
        var curve = new AnimationCurve(new Keyframe(1, 5), new Keyframe(0, 1));
        // AddKey returns the index the key landed on, or -1 when that time is taken; the refused
        // value 9 leaves the stored 3 in place.
        Assert.Equal(1, curve.AddKey(0.5f, 3));
        Assert.Equal(-1, curve.AddKey(0.5f, 9));
        Assert.Equal([0f, 0.5f, 1f], curve.keys.Select(k => k.time));
        Assert.Equal(3f, curve.Evaluate(0.5f));

        // The infinite outgoing tangent holds the first value right up to the next key's time,
        // where the second value takes over.
        var step = new AnimationCurve(new Keyframe(0, 1, 0, float.PositiveInfinity), new Keyframe(1, 2));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(2f, step.Evaluate(1f));
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
    }

    [Fact]
    public void The_keys_handed_out_are_a_copy()
    {
        var curve = AnimationCurve.Linear(0, 0, 1, 1);
        curve.keys[0].value = 7;
        Assert.Equal(0f, curve.Evaluate(0));
    }
}
