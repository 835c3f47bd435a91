namespace Engine;

/// <summary>Objects of an asset bundle being loaded in the background.</summary>
public sealed class BundleLoadRequest : AsyncOperation
{
    EngineObject[] loaded = [];
    internal LoadingThread.Job? job;

    internal BundleLoadRequest() { }

    /// <summary>The first loaded object, or null. Asked on the main thread before the request is done, it finishes
    /// the load there and then.</summary>
    public EngineObject? asset => allAssets.Length > 0 ? allAssets[0] : null;

    /// <summary>Every object that loaded, in the bundle's order; those that failed are left out (and logged).</summary>
    public EngineObject[] allAssets
    {
        get
        {
            if (!isDone && job != null && MainThread.isMainThread) job.CompleteNow();
            return loaded;
        }
    }

    internal void Complete(EngineObject[] objects)
    {
        loaded = objects;
        job = null;
        Finish();
    }
}
