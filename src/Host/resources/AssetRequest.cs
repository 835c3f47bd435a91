/*
 * Tracks one batch of assets from queueing to completion, while the code that drives it does the
 * loading. Assets are added first, then BeginLoad raises their operating counts, LoadNextBegin and
 * LoadNextOver report each file by its index, and EndLoad lowers the counts and hands the request
 * to the callback. requestList and wwwList run in parallel, so one index means the same asset in
 * both.
 */
using System.Text;
using Host.Diag;

namespace Host.Resources;

/// <summary>Loads a set of catalogue entries, dependencies first, downloading whatever is not local.</summary>
public class AssetRequest : RequestBase
{
    public Action<AssetRequest>? callback;
    public readonly List<Asset> requestList = new();
    public readonly List<WWWCaching?> wwwList = new();
    /// <summary>
    /// Also holds assets that were already loaded when added, so their operatingCount is raised and
    /// lowered with the rest.
    /// </summary>
    public readonly List<Asset> allRequestListCopy = new();
    public Asset? mainAsset;
    public bool hasDownloadAsset;
    public bool multiLoad;

    public AssetRequest(AssetPriority prority, bool multiLoad)
    {
        priority = prority;
        this.multiLoad = multiLoad;
    }

    public override int maxCount => requestList.Count;

    public override long loadSize
    {
        get
        {
            long size = _baseLoadSize;
            // Files in flight count by their fraction: size 1000 at progress 0.4 adds 400.
            for (int i = 0; i < wwwList.Count; i++)
                if (wwwList[i] is { } www) size += (long)(requestList[i].info.size * www.progress);
            return size;
        }
    }

    public bool hasCallback => callback != null;

    public void AddNewRequest(Asset asset)
    {
        if (allRequestListCopy.Contains(asset)) return;
        allRequestListCopy.Add(asset);
        if (asset.loaded) return;
        requestList.Add(asset);
        wwwList.Add(null);
        _maxSize += asset.info.size;
        if (!asset.info.localCached) hasDownloadAsset = true;
    }

    public void SetMainAsset(Asset? asset) => mainAsset = asset;

    public void BeginLoad(Action<AssetRequest>? cb)
    {
        if (_isLoading)
        {
            Log.logWarning("无法启动一个已经在加载的request");
            return;
        }
        _error = null;
        _isLoading = true;
        callback = cb;
        foreach (var a in allRequestListCopy) a.operatingCount++;
    }

    public void LoadNextBegin(int index, WWWCaching www) => wwwList[index] = www;

    /// <summary>
    /// With nothing to load, the index is ignored and only the error is kept. A failed file adds no
    /// bytes or count, and the first error wins.
    /// </summary>
    public void LoadNextOver(int index, string? err)
    {
        if (maxCount > 0)
        {
            wwwList[index] = null;
            if (err == null)
            {
                _baseLoadSize += requestList[index].info.size;
                _loadCount++;
            }
        }
        _error ??= err;
    }

    public void EndLoad()
    {
        // Makes a second call harmless, so the operating counts drop once per BeginLoad.
        if (!_isLoading) return;
        foreach (var a in allRequestListCopy) a.operatingCount--;
        var cb = callback;
        if (cb != null)
        {
            callback = null;
            // When files are ready depends on threads and the network; a replay hands them over in the recorded frame.
            Engine.Replay.SessionGate.Pass("assets " + string.Join(",", allRequestListCopy.Select(a => a.path)), () => cb(this));
        }
        _isLoading = false;
    }

    /// <summary>
    /// Only silences the callback; the operating counts stay raised until EndLoad.
    /// </summary>
    public override void Abort() => callback = null;

    public override void Dispose()
    {
        // Aborting first keeps EndLoad from calling back, and EndLoad must run before the lists it
        // walks are cleared.
        Abort();
        EndLoad();
        for (int i = 0; i < wwwList.Count; i++)
        {
            if (wwwList[i] is not { } www) continue;
            www.Dispose();
            requestList[i].info.isDownloadOrLoad = false;
        }
        requestList.Clear();
        wwwList.Clear();
        allRequestListCopy.Clear();
    }

    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var a in requestList) sb.Append('"').Append(a.path).Append("\",").Append('\n');
        return sb.ToString();
    }
}
