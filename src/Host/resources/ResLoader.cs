using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>The resource loader: static state and operations, plus one component (<see cref="handle"/>) that
/// runs its resumable tasks. This file holds the state, the component's life and the catalogue update.</summary>
public partial class ResLoader : ScriptBehaviour
{
    public const int maxQueueCount = 12;

    public static Dictionary<string, ResInfo>? assetbundlePathDictionary;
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
        handle = this;
        ClearAll(clearAllAssetsOnLoad, clearAllAssetsOnLoad);
    }

    protected override void OnDestroy()
    {
        AssetWriterThread.Destroy();
        if (handle == this) handle = null;
    }

    public static void ClearAll(bool clearConfig, bool clearAssets)
    {
        _isCleaning = true;
        var h = Handle;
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

    static IEnumerator UpdateConfigs(bool onlyFromCache, Action<string?> callback, Action<float>? updateCallback)
    {
        AssetCaching.OnDestroy();
        bool updateNeeded = false, diff = false;
        byte[]? bytes = null;

        void Fail(string text)
        {
            ClearConfigStatus();
            callback(text);
        }

        void Refuse(string text)
        {
            Log.logWarning(text);
            Fail(text);
        }

        if (onlyFromCache)
        {
            assetbundleVersion = AssetCaching.GetVersion();
            var www = WWWCaching.LoadFromCache(AssetPriority.High1, assetbundlePathConfigName, true);
            yield return www;
            if (www.error != null)
            {
                www.Dispose();
                Fail("onlyFromCache break");
                yield break;
            }
            bytes = www.GetWWWBytes();
            www.Dispose();
        }
        else
        {
            int localVersion = assetbundleVersion;
            var review = new ReviewList(RemoteBase, localVersion);
            yield return review.Run();
            if (!review.underReview)
            {
                string versionUrl = RemoteBase + "version.txt?v=" + Ticks;
                using (var version = AssetCaching.GetSmallFile(versionUrl))
                {
                    yield return version.Send();
                    if (version.error != null)
                    {
                        Fail(version.error + "  url:" + versionUrl);
                        yield break;
                    }
                    if (!RemoteVersion.TryRead(version.text, out int remote, out var problem))
                    {
                        Refuse("version.txt: " + problem + "  url:" + versionUrl);
                        yield break;
                    }
                    Log.log("服务器 abVersion:= " + remote + " 本地ab Version：= " + localVersion);
                    // A lower number would take the game back to old content, and a stored high one would freeze it there.
                    if (remote < localVersion)
                    {
                        Refuse($"refused the server version {remote}: it is lower than the stored version {localVersion}  url:{versionUrl}");
                        yield break;
                    }
                    assetbundleVersion = remote;
                    updateNeeded = localVersion < remote;
                }
            }
            if (updateNeeded)
            {
                if (localVersion >= 1)
                {
                    string diffUrl = RemoteBase + "vupdates/" + assetbundleVersion + "/" + localVersion + ".ab";
                    var fetched = new SignedDownload(diffUrl);
                    yield return fetched.Run(updateCallback);
                    if (fetched.fetchError == null)
                    {
                        bytes = fetched.Verified(CatalogueSignature.DiffLine(localVersion, assetbundleVersion)) ? AssetCaching.DecompressLZMA(fetched.data!) : null;
                        if (bytes == null)
                        {
                            Fail("diff error");
                            yield break;
                        }
                        diff = true;
                    }
                    else Log.logWarning("downloaddiff error:" + fetched.fetchError + "  url:" + diffUrl);
                }
                if (!diff)
                {
                    string configUrl = RemoteBase + AssetCaching.AppendHash(assetbundlePathConfigName, assetbundleVersion.ToString());
                    var fetched = new SignedDownload(configUrl);
                    yield return fetched.Run(updateCallback);
                    if (fetched.fetchError != null)
                    {
                        Fail(fetched.fetchError);
                        yield break;
                    }
                    bytes = fetched.Verified(CatalogueSignature.CatalogueLine(assetbundleVersion)) ? AssetCaching.DecompressLZMA(fetched.data!) : null;
                    if (bytes == null)
                    {
                        Fail("config error");
                        yield break;
                    }
                }
                yield return Handle.StartTask(ClearAllAssets(true));
            }
        }

        if (bytes == null)
        {
            callback(null);
            yield break;
        }
        if (!onlyFromCache)
        {
            string? error;
            if (diff)
            {
                var table = assetbundlePathDictionary ?? new Dictionary<string, ResInfo>();
                error = AssetCaching.ReadABConfigDataWithDiff(ref table, bytes);
                assetbundlePathDictionary = table;
            }
            else
            {
                var table = AssetCaching.ReadABConfigData(bytes, assetbundlePathDictionary);
                if (table == null)
                {
                    Fail("网络下载的二进制数据无法被解析");
                    yield break;
                }
                assetbundlePathDictionary = table;
                var writer = new AssetWriter(AssetDecompressType.None, bytes, assetbundlePathConfigName, false, AssetPriority.High1);
                writer.Close();
                error = writer.error;
            }
            if (error != null)
            {
                Fail("写入配置数据失败:" + error);
                yield break;
            }
            AssetCaching.SetVersion(assetbundleVersion);
            CatalogueSeal.Keep(assetbundlePathDictionary!, assetbundleVersion);
            callback(null);
        }
        else
        {
            var table = AssetCaching.ReadABConfigData(bytes, null);
            if (table == null)
            {
                Fail("本地配置文件被破坏或者不完整");
                yield break;
            }
            if (!CatalogueSeal.Matches(bytes, table, assetbundleVersion))
            {
                Log.logWarning("the stored catalogue changed since the cache wrote it");
                Fail("本地配置文件被破坏或者不完整");
                yield break;
            }
            assetbundlePathDictionary = table;
            assetbundlePathDictionaryBackup = table;
            callback(null);
        }
    }
}
