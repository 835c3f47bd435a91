/*
 * Holds the resource loader's shared static state: the catalogue dictionaries, the assets by name,
 * and the request queues and slots. The component registers itself in handle when created, and
 * ClearAll and LoadConfig start their resumable tasks on it, so both throw while no component
 * exists. ClearAll stops the running tasks, resets the catalogue if asked, and leaves the assets
 * to a task that goes on after it returns.
 */
using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>The resource loader: static state and operations, plus one component (<see cref="handle"/>) that
/// runs its resumable tasks. This file holds the state and the component's life.</summary>
public partial class ResLoader : ScriptBehaviour
{
    /// <summary>
    /// Length of the queue and slot arrays, so an index into them runs from 0 to 11.
    /// </summary>
    public const int maxQueueCount = 12;

    public static Dictionary<string, ResInfo>? assetbundlePathDictionary;
    /// <summary>
    /// ClearConfigStatus points assetbundlePathDictionary at this same object without copying it,
    /// so entries changed through one are then seen through the other.
    /// </summary>
    public static Dictionary<string, ResInfo>? assetbundlePathDictionaryBackup;
    public static string assetbundlePathConfigName => "assetbundleconfiglist.ab";
    public static int assetbundleVersion { get; internal set; }
    public static bool isRemote;
    public static bool isPublish => true;
    public static ResLoader? handle;
    static bool _isCleaning;
    public static bool isCleaning => _isCleaning;
    public static bool clearAllAssetsOnLoad;
    public static readonly Dictionary<string, Asset> assets = new(2048);
    public static readonly Queue<AssetRequest>[] loadQueueList = NewQueues<AssetRequest>();
    public static readonly AssetRequest?[] loadingRequestList = new AssetRequest?[maxQueueCount];
    public static readonly Queue<AssetRequest> downloadQueue = new();
    public static AssetRequest? downloadingRequest;
    public static readonly Queue<DownloadRequest>[] downloadList = NewQueues<DownloadRequest>();
    public static readonly DownloadRequest?[] downloadRequestList = new DownloadRequest?[maxQueueCount];
    public static readonly Dictionary<string, UrlAsset> urlAssets = new(16);
    public static readonly List<UrlAsset> urlAssetsNoCache = new(16);

    static Queue<T>[] NewQueues<T>()
    {
        var q = new Queue<T>[maxQueueCount];
        for (int i = 0; i < q.Length; i++) q[i] = new Queue<T>();
        return q;
    }

    protected override void OnCreate()
    {
        AssetWriterThread.Init();
        // Must come before ClearAll, which reaches the component through Handle and would throw on
        // null.
        handle = this;
        ClearAll(clearAllAssetsOnLoad, clearAllAssetsOnLoad);
    }

    protected override void OnDestroy()
    {
        AssetWriterThread.Destroy();
        // If another component has registered itself meanwhile, its handle has to stay.
        if (handle == this) handle = null;
    }

    public static void ClearAll(bool clearConfig, bool clearAssets)
    {
        // Still true when this method returns, because the cleaning goes on as a task.
        _isCleaning = true;
        var h = Handle;
        // Comes before StartTask below; the other way round it would stop the cleaning task as
        // well.
        h.StopAllTasks();
        if (clearConfig) ClearConfigStatus();
        AssetCaching.OnDestroy();
        h.StartTask(ClearAllAssets(clearAssets));
    }

    /// <summary>Back to the state of a fresh process, for tests that start the application again.</summary>
    internal static void Forget()
    {
        assetbundlePathDictionary = assetbundlePathDictionaryBackup = null;
        assetbundleVersion = 0;
        isRemote = false;
        handle = null;
        _isCleaning = false;
        clearAllAssetsOnLoad = false;
        // The collections are readonly, so they are emptied in place and references held elsewhere
        // stay valid.
        assets.Clear();
        foreach (var q in loadQueueList) q.Clear();
        Array.Clear(loadingRequestList);
        downloadQueue.Clear();
        downloadingRequest = null;
        foreach (var q in downloadList) q.Clear();
        Array.Clear(downloadRequestList);
        urlAssets.Clear();
        urlAssetsNoCache.Clear();
    }

    static ResLoader Handle => handle ?? throw new InvalidOperationException("the resource loader component does not exist");

    public static void LoadConfig(bool onlyLocal, Action<string?> callback, Action<float>? updateCallback)
    {
        // Set before the task starts, so UpdateConfigs cannot run with the mode of an earlier
        // call.
        isRemote = !onlyLocal;
        Handle.StartTask(UpdateConfigs(onlyLocal, callback, updateCallback));
    }

    public static void ClearConfigStatus()
    {
        assetbundlePathDictionary = assetbundlePathDictionaryBackup;
        assetbundleVersion = AssetCaching.GetVersion();
    }

    static string RemoteBase => AssetCaching.remoteAssetBundleRoot + "/";
    internal static string Ticks => DateTime.Now.Ticks.ToString();
}
