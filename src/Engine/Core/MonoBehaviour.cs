/*
 * Drives the life cycle of a scripted component and hands its ticks, delayed calls and coroutines
 * to PlayerLoop. Refresh is the centre: it compares the node's activity and the component's own
 * switch with lifeRunning, and on a change registers or unregisters the component and sends
 * OnEnable or OnDisable. The internal Call methods wrap the overridable notifications, so an
 * exception is logged and does not reach the caller. Removal goes in the order disable, cancel
 * delayed calls, destroy.
 */
using System.Collections;
using System.Reflection;

namespace Engine;

/// <summary>A scripted component. Override the notification methods you need; a type that does not override
/// a tick is never put in that tick's list, so idle components cost nothing per frame.</summary>
public class MonoBehaviour : Behaviour
{
    /// <summary>
    /// Set just before Awake is sent and not cleared in this class, so Awake is not repeated and
    /// OnRemoved can tell whether OnDestroy is due.
    /// </summary>
    internal bool lifeAwoken;
    internal bool lifeStarted;
    internal bool lifeRunning;
    internal bool lifeStartQueued;
    internal int updateSlot = -1;
    internal int lateSlot = -1;
    internal int fixedSlot = -1;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    protected virtual void OnApplicationPause(bool paused) { }
    protected virtual void OnApplicationFocus(bool focused) { }
    protected virtual void OnApplicationQuit() { }

    internal void CallAwake() => Guard(Awake);
    internal void CallStart() => Guard(Start);

    // The ticks run every frame, so they are guarded inline rather than through a delegate.
    internal void CallUpdate()
    {
        try { Update(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void CallLateUpdate()
    {
        try { LateUpdate(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }

    internal void CallFixedUpdate()
    {
        try { FixedUpdate(); }
        catch (Exception e) { Debug.LogException(e, this); }
    }
    internal void CallPause(bool p) => Guard(() => OnApplicationPause(p));
    internal void CallFocus(bool f) => Guard(() => OnApplicationFocus(f));
    internal void CallQuit() => Guard(OnApplicationQuit);

    /// <summary>
    /// An exception ends only the notification that threw; state changes made before the call
    /// stand, and the steps after it still run.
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
        bool active = gameObject.activeInHierarchy;
        // Awake waits for the first refresh that finds the node active. It does not look at
        // enabled, so a switched-off component still gets it.
        if (active && !lifeAwoken)
        {
            lifeAwoken = true;
            CallAwake();
            if (isDestroyed) return;
        }
        // The switch is read after Awake, so a component that turns itself off there is not
        // registered and gets no OnEnable.
        bool shouldRun = active && enabled;
        if (shouldRun == lifeRunning) return;
        // Stored before the notification, so a Refresh made from inside OnEnable or OnDisable
        // compares with the new state.
        lifeRunning = shouldRun;
        if (shouldRun)
        {
            PlayerLoop.Register(this);
            Guard(OnEnable);
        }
        else
        {
            PlayerLoop.Unregister(this);
            // Turning off only the component leaves its coroutines alone; they are stopped here
            // when the node itself is inactive.
            if (!active) PlayerLoop.StopCoroutines(this);
            Guard(OnDisable);
        }
    }

    internal override void OnEnabledChanged() => Refresh();

    internal void ForceDisable()
    {
        lifeRunning = false;
        PlayerLoop.Unregister(this);
        PlayerLoop.StopCoroutines(this);
        Guard(OnDisable);
    }

    internal override void OnRemoved()
    {
        if (lifeRunning) ForceDisable();
        else PlayerLoop.StopCoroutines(this);
        // Comes after OnDisable, so delayed calls requested there are cancelled too.
        PlayerLoop.CancelInvokes(this, null);
        if (lifeAwoken) Guard(OnDestroy);
        base.OnRemoved();
    }

    // Delayed calls by name, on the game clock.

    public void Invoke(string methodName, float time)
    {
        var method = FindMethod(GetType(), methodName);
        if (method == null)
        {
            Debug.LogError($"Trying to Invoke method: {GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        PlayerLoop.AddInvoke(this, methodName, method, time);
    }

    public void CancelInvoke() => PlayerLoop.CancelInvokes(this, null);
    public void CancelInvoke(string methodName) => PlayerLoop.CancelInvokes(this, methodName);
    public bool IsInvoking() => PlayerLoop.IsInvoking(this, null);
    public bool IsInvoking(string methodName) => PlayerLoop.IsInvoking(this, methodName);

    // Resumable tasks.

    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        // The enabled switch is not tested: a disabled component on an active node can start
        // coroutines.
        if (isDestroyed || !gameObject.activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the node '{name}' is inactive or destroyed.");
            return Coroutine.Finished(this);
        }
        return PlayerLoop.StartCoroutine(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.owner == this) routine.Stop();
    }

    public void StopCoroutine(IEnumerator routine) => PlayerLoop.StopCoroutine(this, routine);

    public void StopAllCoroutines() => PlayerLoop.StopCoroutines(this);

    static readonly Dictionary<(Type, string), MethodInfo?> methodCache = new();

    static MethodInfo? FindMethod(Type type, string name)
    {
        lock (methodCache)
        {
            if (methodCache.TryGetValue((type, name), out var m)) return m;
            // Each level is searched by itself, from the runtime type upwards, so the nearest
            // declaration wins and private methods of base classes are found too. Only a
            // parameterless method matches.
            for (var t = type; t != null && m == null; t = t.BaseType)
                m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            // A failed search is stored as null, so asking again for a missing name costs no
            // reflection.
            methodCache[(type, name)] = m;
            return m;
        }
    }
}
