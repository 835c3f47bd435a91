/*
 * Works as a small state machine that advances only when keepWaiting is read. With a content hash
 * it goes from Download through Caching, where a writer stores the bytes, and then to Read if the
 * file is also to be opened; without one it starts at Read. A failure at any step records error
 * and goes straight to Completed, so a caller checks error once the wait ends. The result is
 * either assetBundle or the bytes of www, and Dispose releases both along with any work still
 * pending.
 */
using System.Security.Cryptography;
using Engine;

namespace Host.Resources;

/// <summary>Fetches one file for the loader: downloads it into the cache, or opens it from the cache or the
/// shipped files, as a bundle or as bytes. A resumable task waits on it. A download is stored only when its
/// bytes hash to the catalogue's content hash.</summary>
public class WWWCaching : CustomTaskWait, IDisposable
{
    /// <summary>
    /// Serves two steps in turn: the download, then the read of the local file when useWWWLoad is
    /// set.
    /// </summary>
    public WebRequest? www;
    public BundleOpenRequest? abRequest;
    public AssetBundle? assetBundle;
    public AssetDecompressType decompressType;
    public int size;
    readonly bool _useWWWLoad;
    /// <summary>
    /// Together with a hash it means open the file after storing it; without one, open it right
    /// away.
    /// </summary>
    public bool readOperation;
    public string? hashCode;
    public string fileName;
    bool _disposed;
    public bool buildinRead;
    /// <summary>
    /// Present only during Caching; keepWaiting closes it when it is done, or Dispose does earlier.
    /// </summary>
    public AssetWriter? writer;
    string? _error;
    readonly AssetPriority _priority;
    public CachingStatus status = CachingStatus.Completed;
    /// <summary>The check of a large cached file against its kept hash, running before the file is opened.</summary>
    Task<bool>? hashCheck;
    /// <summary>
    /// Kept in a field because Open may run in a later poll, after the hash check has ended.
    /// </summary>
    string openPath = "";

    public WWWCaching(AssetPriority priority, string fileName, string? hashCode, bool readOperation, bool buildinRead, bool useWWWLoad)
        : this(priority, fileName, hashCode, readOperation, buildinRead, useWWWLoad, 0, default) { }

    WWWCaching(AssetPriority priority, string fileName, string? hashCode, bool readOperation, bool buildinRead, bool useWWWLoad,
        int size, AssetDecompressType decompressType)
    {
        this.size = size;
        this.decompressType = decompressType;
        _priority = priority;
        this.fileName = fileName;
        this.hashCode = hashCode;
        this.readOperation = readOperation;
        this.buildinRead = buildinRead;
        _useWWWLoad = useWWWLoad;
        // The hash decides first. With neither a hash nor readOperation, status keeps its initial
        // Completed and there is nothing to wait for.
        if (hashCode != null)
        {
            status = CachingStatus.Download;
            try
            {
                www = WebRequest.Get(AssetCaching.GetUrl(fileName, hashCode));
                // A size of 0 states none; the content hash still refuses a wrong body.
                if (size > 0) www.maxBytes = size;
                www.threadPriority = AssetCaching.ConvertEnginePriority(priority);
                www.Send();
            }
            catch (ArgumentException e)
            {
                // A bad name or URL ends as an error on this object, so the caller handles it like
                // a failed download instead of an exception from the constructor.
                Fail(e.Message);
            }
        }
        else if (readOperation)
        {
            status = CachingStatus.Read;
            LoadAssetInternal();
        }
    }

    /// <summary>
    /// Without readOperation the wait ends once the file is stored, with neither a bundle nor bytes
    /// to hand out.
    /// </summary>
    public static WWWCaching Download(AssetPriority priority, string fileName, string hashCode, int size, AssetDecompressType decompressType) =>
        new(priority, fileName, hashCode, false, false, false, size, decompressType);

    public static WWWCaching LoadFromDownload(AssetPriority priority, string fileName, string hashCode, int size, bool assetBundleUseWWW, AssetDecompressType decompressType) =>
        new(priority, fileName, hashCode, true, false, assetBundleUseWWW, size, decompressType);

    public static WWWCaching LoadFromCache(AssetPriority priority, string fileName, bool useWWWLoad) =>
        new(priority, fileName, null, true, false, useWWWLoad);

    public static WWWCaching LoadFromBuildin(AssetPriority priority, string fileName, bool useWWWLoad) =>
        new(priority, fileName, null, true, true, useWWWLoad);

    public bool useWWWLoad => _useWWWLoad;
    /// <summary>
    /// Stays true after the download has ended, since it looks at the hash and not at status.
    /// </summary>
    public bool willDownload => hashCode != null;
    public bool disposed => _disposed;
    public string? error => _error;
    public AssetPriority priority => _priority;

    /// <summary>
    /// Completed is what ends the wait, so error alone tells a failure from a success.
    /// </summary>
    void Fail(string text)
    {
        _error = text;
        status = CachingStatus.Completed;
    }

    string Folder => buildinRead ? AssetCaching.streamingAssetsPath : AssetCaching.persistentDataPath;

    void LoadAssetInternal()
    {
        try { openPath = CachePath.Combine(Folder, fileName); }
        catch (ArgumentException e) { Fail(e.Message); return; }
        // A cached file opens only while it holds what its download stored; the loader fetches a changed one again.
        var stored = new FileInfo(openPath);
        // Shipped files, and cached ones without a kept hash, skip the check and open directly. A
        // missing file does too, and its failure is left to the open request.
        if (!buildinRead && stored.Exists && StoredHash.IsKept(openPath))
        {
            var path = openPath;
            // The limit is 262144 bytes: a file of exactly that size is hashed here, one of 262145
            // goes to a worker task. Status then stays Read, and keepWaiting opens the file when
            // the check is done.
            if (stored.Length > StoredHash.InlineBytes)
            {
                hashCheck = Task.Run(() => StoredHash.Matches(path));
                return;
            }
            if (!StoredHash.Matches(path))
            {
                FailChanged();
                return;
            }
        }
        Open();
    }

    void FailChanged()
    {
        // Lets the caller tell a changed file, which is worth fetching again, from other read
        // errors.
        changedSinceStored = true;
        Fail($"Couldn't read file {openPath}: it changed since it was stored");
    }

    /// <summary>The cached file no longer holds what its download stored.</summary>
    public bool changedSinceStored { get; private set; }

    void Open()
    {
        if (!_useWWWLoad)
        {
            abRequest = AssetBundle.LoadFromFileAsync(openPath);
            abRequest.priority = (int)_priority;
        }
        else
        {
            www = WebRequest.Get(openPath);
            www.threadPriority = AssetCaching.ConvertEnginePriority(_priority);
            www.Send();
        }
    }

    /// <summary>
    /// Null when the file was opened as a bundle, after a download without a read, and after
    /// Dispose.
    /// </summary>
    public byte[]? GetWWWBytes() => www?.bytes;

    /// <summary>
    /// Reading it has side effects: each read moves the work on by at most one step, so a request
    /// nobody polls stays where it is.
    /// </summary>
    public override bool keepWaiting
    {
        get
        {
            if (_disposed) return false;
            switch (status)
            {
                case CachingStatus.Read:
                    if (hashCheck != null)
                    {
                        if (!hashCheck.IsCompleted) break;
                        // Does not block, as the task has completed. StoredHash.Matches has
                        // already turned I/O and access errors into false.
                        bool same = hashCheck.Result;
                        // Cleared so that the next poll looks at the open request instead of
                        // opening the file a second time.
                        hashCheck = null;
                        if (same) Open();
                        else FailChanged();
                    }
                    else if (_useWWWLoad)
                    {
                        if (www != null && www.isDone)
                        {
                            if (!string.IsNullOrEmpty(www.error)) _error = www.error;
                            status = CachingStatus.Completed;
                        }
                    }
                    else if (abRequest != null && abRequest.isDone)
                    {
                        assetBundle = abRequest.assetBundle;
                        abRequest = null;
                        status = CachingStatus.Completed;
                    }
                    break;
                case CachingStatus.Caching:
                    if (writer != null && writer.isDone)
                    {
                        www?.Dispose();
                        www = null;
                        if (writer.error != null) Fail(writer.error);
                        else if (readOperation)
                        {
                            // Set before the call, because LoadAssetInternal may fail at once and
                            // its Completed must not be overwritten.
                            status = CachingStatus.Read;
                            LoadAssetInternal();
                        }
                        else status = CachingStatus.Completed;
                        writer.Close();
                        writer = null;
                    }
                    break;
                case CachingStatus.Download:
                    if (www != null && www.isDone) Downloaded(www);
                    break;
            }
            return status != CachingStatus.Completed;
        }
    }

    void Downloaded(WebRequest request)
    {
        var problem = request.error;
        var received = request.bytes ?? Array.Empty<byte>();
        // Only files stored without decompression are held to the catalogue size: with size 1000,
        // 990 received bytes fail here. For other types, or size 0, the hash below decides.
        if (problem == null && size > 0 && received.Length != size && decompressType == AssetDecompressType.None)
            problem = "文件下载不完整 local:" + size + "  server:" + received.Length + " url:" + request.url;
        if (problem == null)
        {
            // Hashes the bytes as served, before the writer decompresses them. The comparison is
            // ordinal, so the catalogue hash has to be in lower-case hex.
            var actual = Convert.ToHexStringLower(SHA256.HashData(received));
            if (!string.Equals(actual, hashCode, StringComparison.Ordinal))
                problem = $"content hash mismatch for {fileName}: catalogue {hashCode}, received {actual}";
        }
        if (problem == null)
        {
            writer = new AssetWriter(decompressType, received, fileName, true, _priority, keepHash: true);
            status = CachingStatus.Caching;
        }
        else Fail(problem + " url:" + request.url);
    }

    /// <summary>
    /// Reaches 1 on failure and cancellation too, so it does not show success.
    /// </summary>
    public float progress
    {
        get
        {
            if (status == CachingStatus.Completed) return 1f;
            // A download's own request is released once stored; from then on it counts as complete.
            if (willDownload) return www?.downloadProgress ?? 1f;
            // Both reads report 0 while the hash check is still running, because no open request
            // exists yet.
            if (_useWWWLoad) return www?.downloadProgress ?? 0f;
            return abRequest?.progress ?? 0f;
        }
    }

    public void Dispose()
    {
        // Only unfinished work is marked as canceled; a finished request keeps the error, or the
        // success, it ended with.
        if (status != CachingStatus.Completed)
        {
            status = CachingStatus.Completed;
            _error = "canceled";
        }
        if (abRequest != null)
        {
            // Reading the bundle of a running load finishes it on this thread.
            assetBundle ??= abRequest.assetBundle;
            abRequest = null;
        }
        writer?.Close();
        writer = null;
        // Only drops the result: the check runs to its end, and keepWaiting no longer looks at it.
        hashCheck = null;
        if (assetBundle != null)
        {
            // The bundle belongs to this object until then, so a caller that wants to keep it must
            // take it and set assetBundle to null before disposing.
            assetBundle.Unload(true);
            assetBundle = null;
        }
        www?.Dispose();
        www = null;
        _disposed = true;
    }
}
