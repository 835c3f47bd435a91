using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>The one main loop: input, work posted from other threads, pending starts, fixed ticks, pointer events,
/// frame ticks, resumable tasks, delayed calls, late ticks, user-interface layout and meshes, the draw list, then
/// end-of-frame destruction and scene loads. The window and the
/// headless runner both drive it by calling <see cref="Step"/> once per frame.</summary>
public static class MainLoop
{
    sealed class InvokeEntry
    {
        public required ScriptBehaviour owner;
        public required string name;
        public required MethodInfo method;
        public double due;
    }

    static readonly BehaviourList updates = new(b => ref b.updateSlot);
    static readonly BehaviourList lates = new(b => ref b.lateSlot);
    static readonly BehaviourList fixeds = new(b => ref b.fixedSlot);
    static readonly List<ScriptBehaviour> pendingStart = new();
    static readonly List<ResumableTask> coroutines = new();
    static readonly List<InvokeEntry> invokes = new();
    static readonly List<(EngineObject obj, double due)> destroyQueue = new();

    /// <summary>Raised after the late ticks, before end-of-frame destruction: the place for layout and drawing lists.</summary>
    public static event Action? frameEnd;

    public static int updateCount => updates.Count;

    /// <summary>The parts of a frame, in their order.</summary>
    internal enum Stage { Posted, Starts, Fixed, Events, Ticks, Tasks, Invokes, LateTicks, Layout, End }

    /// <summary>The part of the frame that runs now.</summary>
    internal static Stage stage { get; private set; }

    /// <summary>Called as each part of a frame begins; a replay hands over recorded work there.</summary>
    internal static Action<Stage>? stageBegins;

    static void Enter(Stage s)
    {
        stage = s;
        stageBegins?.Invoke(s);
    }

    internal static void Step()
    {
        Time.BeginFrame();
        Input.BeginFrame();
        Enter(Stage.Posted);
        MainThread.Drain();
        Enter(Stage.Starts);
        RunPendingStarts();
        Enter(Stage.Fixed);
        while (Time.NextFixedStep())
        {
            Time.EnterFixed(true);
            try
            {
                fixeds.Run(b => b.CallFixedTick());
                Physics.Step();
            }
            finally { Time.EnterFixed(false); }
        }
        Enter(Stage.Events);
        UI.UIEventRouter.ProcessCurrent();
        Enter(Stage.Ticks);
        updates.Run(b => b.CallUpdate());
        ParticleEmitter.StepAll(Time.deltaTime);
        Enter(Stage.Tasks);
        StepCoroutines();
        Enter(Stage.Invokes);
        RunInvokes();
        Enter(Stage.LateTicks);
        lates.Run(b => b.CallAfterUpdate());
        Enter(Stage.Layout);
        UI.CanvasUpdate.Run();
        Rendering.FrameBuilder.Build();
        frameEnd?.Invoke();
        Enter(Stage.End);
        RunDestroys();
        SceneControl.RunPendingLoad();
    }

    internal static void Register(ScriptBehaviour b)
    {
        var ticks = TickOverrides.Of(b.GetType());
        if ((ticks & TickOverrides.Ticks.Update) != 0) updates.Add(b);
        if ((ticks & TickOverrides.Ticks.Late) != 0) lates.Add(b);
        if ((ticks & TickOverrides.Ticks.Fixed) != 0) fixeds.Add(b);
        if (!b.lifeStarted && !b.lifeStartQueued)
        {
            b.lifeStartQueued = true;
            pendingStart.Add(b);
        }
    }

    internal static void Unregister(ScriptBehaviour b)
    {
        updates.Remove(b);
        lates.Remove(b);
        fixeds.Remove(b);
    }

    static void RunPendingStarts()
    {
        // Starts may enable further behaviours; those start in the same frame.
        while (pendingStart.Count > 0)
        {
            var batch = pendingStart.ToArray();
            pendingStart.Clear();
            foreach (var b in batch)
            {
                b.lifeStartQueued = false;
                if (!b.lifeRunning || b.lifeStarted) continue;
                b.lifeStarted = true;
                b.CallStart();
            }
        }
    }

    internal static ResumableTask StartTask(ScriptBehaviour owner, IEnumerator routine)
    {
        var c = new ResumableTask(owner, routine);
        if (c.Step(first: true)) coroutines.Add(c);
        return c;
    }

    internal static void StopTasks(ScriptBehaviour owner)
    {
        foreach (var c in coroutines)
            if (c.owner == owner) c.Stop();
    }

    internal static void StopTask(ScriptBehaviour owner, IEnumerator routine)
    {
        foreach (var c in coroutines)
            if (c.owner == owner && c.rootRoutine == routine) c.Stop();
    }

    static void StepCoroutines()
    {
        int n = coroutines.Count;
        for (int i = 0; i < n; i++) coroutines[i].Step(first: false);
        coroutines.RemoveAll(c => c.isDone);
    }

    internal static void AddInvoke(ScriptBehaviour owner, string name, MethodInfo method, float delay) =>
        invokes.Add(new InvokeEntry { owner = owner, name = name, method = method, due = Time.time + (double)delay });

    internal static void CancelInvokes(ScriptBehaviour owner, string? name) =>
        invokes.RemoveAll(e => e.owner == owner && (name == null || e.name == name));

    internal static bool IsInvoking(ScriptBehaviour owner, string? name) =>
        invokes.Exists(e => e.owner == owner && (name == null || e.name == name));

    // The work is apart from the check: a lambda's captured variable would cost an allocation on every frame.
    static void RunInvokes()
    {
        if (invokes.Count > 0) RunDueInvokes(Time.time);
    }

    static void RunDueInvokes(double now)
    {
        var due = invokes.FindAll(e => e.due <= now);
        if (due.Count == 0) return;
        foreach (var e in due)
        {
            if (!invokes.Remove(e) || e.owner.isDestroyed) continue;
            try { e.method.Invoke(e.owner, null); }
            catch (TargetInvocationException ex) { Debug.LogException(ex.InnerException ?? ex, e.owner); }
        }
    }

    internal static void QueueDestroy(EngineObject obj, float delay) => destroyQueue.Add((obj, Time.time + (double)delay));

    static void RunDestroys()
    {
        if (destroyQueue.Count > 0) RunDueDestroys(Time.time);
    }

    static void RunDueDestroys(double now)
    {
        var due = destroyQueue.FindAll(d => d.due <= now);
        destroyQueue.RemoveAll(d => d.due <= now);
        foreach (var (obj, _) in due)
            if (!obj.isDestroyed) obj.DestroyNow();
    }

    internal static void SendApplicationPause(bool paused) => ForEachRunning(b => b.CallPause(paused));
    internal static void SendApplicationFocus(bool focused) => ForEachRunning(b => b.CallFocus(focused));

    /// <summary>The application is ending: quit notifications, then the stored settings are saved.</summary>
    internal static void SendApplicationQuit()
    {
        ForEachRunning(b => b.CallQuit());
        StoredSettings.Save();
    }

    static void ForEachRunning(Action<ScriptBehaviour> call)
    {
        foreach (var go in SceneControl.AllObjects().ToArray())
            foreach (var c in go.components.ToArray())
                if (c is ScriptBehaviour { lifeRunning: true } b) call(b);
    }

    /// <summary>Destroys every node and forgets all loop state; the clocks restart on <paramref name="clock"/>.</summary>
    internal static void Reset(IClock clock)
    {
        foreach (var root in SceneControl.roots.ToArray()) root.DestroyNow();
        updates.Clear();
        lates.Clear();
        fixeds.Clear();
        pendingStart.Clear();
        coroutines.Clear();
        invokes.Clear();
        destroyQueue.Clear();
        frameEnd = null;
        SceneControl.Reset();
        AssetBundle.Reset();
        UI.CanvasUpdate.Reset();
        Rendering.FrameBuilder.Reset();
        Shader.Reset();
        Physics.Reset();
        MoviePlayback.Stop();
        UI.UIEventRouter.ResetAll();
        Input.Reset();
        MainThread.Reset();
        Application.Reset();
        CameraTexture.source = null;
        Time.Reset(clock);
    }
}
