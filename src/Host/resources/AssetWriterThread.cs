namespace Host.Resources;

/// <summary>The single background worker that runs queued <see cref="AssetWriter"/> jobs one at a time, in the
/// order they were queued.</summary>
public static class AssetWriterThread
{
    static readonly object locker = new();
    static readonly List<AssetWriter> writerList = new(100);
    static Thread? thread;
    static CancellationTokenSource? stop;
    // Wakes an idle worker as soon as a job arrives, so a download does not wait out the idle poll.
    static readonly AutoResetEvent arrived = new(false);

    internal static bool running => thread != null;

    /// <summary>Jobs queued and not yet taken by the worker.</summary>
    internal static int waiting
    {
        get { lock (locker) return writerList.Count; }
    }

    /// <summary>Starts the worker unless it runs.</summary>
    public static void Init()
    {
        if (thread != null) return;
        stop = new CancellationTokenSource();
        var token = stop.Token;
        thread = new Thread(() => Work(token)) { IsBackground = true, Name = "AssetWriter" };
        thread.Start();
    }

    public static void AddWriter(AssetWriter writer)
    {
        lock (locker) writerList.Add(writer);
        arrived.Set();
    }

    public static void RemoveWriter(AssetWriter writer)
    {
        lock (locker) writerList.Remove(writer);
    }

    /// <summary>Stops the worker and forgets it. A decode in progress is abandoned at its next piece and ends
    /// with an error; waiting jobs stay queued for a later <see cref="Init"/>.</summary>
    public static void Destroy()
    {
        if (thread == null) return;
        stop!.Cancel();
        // Waiting keeps two workers from ever running side by side after a quick restart.
        thread.Join();
        stop.Dispose();
        thread = null;
        stop = null;
    }

    /// <summary>Stops the worker and drops the waiting jobs, as a new process would start.</summary>
    internal static void Forget()
    {
        Destroy();
        lock (locker) writerList.Clear();
    }

    static void Work(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            AssetWriter? job = null;
            lock (locker)
            {
                if (writerList.Count > 0)
                {
                    job = writerList[0];
                    writerList.RemoveAt(0);
                }
            }
            if (job != null) job.ThreadDo(token);
            else WaitHandle.WaitAny(new[] { token.WaitHandle, arrived }, 30);
        }
    }
}
