namespace Engine.UI.Events;

/// <summary>A list of callbacks taking one argument (the new value of a widget, for instance). Listeners added or
/// removed while the event runs take effect from the next invocation.</summary>
public class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[]? snapshot;

    public int listenerCount => listeners.Count;

    public void AddListener(Action<T> call)
    {
        ArgumentNullException.ThrowIfNull(call);
        listeners.Add(call);
        snapshot = null;
    }

    /// <summary>Removes one registration of <paramref name="call"/>, the latest one first.</summary>
    public void RemoveListener(Action<T> call)
    {
        int i = listeners.LastIndexOf(call);
        if (i < 0) return;
        listeners.RemoveAt(i);
        snapshot = null;
    }

    public void RemoveAllListeners()
    {
        listeners.Clear();
        snapshot = null;
    }

    public void Invoke(T value)
    {
        if (listeners.Count == 0) return;
        foreach (var l in snapshot ??= listeners.ToArray()) l(value);
    }
}
