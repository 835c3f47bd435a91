/*
 * Checks delayed calls that are attached to a node under an optional key, and the interval checker
 * that reads the same real-time clock. A test registers calls on the shared node, moves the
 * headless runner forward and compares the calls list, whose order is the order of running.
 * Nothing runs at registration; a call needs a frame after its due time.
 */
using Engine;
using Host.Util;

namespace Host.Tests.Util;

public class InvokerTests
{
    readonly HeadlessRunner runner = new();
    readonly List<string> calls = new();
    readonly SceneNode node = new("n");

    [Fact]
    public void A_key_replaces_the_pending_call_while_keyless_calls_accumulate()
    {
        Invoker.BeginInvoke(node, "k", 0.1f, () => calls.Add("first"));
        Invoker.BeginInvoke(node, "k", 0.1f, () => calls.Add("second"));
        Invoker.BeginInvoke(node, null, 0.1f, () => calls.Add("x"));
        Invoker.BeginInvoke(node, null, 0.1f, () => calls.Add("y"));
        Assert.True(Invoker.IsInvoking(node, null));
        Assert.True(Invoker.IsInvoking(node, "k"));
        Assert.False(Invoker.IsInvoking(node, "other"));

        runner.RunFor(0.2, 0.05);
        // Due calls run from the newest to the oldest.
        Assert.Equal(new[] { "y", "x", "second" }, calls);
        Assert.False(Invoker.IsInvoking(node, null));
    }

    [Fact]
    public void Calls_are_due_on_real_time_even_when_the_game_clock_stops()
    {
        // Stops scaled time only; the runner still advances real time, so the call comes due.
        Time.timeScale = 0f;
        Invoker.BeginInvoke(node, "k", 0.1f, () => calls.Add("done"));
        runner.RunFor(0.15, 0.05);
        Assert.Equal(new[] { "done" }, calls);
    }

    [Fact]
    public void Ending_calls_drops_them_uncalled_and_an_idle_invoker_stops_ticking()
    {
        Invoker.BeginInvoke(node, "a", 0.1f, () => calls.Add("a"));
        Invoker.BeginInvoke(node, "b", 0.1f, () => calls.Add("b"));
        Invoker.EndInvoke(node, "a");
        runner.RunFor(0.2, 0.05);
        Assert.Equal(new[] { "b" }, calls);
        // With no call left, the component has switched itself off; the next registration must
        // switch it on again.
        Assert.False(node.GetComponent<Invoker>()!.enabled);

        Invoker.BeginInvoke(node, "c", 0f, () => calls.Add("c"));
        Assert.True(node.GetComponent<Invoker>()!.enabled);
        // A null key also ends the call registered under "c", before any frame could run it.
        Invoker.EndInvoke(node, null);
        runner.RunFor(0.1, 0.05);
        Assert.Equal(new[] { "b" }, calls);
        // Ending or querying calls on a node that has had none must not throw.
        Invoker.EndInvoke(new SceneNode("bare"), "x");
        Assert.False(Invoker.IsInvoking(new SceneNode("bare2"), null));
    }

    [Fact]
    public void A_call_registered_by_a_call_runs_on_a_later_frame()
    {
        Invoker.BeginInvoke(node, null, 0f, () =>
        {
            calls.Add("outer");
            // Even a negative delay, which is already due, waits for the next frame.
            Invoker.BeginInvoke(node, null, -1f, () => calls.Add("inner"));
        });
        runner.Step(0.01);
        Assert.Equal(new[] { "outer" }, calls);
        runner.Step(0.01);
        Assert.Equal(new[] { "outer", "inner" }, calls);
    }

    [Fact]
    public void Destroying_the_node_runs_the_destroy_callbacks_in_order_and_drops_pending_calls()
    {
        Invoker.BeginInvoke(node, "k", 0.1f, () => calls.Add("pending"));
        Invoker.AddDestroyInvoke(node, () => calls.Add("d1"));
        Invoker.AddDestroyInvoke(node, () => calls.Add("d2"));
        EngineObject.Destroy(node);
        // Runs well past the 0.1 seconds at which the pending call would have been due.
        runner.RunFor(0.5, 0.05);
        Assert.Equal(new[] { "d1", "d2" }, calls);
    }

    [Fact]
    public void The_interval_checker_opens_at_most_once_per_interval()
    {
        var c = new IntervalChecker(1f);
        runner.clock.Advance(0.5);
        // Opens at 1.0 and 2.0 seconds in all, and stays closed at 0.5 and 1.9.
        Assert.False(c.check());
        runner.clock.Advance(0.5);
        Assert.True(c.check());
        runner.clock.Advance(0.9);
        Assert.False(c.check());
        runner.clock.Advance(0.1);
        Assert.True(c.check());
    }
}
