/*
 * Pending calls wait in one list per node, which Update polls against real time. BeginInvoke and
 * AddDestroyInvoke add the component when the node has none, while EndInvoke and IsInvoking only
 * look for it. An empty list switches the component off at the next Update, and BeginInvoke
 * switches it on again. Destroy callbacks sit in their own list, which EndInvoke does not touch.
 */
using Engine;

namespace Host.Util;

/// <summary>Keyed delayed calls bound to a scene node, on real time, and callbacks run when the node goes.</summary>
public class Invoker : ScriptBehaviour
{
    public readonly List<InvokerElement> elements = new();
    public List<Action>? destroyCallback;

    public static void BeginInvoke(SceneNode node, string? key, float time, Action callback)
    {
        var inv = Get(node);
        // A repeated key replaces the waiting call, so "a" in 5 seconds and then "a" in 2 leaves
        // only the second; calls without a key pile up.
        if (key != null)
        {
            int i = inv.elements.FindIndex(e => e.key == key);
            if (i >= 0) inv.elements.RemoveAt(i);
        }
        inv.elements.Add(new InvokerElement { key = key, time = Time.realtimeSinceStartup + time, callback = callback });
        if (!inv.enabled) inv.enabled = true;
    }

    public static void EndInvoke(SceneNode node, string? key)
    {
        var inv = node.GetComponent<Invoker>();
        if (inv == null) return;
        // No key cancels all waiting calls, keyed ones included.
        if (key == null)
        {
            inv.elements.Clear();
            return;
        }
        int i = inv.elements.FindIndex(e => e.key == key);
        if (i >= 0) inv.elements.RemoveAt(i);
    }

    public static bool IsInvoking(SceneNode node, string? key)
    {
        var inv = node.GetComponent<Invoker>();
        if (inv == null) return false;
        return key == null ? inv.elements.Count > 0 : inv.elements.Exists(e => e.key == key);
    }

    public static void AddDestroyInvoke(SceneNode node, Action callback)
    {
        var inv = Get(node);
        (inv.destroyCallback ??= new()).Add(callback);
    }

    static Invoker Get(SceneNode node) => node.GetComponent<Invoker>() ?? node.AddComponent<Invoker>();

    /// <summary>Runs the due calls, newest first; a call registered meanwhile runs on a later frame.</summary>
    protected override void Update()
    {
        if (elements.Count == 0)
        {
            enabled = false;
            return;
        }
        float now = Time.realtimeSinceStartup;
        for (int i = elements.Count - 1; i >= 0; i--)
        {
            // A callback may have cancelled calls below this one.
            if (i >= elements.Count) i = elements.Count - 1;
            if (i < 0) break;
            var e = elements[i];
            // The comparison is strict, so even a zero delay waits until the clock has passed the
            // moment of registration.
            if (!(e.time < now)) continue;
            var cb = e.callback;
            e.callback = null;
            // Removed before it runs, so the callback can register the same key again, and one
            // that throws is not run twice.
            elements.RemoveAt(i);
            cb?.Invoke();
        }
    }

    protected override void OnDestroy()
    {
        var list = destroyCallback;
        // Detached first, so a callback that adds another cannot change the list being walked.
        destroyCallback = null;
        if (list == null) return;
        foreach (var cb in list) cb();
    }
}
