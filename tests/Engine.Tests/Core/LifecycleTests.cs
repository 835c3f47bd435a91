/*
 * Pins down the order in which the engine calls a behaviour's notifications, from creation through
 * ticks to destruction and scene changes. Recorder components write each call into one static
 * journal, the test drives frames with runner.Step, and Take returns the entries so far and
 * empties the journal. A bare Take call therefore discards the setup entries, so that the next
 * assertion sees only what followed. Two small behaviours, Thrower and Killer, disturb an update
 * pass on purpose.
 */
using Engine;

namespace Engine.Tests.Core;

public class LifecycleTests
{
    readonly HeadlessRunner runner = new();

    public LifecycleTests()
    {
        // The journal and the flag are static and outlive a test instance, so entries left by an
        // earlier test must go before each new one.
        Recorder.journal.Clear();
        Recorder.recordFixed = false;
    }

    static string[] Take()
    {
        var r = Recorder.journal.ToArray();
        Recorder.journal.Clear();
        return r;
    }

    [Fact]
    public void Creation_enable_and_start_come_before_the_first_frame_tick()
    {
        new SceneNode("a").AddComponent<Recorder>();
        // Both calls happen inside AddComponent, before any step; Start waits for the first frame.
        Assert.Equal(new[] { "a.OnCreate", "a.OnActivate" }, Take());

        runner.Step(0.01);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.AfterUpdate" }, Take());
    }

    [Fact]
    public void A_behaviour_on_an_inactive_node_wakes_when_the_node_is_activated()
    {
        var go = new SceneNode("a");
        go.SetActive(false);
        go.AddComponent<Recorder>();
        // While the node is inactive even OnCreate is held back, so a whole frame leaves the
        // journal empty.
        runner.Step();
        Assert.Empty(Take());

        go.SetActive(true);
        Assert.Equal(new[] { "a.OnCreate", "a.OnActivate" }, Take());
        runner.Step(0.01);
        Assert.Equal(new[] { "a.Start", "a.Update", "a.AfterUpdate" }, Take());
    }

    [Fact]
    public void Disabled_before_its_first_frame_starts_only_once_enabled()
    {
        var r = new SceneNode("a").AddComponent<Recorder>();
        // The behaviour was already created and activated, so disabling it reports OnDeactivate at
        // once. Start has not run yet and stays pending until a frame finds the behaviour enabled.
        r.enabled = false;
        runner.Step(0.01);
        Assert.Equal(new[] { "a.OnCreate", "a.OnActivate", "a.OnDeactivate" }, Take());
        r.enabled = true;
        runner.Step(0.01);
        Assert.Equal(new[] { "a.OnActivate", "a.Start", "a.Update", "a.AfterUpdate" }, Take());
    }

    [Fact]
    public void Fixed_ticks_follow_the_game_clock_in_steps_of_twenty_milliseconds()
    {
        Recorder.recordFixed = true;
        new SceneNode("a").AddComponent<Recorder>();
        Take();
        // 0.05 s holds two whole steps of 0.02 s and leaves 0.01 s over. The next frame adds 0.01
        // s, which completes the third step at 0.06 s. Start still comes before the first fixed
        // tick.
        runner.Step(0.05);
        Assert.Equal(new[] { "a.Start", "a.FixedTick", "a.FixedTick", "a.Update", "a.AfterUpdate" }, Take());
        runner.Step(0.01);
        Assert.Equal(new[] { "a.FixedTick", "a.Update", "a.AfterUpdate" }, Take());

        // With the time scale at zero the game clock stands still, so half a second brings no
        // fixed tick, while Update and AfterUpdate go on once per frame.
        Time.timeScale = 0f;
        runner.Step(0.5);
        Assert.Equal(new[] { "a.Update", "a.AfterUpdate" }, Take());
    }

    [Fact]
    public void Destroying_a_parent_disables_the_whole_tree_before_destroying_it_parent_first()
    {
        var parent = new SceneNode("p");
        parent.AddComponent<Recorder>();
        var child = new SceneNode("c");
        child.transform.SetParent(parent.transform);
        child.AddComponent<Recorder>();
        runner.Step();
        Take();

        // Destroy only marks the node. Both behaviours still get their full frame, and the
        // teardown follows at its end: first OnDeactivate for the whole tree, then OnDestroy,
        // parent before child each time.
        EngineObject.Destroy(parent);
        Assert.False(parent.isDestroyed);
        runner.Step(0.01);

        Assert.Equal(new[] { "p.Update", "c.Update", "p.AfterUpdate", "c.AfterUpdate",
            "p.OnDeactivate", "c.OnDeactivate", "p.OnDestroy", "c.OnDestroy" }, Take());
        Assert.True(parent.isDestroyed);
        Assert.True(child.isDestroyed);
        // Falls back to the child node itself if GetComponent returns null after destruction, so
        // there is an object to test either way.
        Assert.False(EngineObject.IsAlive(child.GetComponent<Recorder>() ?? (EngineObject)child));
        Assert.Empty(SceneControl.GetRootNodes());
    }

    [Fact]
    public void Deactivating_a_parent_disables_children_but_destroys_nothing()
    {
        var parent = new SceneNode("p");
        var child = new SceneNode("c");
        child.transform.SetParent(parent.transform);
        var rc = child.AddComponent<Recorder>();
        Take();

        parent.SetActive(false);
        Assert.Equal(new[] { "c.OnDeactivate" }, Take());
        Assert.False(child.activeInTree);
        // The child's own flag is untouched; only the state inherited through the tree changes.
        // That is why reactivating the parent wakes the child, and without a second OnCreate.
        Assert.True(child.activeLocal);
        Assert.False(rc.isLive);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.OnActivate" }, Take());
    }

    [Fact]
    public void A_scene_load_destroys_what_is_not_kept_and_sets_up_the_new_scene_at_the_end_of_the_frame()
    {
        SceneControl.RegisterScene("next", () => new SceneNode("n").AddComponent<Recorder>());
        new SceneNode("old").AddComponent<Recorder>();
        var kept = new SceneNode("kept");
        kept.AddComponent<Recorder>();
        EngineObject.KeepAcrossScenes(kept);
        runner.Step();
        Take();

        // The load is deferred: the old scene finishes its frame, then what is not kept is torn
        // down, and only then does the registered function build the new scene. The kept node gets
        // neither OnDeactivate nor OnDestroy.
        SceneControl.LoadScene("next");
        runner.Step(0.01);
        Assert.Equal(new[] { "old.Update", "kept.Update", "old.AfterUpdate", "kept.AfterUpdate",
            "old.OnDeactivate", "old.OnDestroy", "n.OnCreate", "n.OnActivate" }, Take());
        Assert.Equal("next", SceneControl.activeSceneName);
        Assert.True(EngineObject.IsAlive(kept));
        Assert.True(kept.keptAcrossScenes);
    }

    [Fact]
    public void Application_notifications_reach_running_behaviours()
    {
        new SceneNode("a").AddComponent<Recorder>();
        var off = new SceneNode("b");
        off.AddComponent<Recorder>();
        // Node b has been created and activated, so its silence below comes from being inactive
        // and not from a missing OnCreate.
        off.SetActive(false);
        Take();

        MainLoop.SendApplicationPause(true);
        MainLoop.SendApplicationFocus(false);
        MainLoop.SendApplicationQuit();
        Assert.Equal(new[] { "a.Pause(True)", "a.Focus(False)", "a.Quit" }, Take());
    }

    class Thrower : ScriptBehaviour
    {
        protected override void Update() => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_tick_is_logged_and_the_other_behaviours_still_run()
    {
        var logged = new List<string>();
        Application.logMessageReceived += (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        // The thrower is created before the recorder, so its exception comes earlier in the update
        // pass and would cut off a.Update if it were not caught per behaviour.
        new SceneNode("t").AddComponent<Thrower>();
        new SceneNode("a").AddComponent<Recorder>();
        Take();
        runner.Step();
        Assert.Contains("a.Update", Take());
        Assert.Contains(logged, m => m.Contains("boom"));
    }

    [Fact]
    public void Idle_behaviours_are_not_ticked()
    {
        for (int i = 0; i < 100; i++) new SceneNode("idle" + i).AddComponent<ScriptBehaviour>();
        new SceneNode("a").AddComponent<Recorder>();
        // The count covers just the one behaviour that overrides Update; the hundred plain ones
        // never enter the list, even before a first step.
        Assert.Equal(1, MainLoop.updateCount);
    }

    [Fact]
    public void Removing_a_behaviour_during_a_pass_neither_skips_nor_repeats_the_others()
    {
        var recs = Enumerable.Range(0, 4).Select(i => new SceneNode("r" + i).AddComponent<Recorder>()).ToArray();
        // Created last, so it updates after r0 to r3. In frame 2 all four have run by the time r0
        // is destroyed, and frame 3 shows the remaining three, once each.
        var killer = new SceneNode("k").AddComponent<Killer>();
        killer.victim = recs[0];
        runner.Step();
        Take();
        runner.Step();
        // The dot in the suffix keeps the AfterUpdate entries out of the filter.
        var updates = Take().Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "r0.Update", "r1.Update", "r2.Update", "r3.Update" }, updates);
        runner.Step();
        updates = Take().Where(s => s.EndsWith(".Update")).ToArray();
        Assert.Equal(new[] { "r1.Update", "r2.Update", "r3.Update" }, updates);
    }

    class Killer : ScriptBehaviour
    {
        public Recorder? victim;
        protected override void Update()
        {
            if (victim != null && Time.frameCount == 2) DestroyAtOnce(victim);
        }
    }
}
