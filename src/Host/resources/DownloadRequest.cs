/*
 * Gathers catalogue entries to fetch and keeps count while they are fetched one after another. The
 * loader adds entries through AddNewRequest, starts with BeginLoad, and then brackets each
 * transfer with LoadNextBegin and LoadNextOver until EndLoad hands the request to its callback.
 * _loadCount doubles as the index of the entry in transfer, so the list must keep its order once
 * loading has begun.
 */
using System.Text;
using Host.Diag;

namespace Host.Resources;

/// <summary>Brings a set of catalogue entries, dependencies first, into the local cache.</summary>
public class DownloadRequest : RequestBase
{
    public Action<DownloadRequest>? callback;
    public readonly List<ResInfo> requestList = new();
    public readonly HashSet<ResInfo> allRequestList = new();
    public WWWCaching? _currentLoadWWW;
    public bool containDownloaded;
    public readonly HashSet<ResInfo> allDownloaded = new();

    public DownloadRequest(AssetPriority priority, bool containDownloaded)
    {
        this.priority = priority;
        this.containDownloaded = containDownloaded;
    }

    public override int maxCount => requestList.Count;

    public override long loadSize
    {
        get
        {
            long size = _baseLoadSize;
            if (_currentLoadWWW != null && _loadCount < requestList.Count)
                size += (long)(requestList[_loadCount].size * _currentLoadWWW.progress);
            return size;
        }
    }

    public void AddNewRequest(ResInfo info)
    {
        if (info.localCached)
        {
            // Cached entries stay out of requestList but can count as finished bytes: 300 cached
            // and 700 missing give a maxSize of 1000 and a progress that starts at 0.3.
            if (containDownloaded && allDownloaded.Add(info))
            {
                _baseLoadSize += info.size;
                _maxSize += info.size;
            }
            return;
        }
        if (!allRequestList.Add(info)) return;
        requestList.Add(info);
        _maxSize += info.size;
    }

    public void BeginLoad(Action<DownloadRequest>? cb)
    {
        if (_isLoading)
        {
            Log.logWarning("无法启动一个已经在加载的request");
            return;
        }
        _error = null;
        _isLoading = true;
        callback = cb;
    }

    public void LoadNextBegin(WWWCaching www) => _currentLoadWWW = www;

    public void LoadNextOver(string? err)
    {
        _currentLoadWWW = null;
        // A failure leaves _loadCount on the failed entry, so isDone stays false.
        if (err == null && maxCount > 0)
        {
            _baseLoadSize += requestList[_loadCount].size;
            _loadCount++;
        }
        _error = err;
    }

    public void EndLoad()
    {
        if (!_isLoading) return;
        _isLoading = false;
        var cb = callback;
        // Cleared before the call, so the callback may start this request again.
        callback = null;
        cb?.Invoke(this);
    }

    public override void Abort() => callback = null;

    public override void Dispose()
    {
        Abort();
        EndLoad();
        if (_currentLoadWWW == null) return;
        _currentLoadWWW.Dispose();
        _currentLoadWWW = null;
        // Other tasks wait while this flag is set, so an interrupted transfer has to lower it.
        if (_loadCount < requestList.Count) requestList[_loadCount].isDownloadOrLoad = false;
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var r in requestList) sb.Append(r.url).Append(' ');
        return sb.ToString();
    }
}
