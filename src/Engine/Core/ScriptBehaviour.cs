/*
 * Turns a node's activity into notifications for a scripted component, and passes its ticks,
 * delayed calls and tasks to MainLoop. SceneNode calls Refresh when a component is added or
 * activity may have changed, and OnEnabledChanged calls it for the component's own switch. Refresh
 * acts only if the outcome differs from lifeRunning, so repeated calls do no harm. On destruction
 * SceneNode sends ForceDisable through the tree first and OnRemoved afterwards.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>A scripted component. Override the notification methods you need; a type that does not override
/// a tick is never put in that tick's list, so idle components cost nothing per frame.</summary>
public class ScriptBehaviour : Behaviour
{
    /// <summary>
    /// Raised before OnCreate runs, so a Refresh from inside it cannot send it twice. It also
    /// decides whether OnDestroy is sent.
    /// </summary>
    internal bool lifeAwoken;
    internal bool lifeStarted;
    internal bool lifeRunning;
    internal bool lifeStartQueued;
    /// <summary>
    /// The slots start at -1, which is no valid list index; this class does not change them
    /// afterwards.
    /// </summary>
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int fixedSlot = -1;

    protected virtual void OnCreate() { }
    protected virtual void OnActivate() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void AfterUpdate() { }
    protected virtual void FixedTick() { }
    protected virtual void OnDeactivate() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallCreate() => Guard(OnCreate);
    internal void CallStart() => Guard(Start);

    // The ticks run every frame, so they are guarded inline rather than through a delegate.
    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void CallAfterUpdate()
    {
        try { AfterUpdate(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void CallFixedTick()
    {
        try { FixedTick(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
    /// <summary>
    /// Guard takes an action without parameters, so the flag is captured in a lambda.
    /// </summary>
    internal void CallPause(bool p) => Guard(() => OnApplicationPause(p));
    internal void CallFocus(bool f) => Guard(() => OnApplicationFocus(f));
    internal void CallQuit() => Guard(OnApplicationQuit);

    /// <summary>
    /// Failures are logged with this component as context and go no further, so the caller carries
    /// on with the next behaviour.
    /// </summary>
    void Guard(Action a)
    {
        try { a(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    /// <summary>Brings the behaviour in line with its node's activity and its own switch.</summary>
    internal void Refresh()
    {
        if (isDestroyed) return;
        bool active = node.activeInTree;
        if (active && !lifeAwoken)
        {
            lifeAwoken = true;
            CallCreate();
            // OnCreate may have destroyed the component, which must then not be registered.
            if (isDestroyed) return;
        }
        // Both must hold: an enabled component on an inactive node does not run, nor does a
        // disabled one on an active node.
        bool shouldRun = active && enabled;
        if (shouldRun == lifeRunning) return;
        lifeRunning = shouldRun;
        if (shouldRun)
        {
            // Registration comes before OnActivate, so an exception there leaves the component
            // registered and running.
            MainLoop.Register(this);
            Guard(OnActivate);
        }
        else
        {
            MainLoop.Unregister(this);
            // Tasks outlive the component's own switch but not the node's activity.
            if (!active) MainLoop.StopTasks(this);
            Guard(OnDeactivate);
        }
    }

    internal override void OnEnabledChanged() => Refresh();

    /// <summary>
    /// Sends OnDeactivate without testing the state, so callers check lifeRunning first. It stops
    /// tasks even if the node is still active.
    /// </summary>
    internal void ForceDisable()
    {
        lifeRunning = false;
        MainLoop.Unregister(this);
        MainLoop.StopTasks(this);
        Guard(OnDeactivate);
    }

    internal override void OnRemoved()
    {
        // In a tree being destroyed, SendDisable has normally cleared lifeRunning already, so
        // OnDeactivate is not sent a second time.
        if (lifeRunning) ForceDisable();
        else MainLoop.StopTasks(this);
        MainLoop.CancelInvokes(this, null);
        // A component whose node was never active got no OnCreate, and so gets no OnDestroy
        // either.
        if (lifeAwoken) Guard(OnDestroy);
        base.OnRemoved();
    }

    // Delayed calls by name, on the game clock.

    public void Invoke(string methodName, float time)
    {
        // Looked up when the call is requested, so a wrong name is logged at once and not when the
        // time is up.
        var method = FindMethod(GetType(), methodName);
        if (method == null)
        {
            Debug.LogError($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        MainLoop.AddInvoke(this, methodName, method, time);
    }

    public void CancelInvoke() => MainLoop.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => MainLoop.CancelInvokes(this, methodName);
    public bool IsInvoking() => MainLoop.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => MainLoop.IsInvoking(this, methodName);

    // Resumable tasks.

    public ResumableTask StartTask(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (isDestroyed || !node.activeInTree)
        {
            Debug.LogError($"ResumableTask couldn't be started because the node '{name}' is inactive or destroyed.");
            // The caller gets a task that is already done rather than null, and can yield it or
            // pass it to StopTask.
            return ResumableTask.Finished(this);
        }
        return MainLoop.StartTask(this, routine);
    }

    public void StopTask(ResumableTask? routine)
    {
        // Another behaviour's task is ignored. Stop only marks the task as done; its next Step
        // then returns false.
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopTask(IEnumerator routine) => MainLoop.StopTask(this, routine);

    public void StopAllTasks() => MainLoop.StopTasks(this);

    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    static MethodInfo? FindMethod(Type type, string name)
    {
        // The cache is static and shared by all behaviour types, and Dictionary does not allow
        // reads during a write.
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            // A failed lookup leaves m null, which lets this loop start. Going up level by level
            // with DeclaredOnly also finds private base methods, which a search on the derived
            // type alone would miss.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            methodCache[(type, name)] = m;
            return m;
        }
    }
}
