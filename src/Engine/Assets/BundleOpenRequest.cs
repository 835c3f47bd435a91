namespace Engine;

/// <summary>An asset bundle being opened in the background.</summary>
public sealed class BundleOpenRequest : AsyncOperation
{
    AssetBundle? bundle;
    internal LoadingThread.Job? job;

    internal BundleOpenRequest() { }

    /// <summary>The opened bundle, or null when opening failed (the error is logged). Asked on the main thread
    /// before the request is done, it finishes the load there and then.</summary>
    public AssetBundle? assetBundle
    {
        get
        {
            if (!isDone && job != null && MainThread.isMainThread) job.CompleteNow();
            return bundle;
        }
    }

    internal void Complete(AssetBundle? result)
    {
        bundle = result;
        job = null;
        Finish();
    }
}
