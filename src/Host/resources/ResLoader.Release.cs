/*
 * Takes resources out of memory, one at a time, by age, or completely. ReleaseAsset drops an asset
 * from the table and unloads it, and ClearMemory does so for the assets whose Collect agrees to
 * the given time margin. ClearAllAssets, started by ClearAll and by a catalogue update, disposes
 * queued and running requests before it touches the assets. While _isCleaning is set ClearMemory
 * returns at once, and ClearAllAssets lowers that flag as its last step.
 */
using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>How loaded resources leave memory: explicit release, memory cleanup with a time margin, and the
/// full clear; plus the catalogue listings scripts use to decide what to load or release.</summary>
public partial class ResLoader
{
    public static bool ReleaseAsset(string path)
    {
        var name = GetNewPathExt(path)!;
        if (assets.TryGetValue(name, out var asset)) return ReleaseAsset(asset);
        Debug.LogError("无法释放资源：" + name + " 该资源不存在");
        return false;
    }

    public static bool ReleaseAsset(Asset asset)
    {
        // The caller decides that the asset may go: ClearMemory asks Collect first, while a
        // release by path asks nothing.
        assets.Remove(asset.path);
        asset.Unload();
        return true;
    }

    public static void ClearMemory(float timeDelta, bool triggerGC)
    {
        if (_isCleaning) return;
        var gathered = new List<Asset>();
        do
        {
            // Gathering first keeps ReleaseAsset from changing the table during the walk. With
            // triggerGC the pass repeats until it finds nothing, since releasing a user may free
            // what it depended on.
            gathered.Clear();
            foreach (var a in assets.Values)
                if (a.Collect(timeDelta)) gathered.Add(a);
            foreach (var a in gathered) ReleaseAsset(a);
        } while (triggerGC && gathered.Count > 0);

        var expired = new List<string>();
        foreach (var (url, ua) in urlAssets)
            if (ua.Unload(timeDelta)) expired.Add(url);
        foreach (var url in expired) urlAssets.Remove(url);
        // Walking backwards keeps RemoveAt from shifting entries that are still to be visited.
        for (int i = urlAssetsNoCache.Count - 1; i >= 0; i--)
            if (urlAssetsNoCache[i].Unload(timeDelta)) urlAssetsNoCache.RemoveAt(i);

        if (triggerGC) ClearMemoryInternal(true);
    }

    public static void ClearMemoryInternal(bool unloadRes) => Handle.StartTask(clearMemory(unloadRes));

    /// <summary>The engine holds no objects without owners, so there is nothing to unload; one frame passes
    /// and the runtime collects its garbage.</summary>
    static IEnumerator clearMemory(bool unloadRes)
    {
        yield return null;
        GC.Collect();
    }

    static IEnumerator ClearAllAssets(bool clearAssets)
    {
        for (int p = 0; p < maxQueueCount; p++)
        {
            while (loadQueueList[p].Count > 0) loadQueueList[p].Dequeue().Dispose();
            loadingRequestList[p]?.Dispose();
            loadingRequestList[p] = null;
        }
        while (downloadQueue.Count > 0) downloadQueue.Dequeue().Dispose();
        downloadingRequest?.Dispose();
        downloadingRequest = null;
        for (int p = 0; p < maxQueueCount; p++)
        {
            while (downloadList[p].Count > 0) downloadList[p].Dequeue().Dispose();
            downloadRequestList[p]?.Dispose();
            downloadRequestList[p] = null;
        }

        if (clearAssets)
        {
            var kept = new List<Asset>();
            foreach (var a in assets.Values)
            {
                if (a.unloadAble) a.Unload();
                else kept.Add(a);
            }
            // Unloading one asset can make another unloadable, so rounds repeat until one unloads
            // nothing; that also ends the loop when the rest stays in use.
            bool unloaded = true;
            while (unloaded && kept.Count > 0)
            {
                unloaded = false;
                for (int i = kept.Count - 1; i >= 0; i--)
                {
                    if (!kept[i].unloadAble) continue;
                    kept[i].Unload();
                    kept.RemoveAt(i);
                    unloaded = true;
                }
            }
            assets.Clear();
            // Assets that could not go return to the table, so later requests share them instead
            // of loading a second copy.
            foreach (var a in kept)
            {
                assets[a.path] = a;
                if (a.operatingCount >= 1) Log.logWarning("资源引用错误，请检查逻辑" + a.path);
            }
        }
        yield return Handle.StartTask(clearMemory(true));
        _isCleaning = false;
    }

    public static string[]? GetAllAssetBundleNameList() => assetbundlePathDictionary?.Keys.ToArray();

    public static string[]? GetAssetBundleNameList(string[]? list)
    {
        if (list == null || assetbundlePathDictionary == null) return null;
        var groups = list.Select(_ => new List<string>()).ToArray();
        // A name joins the group of the first prefix it matches: with "ui/" and "ui/main",
        // "ui/main.ab" appears once, under "ui/". The result follows the order of the prefixes.
        foreach (var name in assetbundlePathDictionary.Keys)
            for (int i = 0; i < list.Length; i++)
                if (name.StartsWith(list[i], StringComparison.Ordinal))
                {
                    groups[i].Add(name);
                    break;
                }
        return groups.SelectMany(g => g).ToArray();
    }

    public static string[] ValidStringList(string[] strList) => strList.Where(Exist).ToArray();

    public static void PrintAllAssets()
    {
        foreach (var (name, a) in assets) Debug.Log("[" + name + ", " + a + "]");
    }
}
