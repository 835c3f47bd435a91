/*
 * Checks the section profiler behind the console's profiler tab. Push and Pop build a tree under
 * root, and Dump prints and restarts its counters. Sections are recorded only while the tab is
 * shown, so most tests open it first through ProfilerTabShown. The fake clock supplies every
 * duration, which makes the printed milliseconds exact.
 */
using Engine;
using Host.Diag;
using Host.Util;
using Timer = Host.Util.Timer;

namespace Host.Tests.Diag;

public class ProfilerTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly Profiler profiler;

    public ProfilerTests()
    {
        HostStatics.Reset();
        Application.streamingAssetsPath = Repository.PathOf("game", "shipped");
        Host.Boot.Scenes.Register();
        // Fetched after the reset, so the field holds the instance this test's sections go to.
        profiler = Profiler.Ins;
    }

    public void Dispose() => HostStatics.Reset();

    /// <summary>The console set up from the shipped template, open on the profiler tab.</summary>
    static OutPutPanel ProfilerTabShown()
    {
        var panel = OutPutPanel.ins;
        panel.PreLoadUIRes();
        panel.OnShowPanels();
        panel.OnTabChange(OutPutPanel.PROFILER);
        Assert.True(panel.canProfiler);
        return panel;
    }

    /// <summary>
    /// The clock advances between Push and Pop, so the section lasts exactly the given seconds, and
    /// 0.002 prints as 2 ms.
    /// </summary>
    void Section(string name, double seconds)
    {
        profiler.Push(name);
        runner.clock.Advance(seconds);
        profiler.Pop();
    }

    /// <summary>
    /// Moves the clock on a full second first, because a dump is refused within a second of the
    /// previous one. The exception keeps a refused dump from passing as an empty one.
    /// </summary>
    string Dump()
    {
        runner.clock.Advance(1.0);
        return profiler.Dump() ?? throw new InvalidOperationException("no dump a second after the last");
    }

    [Fact]
    public void With_the_tab_hidden_sections_record_nothing()
    {
        // The second Pop has no matching Push even by count, and still the tree stays empty with
        // root as the current node.
        profiler.Push("a");
        profiler.Pop();
        profiler.Pop();
        Assert.Empty(profiler.root.children);
        Assert.Same(profiler.root, profiler.curNode);
    }

    [Fact]
    public void A_dump_prints_counts_and_milliseconds_then_restarts_them_and_keeps_maxima_from_the_second_round()
    {
        ProfilerTabShown();
        // Three calls of 2 ms give cnt:3 and time:6, yet the maxima stay 0, in the next dump too:
        // the first round is left out of them. The later round of 1.5 ms is the first to raise
        // them.
        for (int i = 0; i < 3; i++) Section("tick", 0.002);
        Assert.Equal("[tick] cnt:3, time:6, maxc:0, maxt:0\n", Dump());
        Assert.Equal("[tick] cnt:0, time:0, maxc:0, maxt:0\n", Dump());

        Section("tick", 0.0015);
        Assert.Equal("[tick] cnt:1, time:1.5, maxc:1, maxt:1.5\n", Dump());
    }

    [Fact]
    public void Resetting_nodes_zeroes_every_counter_of_the_subtree()
    {
        ProfilerTabShown();
        // Two rounds are needed because the first does not touch the maxima; with one, the reset
        // would have nothing to clear there.
        profiler.Push("a");
        Section("b", 0.002);
        profiler.Pop();
        Dump();
        profiler.Push("a");
        Section("b", 0.003);
        profiler.Pop();
        Dump();
        var a = profiler.root.children.Single();
        Assert.NotEqual(0, a.children.Single().maxCallTimes);

        profiler.ResetNodes(a);

        foreach (var n in new[] { a, a.children.Single() })
            Assert.Equal((0, 0f, 0, 0f), (n.callTimes, n.timeConsuming, n.maxCallTimes, n.maxTimeConsuming));
    }

    [Fact]
    public void Nested_sections_print_by_level_up_to_the_maximum_depth()
    {
        ProfilerTabShown();
        profiler.Push("a");
        profiler.Push("b");
        Section("c", 0.001);
        profiler.Pop();
        profiler.Pop();
        Section("d", 0.001);

        string all = Dump();
        Assert.Equal(new[] { "[a]", ". [b]", ". . [c]", "[d]" }, all.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(']')] + "]"));
        // The slider value 2.7 is cut to 2, so levels a and b still print and c, on the third
        // level, is left out.
        OutPutPanel.ins.OnProfilerLevel(2.7f);
        Assert.Equal(2, profiler.maxLevel);
        Assert.DoesNotContain("[c]", Dump());
    }

    [Fact]
    public void A_pop_without_a_push_resets_the_tree_and_the_reset_button_does_too()
    {
        ProfilerTabShown();
        Section("a", 0.001);
        // Section has already popped its own node, so this Pop arrives at root and empties the
        // tree.
        profiler.Pop();
        Assert.Empty(profiler.root.children);

        Section("b", 0.001);
        OutPutPanel.ins.OnResetProfiler();
        Assert.Empty(profiler.root.children);
        Assert.Same(profiler.root, profiler.curNode);
    }

    [Fact]
    public void The_console_shows_the_dump_on_its_profiler_tab_and_timer_callbacks_are_sections()
    {
        var panel = ProfilerTabShown();
        // The callback itself advances the clock by 3 ms, which becomes the time of the section
        // named after the timer.
        var timer = new Timer("hero.move", 10, 1, _ => runner.clock.Advance(0.003));
        runner.clock.Advance(0.02);
        Host.Boot.root.timerContainer.Update();
        Assert.True(timer.Dead);

        // A second must pass before the panel's Update can get a new dump to show.
        runner.clock.Advance(1.0);
        panel.Update();
        var shown = panel.panels[OutPutPanel.PROFILER]!.texts[0].text;
        Assert.Equal("[hero.move] cnt:1, time:3, maxc:0, maxt:0\n", shown);
    }

    [Fact]
    public void Dumps_come_at_most_once_a_second()
    {
        ProfilerTabShown();
        Assert.NotNull(Dump());
        runner.clock.Advance(0.5);
        Assert.Null(profiler.Dump());
    }
}
