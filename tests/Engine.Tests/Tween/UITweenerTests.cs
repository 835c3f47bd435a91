/*
 * Tests the shared tween base: easing, timing, looping, direction, finish notices and reuse of a
 * component. RecordingTween stores the factor and finished flag of each update, so a test can read
 * the course of a run instead of a visible effect, and FinishListener records the messages sent by
 * name. Most tests go through Started, which begins a tween, applies settings and runs the first
 * tick. That tick sets the starting time without moving the factor, so the frame counts that
 * follow start from zero elapsed time.
 */
using Engine;
using Engine.Tween;

namespace Engine.Tests.Tween;

/// <summary>Writes down every sample; can start itself again from inside its last update, as a chaining tween does.</summary>
public class RecordingTween : UITweener
{
    public readonly List<(float factor, bool finished)> samples = new();
    public int restartsLeft;

    /// <summary>
    /// Runs inside the tween's own update. On a finishing update it can rewind the factor and
    /// switch itself on again, which keeps the tween going and holds back the finish notices for
    /// that pass.
    /// </summary>
    protected override void OnUpdate(float factor, bool isFinished)
    {
        samples.Add((factor, isFinished));
        if (isFinished && restartsLeft > 0)
        {
            restartsLeft--;
            tweenFactor = 0f;
            enabled = true;
        }
    }
}

/// <summary>Answers the finish message by name, with and without the tween as argument.</summary>
public class FinishListener : ScriptBehaviour
{
    public readonly List<string> calls = new();
    /// <summary>
    /// Private on purpose of the lookup: the message is found by name whatever its access, and a
    /// method without parameters is accepted as well as one taking the tween.
    /// </summary>
    void OnTweenDone() => calls.Add("plain");
    public void OnTweenDoneWith(UITweener tween) => calls.Add($"with {tween.GetType().Name}");
}

public class UITweenerTests
{
    const float Tolerance = 1e-4f;
    readonly HeadlessRunner runner = new();

    /// <summary>A one-second tween on a fresh node; its first tick (at 0.1 s) starts it.</summary>
    RecordingTween Started(float duration = 1f, Action<RecordingTween>? setUp = null)
    {
        var tween = UITweener.Begin<RecordingTween>(new SceneNode("n"), duration);
        // Settings go in before the first tick because the delay is counted from it and a zero
        // duration already ends on it.
        setUp?.Invoke(tween);
        runner.Step(0.1);
        return tween;
    }

    /// <summary>
    /// The expected numbers match sine curves and the usual four-part bounce. EaseIn at 0.5 is 1 -
    /// cos(45 degrees) = 0.2929, EaseInOut at 0.25 is 0.25 - 1/(2 pi) = 0.0908, and BounceOut at
    /// 0.2 is 7.5625 * 0.04 = 0.3025. BounceIn mirrors BounceOut: 1 - 0.765625 = 0.234375.
    /// </summary>
    [Theory]
    [InlineData(UITweener.Method.Linear, 0.25f, 0.25f)]
    [InlineData(UITweener.Method.EaseIn, 0.5f, 0.29289323f)]
    [InlineData(UITweener.Method.EaseOut, 0.5f, 0.70710677f)]
    [InlineData(UITweener.Method.EaseInOut, 0.25f, 0.09084506f)]
    [InlineData(UITweener.Method.EaseInOut, 0.5f, 0.5f)]
    [InlineData(UITweener.Method.BounceOut, 0.5f, 0.765625f)]
    [InlineData(UITweener.Method.BounceOut, 0.2f, 0.3025f)]
    [InlineData(UITweener.Method.BounceIn, 0.5f, 0.234375f)]
    public void Easing_gives_the_known_values(UITweener.Method method, float f, float expected)
    {
        Assert.Equal(expected, UITweener.Ease(method, f), Tolerance);
    }

    [Fact]
    public void Every_easing_starts_at_0_and_ends_at_1_and_sampling_clamps()
    {
        foreach (var method in Enum.GetValues<UITweener.Method>())
        {
            Assert.Equal(0f, UITweener.Ease(method, 0f), Tolerance);
            Assert.Equal(1f, UITweener.Ease(method, 1f), Tolerance);
        }
        var tween = new SceneNode("n").AddComponent<RecordingTween>();
        // Factors outside 0..1 are clamped before they reach OnUpdate, while the finished flag is
        // handed through as given.
        tween.Sample(1.5f, false);
        tween.Sample(-2f, true);
        Assert.Equal([(1f, false), (0f, true)], tween.samples);
    }

    [Fact]
    public void The_curve_is_applied_after_the_easing()
    {
        var tween = new SceneNode("n").AddComponent<RecordingTween>();
        tween.method = UITweener.Method.EaseOut;
        tween.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 10f);
        // EaseOut turns 0.5 into 0.7071 and the curve multiplies that by 10. The other order would
        // feed 5 into the easing. The result is above 1, so the curve's output is not clamped.
        tween.Sample(0.5f, false);
        Assert.Equal(7.0710677f, tween.samples[0].factor, Tolerance);
    }

    [Fact]
    public void A_once_tween_runs_its_duration_from_its_first_tick_then_finishes()
    {
        // Eighths of a second add up exactly, so the frame that leaves 0..1 is known.
        var tween = UITweener.Begin<RecordingTween>(new SceneNode("n"), 1f);
        runner.Step(0.125);
        Assert.Equal([(0f, false)], tween.samples);
        runner.RunFrames(4, 0.125);
        Assert.Equal(0.5f, tween.tweenFactor);
        // Eight moving frames bring the factor to exactly 1, which does not finish the run yet;
        // only the next frame, going beyond 1, does.
        runner.RunFrames(4, 0.125);
        Assert.Equal((1f, false), tween.samples[^1]);
        Assert.True(tween.enabled);
        runner.Step(0.125);
        Assert.False(tween.enabled);
        Assert.Equal((1f, true), tween.samples[^1]);
        // A disabled tween must produce no further samples, so the count is taken here and
        // compared after five more frames.
        int count = tween.samples.Count;
        runner.RunFrames(5, 0.125);
        Assert.Equal(count, tween.samples.Count);
    }

    [Fact]
    public void The_delay_counts_from_the_first_tick_and_only_time_after_it_moves_the_factor()
    {
        var tween = Started(setUp: t => t.delay = 0.5f);
        // The first tick was at 0.1 s, so the delay ends at 0.6 s. These frames reach only 0.5 s,
        // and not even a factor of 0 is sampled.
        runner.RunFrames(4, 0.1);
        Assert.Empty(tween.samples);
        // Time is now 0.65 s, and just the 0.05 s beyond the delay counts towards the factor.
        runner.Step(0.15);
        Assert.Equal(0.05f, tween.tweenFactor, Tolerance);
        runner.RunFrames(5, 0.1);
        Assert.Equal(0.55f, tween.tweenFactor, Tolerance);
    }

    [Fact]
    public void A_tween_switched_off_for_a_while_goes_on_where_it_stopped()
    {
        var tween = Started();
        runner.RunFrames(3, 0.1);
        tween.enabled = false;
        // Two seconds pass while the tween is off, twice its duration. If they counted, the next
        // frame would finish it instead of moving from 0.3 to 0.4.
        runner.RunFrames(20, 0.1);
        tween.enabled = true;
        runner.Step(0.1);
        Assert.Equal(0.4f, tween.tweenFactor, Tolerance);
    }

    [Fact]
    public void A_loop_wraps_to_the_start_and_keeps_running()
    {
        var tween = Started(setUp: t => t.style = UITweener.Style.Loop);
        // 1.3 s of a one-second loop leaves 0.3: the surplus is carried over the wrap instead of
        // being dropped.
        runner.RunFrames(13, 0.1);
        Assert.Equal(0.3f, tween.tweenFactor, Tolerance);
        Assert.True(tween.enabled);
        Assert.DoesNotContain(tween.samples, s => s.finished);
    }

    [Fact]
    public void A_ping_pong_turns_at_each_end()
    {
        var tween = Started(2f, t => t.style = UITweener.Style.PingPong);
        // 2.5 s at 0.5 per second is 1.25, which folds back at the end to 0.75. The sign of
        // amountPerDelta carries the direction.
        runner.RunFrames(25, 0.1);
        Assert.Equal(0.75f, tween.tweenFactor, Tolerance);
        Assert.Equal(Direction.Reverse, tween.direction);
        Assert.Equal(-0.5f, tween.amountPerDelta, Tolerance);
        // Another 2 s is a whole unit of factor: 0.75 down to 0, then 0.25 up again, so the
        // direction is forward once more.
        runner.RunFrames(20, 0.1);
        Assert.Equal(0.25f, tween.tweenFactor, Tolerance);
        Assert.Equal(Direction.Forward, tween.direction);
    }

    [Fact]
    public void Scaled_tweens_follow_the_time_scale_and_unscaled_ones_real_time()
    {
        var scaled = UITweener.Begin<RecordingTween>(new SceneNode("a"), 1f);
        var unscaled = UITweener.Begin<RecordingTween>(new SceneNode("b"), 1f);
        unscaled.timeScaled = false;
        runner.Step(0.1);
        Time.timeScale = 0.5f;
        // 0.4 s of real time at half speed is 0.2 s of scaled time. Both tweens had their first
        // tick at normal speed, so they start level.
        runner.RunFrames(4, 0.1);
        Assert.Equal(0.2f, scaled.tweenFactor, Tolerance);
        Assert.Equal(0.4f, unscaled.tweenFactor, Tolerance);
        Time.timeScale = 0f;
        // With the scale at 0 the first tween stands still while the second gains another 0.4.
        runner.RunFrames(4, 0.1);
        Assert.Equal(0.2f, scaled.tweenFactor, Tolerance);
        Assert.Equal(0.8f, unscaled.tweenFactor, Tolerance);
    }

    [Fact]
    public void The_finish_notices_come_once_callback_first_then_the_named_method()
    {
        var order = new List<string>();
        var receiver = new SceneNode("receiver");
        var listener = receiver.AddComponent<FinishListener>();
        var second = receiver.AddComponent<FinishListener>();
        var tween = Started(0.2f, t =>
        {
            // The callback looks at its own field while it runs: it is already null, so a callback
            // may set a new one without having it wiped afterwards.
            t.onFinished = () => order.Add($"onFinished, then cleared: {t.onFinished == null}");
            t.eventReceiver = receiver;
            t.callWhenFinished = "OnTweenDone";
        });
        runner.RunFrames(10, 0.1);
        Assert.Equal(["onFinished, then cleared: True"], order);
        Assert.Equal(["plain"], listener.calls);
        // The message goes to each matching component on the receiver node, not just to the first
        // one.
        Assert.Equal(["plain"], second.calls);

        // Begin resets the receiver and method name, so they are set again below. The callback was
        // cleared by the first finish, which is why order still has one entry at the end.
        UITweener.Begin<RecordingTween>(tween.node, 0.2f);
        tween.eventReceiver = receiver;
        tween.callWhenFinished = "OnTweenDoneWith";
        runner.RunFrames(10, 0.1);
        Assert.Single(order);
        Assert.Equal(["plain", "with RecordingTween"], listener.calls);
    }

    [Fact]
    public void A_tween_that_restarts_itself_in_its_last_update_goes_on_without_notices()
    {
        int finished = 0;
        var receiver = new SceneNode("receiver").AddComponent<FinishListener>();
        var tween = Started(0.5f, t =>
        {
            t.restartsLeft = 2;
            t.onFinished = () => finished++;
            t.eventReceiver = receiver.node;
            t.callWhenFinished = "OnTweenDone";
        });
        // A half-second pass takes five or six frames, so 12 frames hold two finishing updates,
        // both turned into restarts, and the third pass is under way.
        runner.RunFrames(12, 0.1);
        Assert.True(tween.enabled);
        Assert.Equal(0, finished);
        Assert.Empty(receiver.calls);
        Assert.Equal(2, tween.samples.Count(s => s.finished));

        // No restarts are left, so the third finishing update really ends the tween and sends both
        // notices once.
        runner.RunFrames(10, 0.1);
        Assert.False(tween.enabled);
        Assert.Equal(1, finished);
        Assert.Equal(["plain"], receiver.calls);
        Assert.Equal(3, tween.samples.Count(s => s.finished));
    }

    [Fact]
    public void Begin_reuses_the_component_and_resets_its_run_but_keeps_easing_curve_and_callback()
    {
        var tween = Started(0.3f);
        tween.method = UITweener.Method.EaseIn;
        tween.animationCurve = AnimationCurve.Linear(0, 0, 1, 1);
        Action callback = () => { };
        tween.onFinished = callback;
        // PingPong keeps the 0.3 s tween from finishing during the five frames below; a finish
        // would clear the callback that this test expects to survive.
        tween.style = UITweener.Style.PingPong;
        tween.eventReceiver = tween.node;
        tween.callWhenFinished = "X";
        runner.RunFrames(5, 0.1);
        tween.PlayReverse();

        // The tween was running in reverse, yet the new run starts at 0 with a positive amount: 1
        // / 2 s = 0.5 per second.
        var again = UITweener.Begin<RecordingTween>(tween.node, 2f);
        Assert.Same(tween, again);
        Assert.Single(tween.node.GetComponents<RecordingTween>());
        Assert.Equal((0f, 2f, 0.5f, UITweener.Style.Once), (again.tweenFactor, again.duration, again.amountPerDelta, again.style));
        Assert.Null(again.eventReceiver);
        Assert.Null(again.callWhenFinished);
        Assert.Same(callback, again.onFinished);
        Assert.Equal(UITweener.Method.EaseIn, again.method);
        Assert.NotNull(again.animationCurve);
        Assert.True(again.enabled);
    }

    [Fact]
    public void A_zero_duration_ends_on_the_first_tick_with_an_amount_of_1000()
    {
        int finished = 0;
        var tween = Started(0f, t => t.onFinished = () => finished++);
        Assert.Equal(1000f, tween.amountPerDelta);
        // There is no opening sample at factor 0: the first tick goes straight to the finishing
        // one.
        Assert.Equal([(1f, true)], tween.samples);
        Assert.False(tween.enabled);
        Assert.Equal(1, finished);
    }

    [Fact]
    public void Play_reverse_runs_back_to_the_start_and_toggle_turns_around()
    {
        var tween = Started();
        runner.RunFrames(6, 0.1);
        Assert.Equal(0.6f, tween.tweenFactor, Tolerance);

        // Turning round keeps the present factor, so the next two frames go from 0.6 down to 0.4.
        tween.PlayReverse();
        Assert.Equal(0.6f, tween.samples[^1].factor, Tolerance);
        runner.RunFrames(2, 0.1);
        Assert.Equal(0.4f, tween.tweenFactor, Tolerance);

        tween.Toggle();
        Assert.Equal(Direction.Forward, tween.direction);
        // 0.4 plus 0.7 goes past 1, which ends the forward run.
        runner.RunFrames(7, 0.1);
        Assert.False(tween.enabled);
        Assert.Equal((1f, true), tween.samples[^1]);

        // The tween had finished and disabled itself; PlayReverse alone sets it running again,
        // from 1 down past 0.
        tween.PlayReverse();
        runner.RunFrames(11, 0.1);
        Assert.Equal((0f, true), tween.samples[^1]);
    }

    [Fact]
    public void Reset_to_beginning_shows_the_start_of_the_direction_at_once()
    {
        var tween = Started();
        runner.RunFrames(5, 0.1);
        tween.ResetToBeginning();
        Assert.Equal((0f, false), tween.samples[^1]);
        tween.PlayReverse();
        // In reverse the beginning is factor 1. The sample is written during the call, with no
        // frame in between and without the finished flag.
        tween.ResetToBeginning();
        Assert.Equal((1f, false), tween.samples[^1]);
        Assert.Equal(1f, tween.tweenFactor);
    }
}
