/*
 * Tests the two ways a behaviour can run code later: Invoke, which calls a method by name after a
 * delay, and StartTask, which steps an enumerator across frames. Host carries both, and each test
 * advances time with Step, RunFor or RunFrames. The enumerators write to the log with the frame
 * number or the clock, so the expected strings show when each part ran as well as in what order.
 * The log is an instance field and starts empty for each test.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public class TaskTests
{
    readonly HeadlessRunner runner = new();
    readonly List<string> log = new();

    class Host : ScriptBehaviour
    {
        public readonly List<string> calls = new();
        /// <summary>
        /// Reached only through the strings given to Invoke, so renaming these methods compiles but
        /// breaks the tests.
        /// </summary>
        void Ping() => calls.Add($"Ping@{Time.time:F2}");
        void Pong() => calls.Add($"Pong@{Time.time:F2}");
    }

    sealed class Flag : CustomTaskWait
    {
        public bool done;
        /// <summary>
        /// The getter has a side effect on purpose: it counts how often the scheduler asks.
        /// </summary>
        public int asked;
        public override bool keepWaiting { get { asked++; return !done; } }
    }

    [Fact]
    public void Delayed_calls_run_on_the_game_clock_and_can_be_cancelled()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        h.Invoke("Ping", 0.1f);
        h.Invoke("Pong", 0.2f);
        Assert.True(h.IsInvoking("Ping"));
        Assert.True(h.IsInvoking());

        // Two frames of 0.05 s. Ping falls due at 0.10 and runs in the second, while Pong, due at
        // 0.20, is still pending and can be cancelled.
        runner.RunFor(0.1, 0.05);
        Assert.Equal(new[] { "Ping@0.10" }, h.calls);
        Assert.False(h.IsInvoking("Ping"));

        h.CancelInvoke("Pong");
        Assert.False(h.IsInvoking());
        runner.RunFor(0.5, 0.05);
        Assert.Single(h.calls);
    }

    [Fact]
    public void Delayed_calls_wait_while_the_game_clock_is_paused_and_die_with_their_behaviour()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        Time.timeScale = 0f;
        h.Invoke("Ping", 0.1f);
        // A whole second passes in real time, but the game clock stands still and the 0.1 s delay
        // does not shrink.
        runner.RunFor(1, 0.05);
        Assert.Empty(h.calls);
        Time.timeScale = 1f;
        runner.RunFor(0.15, 0.05);
        Assert.Single(h.calls);

        h.Invoke("Ping", 0.1f);
        EngineObject.Destroy(h.node);
        runner.RunFor(0.5, 0.05);
        Assert.Single(h.calls);
        Assert.False(h.IsInvoking());
    }

    [Fact]
    public void An_unknown_method_name_is_logged_and_not_scheduled()
    {
        var errors = new List<string>();
        Application.logMessageReceived += (m, _, t) => { if (t == LogType.Error) errors.Add(m); };
        var h = new SceneNode("h").AddComponent<Host>();
        h.Invoke("Nope", 0f);
        Assert.False(h.IsInvoking());
        Assert.Contains(errors, e => e.Contains("Nope"));
    }

    IEnumerator Frames()
    {
        log.Add($"a{Time.frameCount}");
        yield return null;
        log.Add($"b{Time.frameCount}");
        yield return null;
        log.Add($"c{Time.frameCount}");
    }

    [Fact]
    public void A_task_runs_to_its_first_wait_at_once_and_resumes_once_per_frame()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        runner.Step();
        var co = h.StartTask(Frames());
        // The first part runs inside StartTask itself, in frame 1. Each null then waits for one
        // step, and the task is done in the same frame that logs c3.
        Assert.Equal(new[] { "a1" }, log);
        runner.Step();
        runner.Step();
        Assert.Equal(new[] { "a1", "b2", "c3" }, log);
        Assert.True(co.isDone);
    }

    IEnumerator Seconds(float s, bool realtime)
    {
        yield return realtime ? new WaitRealSeconds(s) : new WaitSeconds(s);
        log.Add($"after {Time.time:F2} real {Time.realtimeSinceStartup:F2}");
    }

    [Fact]
    public void Waiting_seconds_follows_game_time_and_realtime_waits_ignore_the_time_scale()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        Time.timeScale = 0.5f;
        h.StartTask(Seconds(0.5f, realtime: false));
        h.StartTask(Seconds(0.5f, realtime: true));
        runner.RunFor(0.5, 0.1);
        // At half speed, 0.5 s of real time is 0.25 s of game time, so the realtime wait ends
        // first although it was started second. The game-time wait needs another 0.5 s of real
        // time.
        Assert.Equal(new[] { "after 0.25 real 0.50" }, log);
        runner.RunFor(0.5, 0.1);
        Assert.Equal(new[] { "after 0.25 real 0.50", "after 0.50 real 1.00" }, log);
    }

    IEnumerator WaitOn(Flag f)
    {
        yield return f;
        log.Add("released");
    }

    [Fact]
    public void A_custom_wait_is_asked_once_per_frame_until_it_lets_go()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        var f = new Flag();
        h.StartTask(WaitOn(f));
        runner.RunFrames(3);
        // Starting the task only reaches the yield and does not query the wait; the three frames
        // account for the three queries.
        Assert.Equal(3, f.asked);
        Assert.Empty(log);
        f.done = true;
        runner.Step();
        Assert.Equal(new[] { "released" }, log);
    }

    IEnumerator Outer(Host h)
    {
        log.Add("outer start");
        // Shows both ways to wait for another task: yielding a bare enumerator, and yielding the
        // handle that StartTask returns.
        yield return Frames();
        log.Add("outer middle");
        yield return h.StartTask(Seconds(0.2f, realtime: false));
        log.Add("outer end");
    }

    [Fact]
    public void Nested_tasks_finish_before_the_outer_one_goes_on()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        runner.Step(0.1);
        h.StartTask(Outer(h));
        runner.RunFor(1, 0.1);
        // The inner part starts in frame 1 and ends in frame 3, at 0.30 s. The outer task resumes
        // in that same frame, so the 0.2 s wait ends at 0.50; a frame lost between them would show
        // as 0.60.
        Assert.Equal(new[] { "outer start", "a1", "b2", "c3", "outer middle", "after 0.50 real 0.50", "outer end" }, log);
    }

    [Fact]
    public void Stopping_all_tasks_and_deactivating_the_node_end_them()
    {
        var h = new SceneNode("h").AddComponent<Host>();
        var a = h.StartTask(Frames());
        h.StopAllTasks();
        runner.RunFrames(3);
        // No frame has been stepped yet, so the first part logs frame 0 and the later parts never
        // run.
        Assert.Equal(new[] { "a0" }, log);
        Assert.True(a.isDone);

        var b = h.StartTask(Frames());
        h.node.SetActive(false);
        runner.RunFrames(3);
        Assert.True(b.isDone);
        // The second task starts after three frames, hence a3. Deactivating the node ends it for
        // good, with no b or c entry afterwards.
        Assert.Equal(new[] { "a0", "a3" }, log);
    }

    IEnumerator Failing()
    {
        // Waiting once moves the exception out of StartTask and into a frame of the runner, where
        // it must be logged and must not escape RunFrames.
        yield return null;
        throw new InvalidOperationException("task failed");
    }

    [Fact]
    public void A_failing_task_is_logged_and_ends()
    {
        var logged = new List<string>();
        Application.logMessageReceived += (m, _, _) => logged.Add(m);
        var h = new SceneNode("h").AddComponent<Host>();
        var co = h.StartTask(Failing());
        runner.RunFrames(2);
        Assert.True(co.isDone);
        Assert.Contains(logged, m => m.Contains("task failed"));
    }
}
