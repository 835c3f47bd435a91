namespace Engine;

/// <summary>Work that finishes later: a resumable task can wait on it, and <see cref="completed"/> is raised on the
/// main thread. Work on other threads may report progress and flip <see cref="isDone"/>, but never raises the event.</summary>
public class AsyncOperation : CustomTaskWait
{
    volatile bool done;
    bool raised;
    float reported;
    Action<AsyncOperation>? handlers;

    protected internal AsyncOperation() { }

    public bool isDone => done;

    /// <summary>0 to 1; 1 once done.</summary>
    public virtual float progress => done ? 1f : Volatile.Read(ref reported);

    /// <summary>The order of background work: higher first.</summary>
    public int priority { get; set; }

    public override bool keepWaiting => !isDone;

    /// <summary>Raised once on the main thread when the operation is done; a handler added after that runs at once.</summary>
    public event Action<AsyncOperation> completed
    {
        add
        {
            if (raised) value(this);
            else handlers += value;
        }
        remove => handlers -= value;
    }

    internal void ReportProgress(float value) => Volatile.Write(ref reported, Math.Clamp(value, 0f, 1f));

    /// <summary>Done now, on the main thread: the event is raised before this returns.</summary>
    internal void Finish()
    {
        done = true;
        RaiseCompleted();
    }

    /// <summary>Done, from any thread: the results must be in place before the call; the event follows on the main thread.</summary>
    internal void FinishFromAnyThread()
    {
        done = true;
        MainThread.Post(RaiseCompleted);
    }

    void RaiseCompleted()
    {
        if (raised) return;
        raised = true;
        var h = handlers;
        handlers = null;
        h?.Invoke(this);
    }
}
