/*
 * Drives a touch listener with a simulated mouse in a headless run and checks which callbacks run
 * and how long after the press. The constructor builds an event router, a canvas and a button, and
 * hooks the three callbacks so that each adds its name and its time since the press to calls. A
 * test sets the delays, calls Press and then ReleaseAt, and reads the recorded list. Press has to
 * come first, because ReleaseAt counts from pressedAt, which the begin callback sets.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class TouchListenerTests
{
    const double Frame = 0.01;

    readonly HeadlessRunner runner = new(1280, 720);
    readonly Pointer pointer;
    readonly UITouchListener listener;
    readonly List<(string what, double at)> calls = new();
    double pressedAt;

    public TouchListenerTests()
    {
        pointer = new Pointer(runner) { dt = Frame };
        Ui.UIEventRouter();
        var node = Ui.Button(Ui.Canvas(), "pad", 100, 100, 200, 200);
        listener = UITouchListener.Get(node)!;
        listener.onTouchBegin = () =>
        {
            // Set before recording, so that "begin" itself is recorded at 0.
            pressedAt = Time.time;
            Record("begin");
        };
        listener.onTouchEnd = () => Record("end");
        listener.onTouching = () => Record("touching");
        runner.Step(Frame);
    }

    void Record(string what) => calls.Add((what, Time.time - pressedAt));

    void Press()
    {
        // The point lies inside the pad, which spans 100 to 300 on both axes.
        Input.SetMousePosition(150, 150);
        Input.SetMouseButton(0, true);
        runner.Step(Frame);
    }

    /// <summary>Holds until <paramref name="seconds"/> after the press, then releases.</summary>
    void ReleaseAt(double seconds)
    {
        // Stops one frame short to leave that frame for the release: right after a press,
        // ReleaseAt(2.0) runs 2.0 - 0 - 0.01 = 1.99 seconds.
        runner.RunFor(seconds - (Time.time - pressedAt) - Frame, Frame);
        pointer.Up(150, 150);
    }

    string[] Names => calls.Select(c => c.what).ToArray();

    /// <summary>A call due at <paramref name="expected"/> runs in the first frame at or after it.</summary>
    static void At(double expected, double actual) =>
        Assert.InRange(actual, expected - 1e-4, expected + Frame + 1e-4);

    [Fact]
    public void A_long_press_with_the_defaults_reports_one_touching_half_a_second_after_the_press()
    {
        Press();
        Assert.True(listener.pressed);
        Assert.Same(listener.node, UITouchListener.target);
        ReleaseAt(2.0);

        Assert.Equal(["begin", "touching", "end"], Names);
        At(0.5, calls[1].at);
        At(2.0, calls[2].at);
        Assert.False(listener.pressed);
    }

    [Fact]
    public void A_positive_delta_repeats_touching_at_that_interval_until_the_release()
    {
        listener.touchingDelta = 0.2f;
        Press();
        ReleaseAt(1.0);

        // Touching is due near 0.5, 0.7 and 0.9 seconds; the next one, near 1.1, falls after the
        // release.
        Assert.Equal(["begin", "touching", "touching", "touching", "end"], Names);
        At(0.5, calls[1].at);
        // Each repeat is scheduled from the frame the previous one ran in.
        Assert.InRange(calls[2].at - calls[1].at, 0.2 - 1e-4, 0.2 + Frame + 1e-4);
        Assert.InRange(calls[3].at - calls[2].at, 0.2 - 1e-4, 0.2 + Frame + 1e-4);

        runner.RunFor(1.0, Frame);
        Assert.Equal(5, calls.Count);
    }

    [Fact]
    public void A_release_before_the_long_press_time_cancels_the_pending_touching()
    {
        Press();
        ReleaseAt(0.3);
        runner.RunFor(1.0, Frame);
        Assert.Equal(["begin", "end"], Names);
        // Shows that the scheduled call is gone, not merely late.
        Assert.False(listener.IsInvoking(nameof(UITouchListener.SendTouchingMessage)));
    }

    [Fact]
    public void A_failing_end_callback_still_ends_the_touch_and_its_repeats()
    {
        listener.touchingDelta = 0.1f;
        // Replaces the recording handler, so "end" does not appear in Names here.
        listener.onTouchEnd = () => throw new InvalidOperationException("script error");
        Press();
        ReleaseAt(0.7);
        int touching = Names.Count(n => n == "touching");
        runner.RunFor(1.0, Frame);
        Assert.Equal(touching, Names.Count(n => n == "touching"));
        Assert.False(listener.pressed);
    }

    [Fact]
    public void A_negative_begin_delta_or_no_touching_callback_schedules_nothing()
    {
        // A negative delay turns touching off although the callback is still set.
        listener.touchingBeginDelta = -1f;
        Press();
        Assert.False(listener.IsInvoking());
        ReleaseAt(1.0);
        Assert.Equal(["begin", "end"], Names);

        // The delay is valid again, so only the missing callback can keep the call from being
        // scheduled.
        listener.touchingBeginDelta = 0.5f;
        listener.onTouching = null;
        calls.Clear();
        Press();
        Assert.False(listener.IsInvoking());
    }
}
