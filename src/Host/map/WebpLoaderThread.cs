namespace Host.Map;

/// <summary>The one worker that decodes the queued tiles of every map loader, first in, first out.</summary>
public static class WebpLoaderThread
{
    /// <summary>Loaders waiting for the worker; also the lock of the queue.</summary>
    public static readonly List<WebPLoader> loaderList = new(100);
    public static Thread? thread;
    static CancellationTokenSource? stop;
    static int users;

    /// <summary>One more map loader needs the worker; starts it unless it runs.</summary>
    public static void Init()
    {
        users++;
        if (thread != null) return;
        stop = new CancellationTokenSource();
        var token = stop.Token;
        thread = new Thread(() => ThreadDo(token)) { IsBackground = true, Name = "WebpLoader" };
        thread.Start();
    }

    public static void AddLoader(WebPLoader loader)
    {
        lock (loaderList) loaderList.Add(loader);
    }

    public static void RemoveLoader(WebPLoader loader)
    {
        lock (loaderList) loaderList.Remove(loader);
    }

    /// <summary>A map loader is gone; the last one stops the worker once its current decode (a few milliseconds)
    /// ends, and forgets the queue.</summary>
    public static void Destroy()
    {
        if (users > 0) users--;
        if (users > 0 || thread == null) return;
        stop!.Cancel();
        // Waiting keeps two workers from ever running side by side after a quick restart.
        thread.Join();
        stop.Dispose();
        thread = null;
        stop = null;
        lock (loaderList) loaderList.Clear();
    }

    static void ThreadDo(CancellationToken token)
    {
        while (!token.IsCancellationRequested)
        {
            WebPLoader? loader = null;
            lock (loaderList)
            {
                if (loaderList.Count > 0)
                {
                    loader = loaderList[0];
                    loaderList.RemoveAt(0);
                }
            }
            if (loader != null) loader.ThreadDo();
            else token.WaitHandle.WaitOne(30);
        }
    }
}
