/*
 * Checks millisecond timers and the static container that steps them. A timer joins the container
 * when it is constructed, and Pass advances the clock and runs one container update, so the tests
 * control exactly how much time each step sees. Most checks read the timer's counters or the fired
 * list, where each entry holds the call count, the periods covered by that call and the time left.
 * The constructor clears the container, because timers left from another test would be stepped
 * too.
 */
using Engine;
using Host.Boot;
using Host.Util;
using Timer = Host.Util.Timer;

namespace Host.Tests.Util;

public class TimerTests
{
    readonly HeadlessRunner runner = new();
    readonly List<string> fired = new();

    public TimerTests() => root.timerContainer.Clear();

    /// <summary>Moves real time by whole milliseconds and runs one container pass.</summary>
    void Pass(int ms)
    {
        runner.clock.Advance(ms / 1000.0);
        root.timerContainer.Update();
    }

    Timer Make(int time, uint loop) => new("t", time, loop, t => fired.Add($"{t.CallCount}/{t.CallCountDelta}/{t.LeftTime}"));

    [Fact]
    public void An_endless_timer_fires_every_period_and_a_looped_one_ends_after_its_count()
    {
        var endless = Make(30, 0);
        for (int i = 0; i < 5; i++) Pass(30);
        Assert.Equal(5, endless.CallCount);
        Assert.Equal(1, root.timerContainer.Count);

        fired.Clear();
        root.timerContainer.Clear();
        var three = Make(30, 3);
        for (int i = 0; i < 6; i++) Pass(30);
        // A repeat starts with the full 30 ms left, but the last call leaves 0 and the timer is
        // released, so passes four to six add nothing.
        Assert.Equal(new[] { "1/1/30", "2/1/30", "3/1/0" }, fired);
        Assert.True(three.Dead);
        Assert.Null(three.container);
        Assert.Equal(0, root.timerContainer.Count);
    }

    /// <summary>
    /// With a 30 ms period and 70 ms elapsed, two periods are complete and 70 - 60 = 10 ms of the
    /// third are used, leaving 20. After 95 ms three are complete and 25 ms remain. A zero period
    /// counts as one call with nothing left.
    /// </summary>
    [Theory]
    // time, elapsed, expected CallCountDelta, expected LeftTime
    [InlineData(30, 70, 2, 20)]
    [InlineData(30, 30, 1, 30)]
    [InlineData(30, 95, 3, 25)]
    [InlineData(0, 5, 1, 0)]
    public void A_late_step_fires_once_and_stays_on_its_phase(int time, int elapsed, int delta, int left)
    {
        var t = Make(time, 0);
        Pass(elapsed);
        Assert.Single(fired);
        Assert.Equal(delta, t.CallCountDelta);
        Assert.Equal(left, t.LeftTime);
    }

    [Fact]
    public void A_zero_timer_fires_on_every_pass()
    {
        var t = Make(0, 0);
        // Fires even though no time has passed.
        Pass(0);
        Pass(7);
        Pass(1);
        Assert.Equal(new[] { "1/1/0", "2/1/0", "3/1/0" }, fired);
    }

    [Fact]
    public void Stop_then_reset_in_the_same_tick_keeps_one_entry()
    {
        var t = Make(30, 0);
        // No pass runs between the stop and the reset, so the reset must reuse the existing entry;
        // a second entry would step the timer twice per pass.
        t.Stop();
        t.ResetTimer(50, 0, _ => fired.Add("reset"));
        Assert.Equal(1, root.timerContainer.Count);
        Pass(50);
        Assert.Equal(new[] { "reset" }, fired);
        Assert.Equal(1, root.timerContainer.Count);
        Assert.Same(t, root.timerContainer.timerList.Single());
    }

    [Fact]
    public void A_stopped_and_released_timer_rejoins_the_container_on_reset()
    {
        var t = Make(30, 0);
        t.Stop();
        // After this pass the stopped timer is out of the container, so the reset has to add it
        // again.
        Pass(10);
        Assert.Equal(0, root.timerContainer.Count);
        Assert.Null(t.container);
        t.ResetTimer(30, 1, null);
        Assert.Equal(1, root.timerContainer.Count);
        Assert.Same(root.timerContainer, t.container);
    }

    [Fact]
    public void The_interval_callback_fires_ten_times_per_period_and_at_most_once_per_step()
    {
        int intervals = 0;
        var t = Make(1000, 0);
        t.SetIntervalCall(100, _ => intervals++);
        for (int i = 0; i < 10; i++) Pass(100);
        Assert.Equal(10, intervals);
        Assert.Single(fired);

        // 250 ms spans two whole intervals but gives one call, 10 to 11. The remainder of 50 ms is
        // kept, so the next call comes after 49 + 1 ms.
        Pass(250);
        Assert.Equal(11, intervals);
        Assert.Equal(50, t.leftInterval);
        Pass(49);
        Assert.Equal(11, intervals);
        Pass(1);
        Assert.Equal(12, intervals);
    }

    [Fact]
    public void Reset_removes_the_interval_callback_but_keeps_its_period()
    {
        int intervals = 0;
        var t = Make(1000, 0);
        t.SetIntervalCall(100, _ => intervals++);
        t.ResetTimer(1000, 0, null);
        Pass(300);
        Assert.Equal(0, intervals);
        Assert.Equal(100, t.TargetInterval);
        // An interval of 0 clears both the period and the callback, even though a callback is
        // passed.
        t.SetIntervalCall(0, _ => intervals++);
        Assert.Equal(0, t.TargetInterval);
        Assert.Null(t.intervalCallback);
    }

    [Fact]
    public void A_failing_callback_ends_the_pass_and_the_others_lose_no_time()
    {
        var older = Make(30, 0);
        // The newer timer is stepped first, so its exception leaves the pass before older is
        // reached.
        new Timer("bad", 30, 1, _ => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => Pass(30));
        Assert.Equal(0, older.CallCount);
        Pass(30);
        // CallCount counts periods, not callbacks: older fires once after 60 ms and moves from 0
        // to 2.
        Assert.Equal(2, older.CallCount);
        Assert.Equal(2, older.CallCountDelta);
    }

    [Fact]
    public void Timers_added_by_a_callback_are_first_stepped_on_the_next_pass()
    {
        Timer? added = null;
        // The new timer joins while the pass is running; its 10 ms only start to count on the
        // following pass.
        new Timer("maker", 30, 1, _ => added = Make(10, 0));
        Pass(30);
        Assert.NotNull(added);
        Assert.Empty(fired);
        Pass(10);
        Assert.Single(fired);
    }

    [Fact]
    public void The_boot_component_steps_the_timers_on_its_fixed_tick_and_clears_them_when_destroyed()
    {
        var boot = new SceneNode("root").AddComponent<root>();
        var t = Make(30, 0);
        runner.RunFor(0.3, 0.02);
        // 300 ms hold ten periods of 30 ms; nine are accepted because the last fixed tick may fall
        // just short.
        Assert.InRange(t.CallCount, 9, 10);

        EngineObject.DestroyAtOnce(boot.node);
        Assert.True(t.Dead);
        Assert.Equal(0, root.timerContainer.Count);
    }

    [Fact]
    public void Now_rounds_real_time_to_whole_milliseconds_with_ties_to_even()
    {
        // 2.5 ms rounds down to 2, and 3.5 ms rounds up to 4.
        runner.clock.Advance(0.0025);
        Assert.Equal(2, Timer.NowInMs());
        runner.clock.Advance(0.001);
        Assert.Equal(4, Timer.NowInMs());
    }
}
