/*
 * Derives completion, error and progress from protected counters that the subclasses advance.
 */
namespace Host.Resources;

/// <summary>What asset and download requests share: priority, counts, sizes, errors and progress.</summary>
public class RequestBase
{
    public AssetPriority priority { get; set; }
    protected int _loadCount;
    protected string? _error;
    public string? noAssetError;
    protected long _baseLoadSize;
    protected long _maxSize;
    protected bool _isLoading;

    public int loadCount => _loadCount;
    public long maxSize => _maxSize;
    public bool isLoading => _isLoading;

    public virtual int maxCount => 0;
    public virtual long loadSize => 0;
    public virtual void Abort() { }
    public virtual void Dispose() { }

    /// <summary>
    /// A path error found while the request was built hides a later transfer error.
    /// </summary>
    public string? error => noAssetError ?? _error;
    public bool isDone => loadCount == maxCount;

    public float progress
    {
        get
        {
            // Bytes are preferred; without known sizes finished entries count, so 1 of 4 gives
            // 0.25, and an empty request gives 0.
            if (maxSize != 0) return loadSize / (float)maxSize;
            if (maxCount == 0) return 0f;
            return loadCount / (float)maxCount;
        }
    }
}
