using System.Collections;
using Host.Diag;

namespace Host.Resources;

/// <summary>The catalogue update: the cached catalogue for a local start, otherwise the review list, the server's
/// version, then a signed diff or the signed full catalogue, applied and stored.</summary>
public partial class ResLoader
{
    static IEnumerator UpdateConfigs(bool onlyFromCache, Action<string?> callback, Action<float>? updateCallback)
    {
        AssetCaching.OnDestroy();
        var update = new ConfigUpdate(callback, updateCallback);
        if (onlyFromCache) yield return update.ReadCached();
        else yield return update.Fetch();
        if (update.failed) yield break;
        if (update.bytes == null) callback(null);
        else if (onlyFromCache) update.UseCached();
        else update.Apply();
    }

    /// <summary>One run of the update: each step is an iterator the driver yields, which a resumable task runs at once in
    /// the same frame, so the steps keep the timing of one long routine. A step that fails reports it and sets
    /// <see cref="failed"/>.</summary>
    sealed class ConfigUpdate(Action<string?> callback, Action<float>? progress)
    {
        public byte[]? bytes;
        public bool failed;
        bool diff;

        void Fail(string text)
        {
            failed = true;
            ClearConfigStatus();
            callback(text);
        }

        void Refuse(string text)
        {
            Log.logWarning(text);
            Fail(text);
        }

        public IEnumerator ReadCached()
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

        public IEnumerator Fetch()
        {
            int localVersion = assetbundleVersion;
            var review = new ReviewList(RemoteBase, localVersion);
            yield return review.Run();
            if (review.underReview) yield break;
            yield return ServerVersion(localVersion);
            if (failed || assetbundleVersion == localVersion) yield break;
            if (localVersion >= 1) yield return FetchDiff(localVersion);
            if (!failed && !diff) yield return FetchCatalogue();
            if (!failed) yield return Handle.StartTask(ClearAllAssets(true));
        }

        /// <summary>Takes the server's version as the one to update to, never one below the stored version.</summary>
        IEnumerator ServerVersion(int localVersion)
        {
            string versionUrl = RemoteBase + "version.txt?v=" + Ticks;
            using var version = AssetCaching.GetSmallFile(versionUrl);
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
        }

        /// <summary>A missing diff is no failure: the full catalogue is fetched instead.</summary>
        IEnumerator FetchDiff(int localVersion)
        {
            string diffUrl = RemoteBase + "vupdates/" + assetbundleVersion + "/" + localVersion + ".ab";
            var fetched = new SignedDownload(diffUrl);
            yield return fetched.Run(progress);
            if (fetched.fetchError != null)
            {
                Log.logWarning("downloaddiff error:" + fetched.fetchError + "  url:" + diffUrl);
                yield break;
            }
            bytes = fetched.Verified(CatalogueSignature.DiffLine(localVersion, assetbundleVersion)) ? AssetCaching.DecompressLZMA(fetched.data!) : null;
            if (bytes == null) Fail("diff error");
            else diff = true;
        }

        IEnumerator FetchCatalogue()
        {
            string configUrl = RemoteBase + AssetCaching.AppendHash(assetbundlePathConfigName, assetbundleVersion.ToString());
            var fetched = new SignedDownload(configUrl);
            yield return fetched.Run(progress);
            if (fetched.fetchError != null)
            {
                Fail(fetched.fetchError);
                yield break;
            }
            bytes = fetched.Verified(CatalogueSignature.CatalogueLine(assetbundleVersion)) ? AssetCaching.DecompressLZMA(fetched.data!) : null;
            if (bytes == null) Fail("config error");
        }

        /// <summary>Applies the fetched diff or catalogue and stores it with the new version.</summary>
        public void Apply()
        {
            string? error;
            if (diff)
            {
                var table = assetbundlePathDictionary ?? new Dictionary<string, ResInfo>();
                error = AssetCaching.ReadABConfigDataWithDiff(ref table, bytes!);
                assetbundlePathDictionary = table;
            }
            else
            {
                var table = AssetCaching.ReadABConfigData(bytes!, assetbundlePathDictionary);
                if (table == null)
                {
                    Fail("网络下载的二进制数据无法被解析");
                    return;
                }
                assetbundlePathDictionary = table;
                var writer = new AssetWriter(AssetDecompressType.None, bytes!, assetbundlePathConfigName, false, AssetPriority.High1);
                writer.Close();
                error = writer.error;
            }
            if (error != null)
            {
                Fail("写入配置数据失败:" + error);
                return;
            }
            AssetCaching.SetVersion(assetbundleVersion);
            CatalogueSeal.Keep(assetbundlePathDictionary!, assetbundleVersion);
            callback(null);
        }

        public void UseCached()
        {
            var table = AssetCaching.ReadABConfigData(bytes!, null);
            if (table == null)
            {
                Fail("本地配置文件被破坏或者不完整");
                return;
            }
            if (!CatalogueSeal.Matches(bytes!, table, assetbundleVersion))
            {
                Log.logWarning("the stored catalogue changed since the cache wrote it");
                Fail("本地配置文件被破坏或者不完整");
                return;
            }
            assetbundlePathDictionary = table;
            assetbundlePathDictionaryBackup = table;
            callback(null);
        }
    }
}
