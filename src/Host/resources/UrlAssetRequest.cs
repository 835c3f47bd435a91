/*
 * Carries one URL load from BeginLoad, which stores the callback, to EndLoad, which publishes the
 * result and calls back. Abort only drops the callback; the flags stay as they are.
 */
namespace Host.Resources;

/// <summary>Fetches one resource from a full URL outside the catalogue.</summary>
public class UrlAssetRequest
{
    public UrlAssetType urlAssetType;
    public UrlAsset? mainAsset;
    public string url;
    public string? error;
    public bool isDone;
    public bool cache;
    public bool isLoading;
    public Action<UrlAssetRequest>? callback;

    public UrlAssetRequest(string url, UrlAssetType t, bool cache)
    {
        this.url = url;
        urlAssetType = t;
        this.cache = cache;
    }

    public bool hasCallback => callback != null;

    public void BeginLoad(Action<UrlAssetRequest>? cb)
    {
        callback = cb;
        isLoading = true;
    }

    public void EndLoad(string? err, UrlAsset? asset)
    {
        isDone = true;
        isLoading = false;
        mainAsset = asset;
        error = err;
        // Cleared before the call, so a BeginLoad made inside the callback keeps its new one.
        var cb = callback;
        callback = null;
        cb?.Invoke(this);
    }

    public void Abort() => callback = null;
}
