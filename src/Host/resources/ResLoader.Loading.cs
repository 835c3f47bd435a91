/*
 * Turns resource paths into requests that list catalogue entries with dependencies first, then
 * runs those requests through queues as frame-by-frame tasks. Create methods build a request and
 * Begin methods queue it; a Check method starts the next waiting request when its slot is free,
 * and the task calls that Check method again when it ends. An asset request that still needs files
 * passes through the single download slot first and then joins the load queue of its priority.
 * Tasks share the catalogue entries, and an entry's isDownloadOrLoad flag keeps two of them from
 * working on the same file. Full URLs bypass the catalogue and the queues.
 */
using System.Collections;
using System.Text;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>The working half of the loader: catalogue names, requests with their dependencies, the twelve
/// lanes and the download lane, loading bundles and raw files, downloading, full-URL resources.</summary>
public partial class ResLoader
{
    /// <summary>A resource path as a catalogue name: cut at the first ".", lower-cased, ".ab" appended.</summary>
    public static string? GetNewPathExt(string? path)
    {
        // The cut is at the first dot of the whole path, folders included: "UI/Main.prefab"
        // becomes "ui/main.ab", but "a.b/c.png" becomes "a.ab". A name that is already in
        // catalogue form comes out unchanged.
        if (path == null) return null;
        int dot = path.IndexOf('.');
        if (dot >= 0) path = path[..dot];
        return path.ToLowerInvariant() + ".ab";
    }

    /// <summary>
    /// Expects a name already in catalogue form, and gives null both for an unknown name and while
    /// no catalogue has been read.
    /// </summary>
    static ResInfo? Info(string name) =>
        assetbundlePathDictionary != null && assetbundlePathDictionary.TryGetValue(name, out var i) ? i : null;

    public static bool Exist(string? path) => path != null && Info(GetNewPathExt(path)!) != null;

    /// <summary>
    /// True as well for an entry that the package itself carries, since localCached covers both; an
    /// unknown path gives false.
    /// </summary>
    public static bool IsDownloaded(string? path) => path != null && Info(GetNewPathExt(path)!) is { } i && i.localCached;

    /// <summary>
    /// Only looks among the assets that requests have already created and starts no loading; null
    /// means that no request has made this one. A hit also resets the asset's collection state,
    /// keeping its autoCollect setting.
    /// </summary>
    public static Asset? LoadAsset(string? path)
    {
        if (path == null) return null;
        if (!assets.TryGetValue(GetNewPathExt(path)!, out var a)) return null;
        a.ResetCollect(a.autoCollect);
        return a;
    }

    public static AssetRequest CreateAssetRequest(AssetPriority priority, string path) =>
        CreateAssetRequestInternal(priority, false, new[] { path });

    public static AssetRequest CreateAssetsRequest(AssetPriority priority, string[]? abList) =>
        CreateAssetRequestInternal(priority, true, abList);

    /// <summary>
    /// Null entries add nothing but their space, so a list with an invalid path can still be
    /// written into the error text.
    /// </summary>
    static string Joined(string?[] list)
    {
        var sb = new StringBuilder();
        foreach (var p in list) sb.Append(p).Append(' ');
        return sb.ToString();
    }

    /// <summary>
    /// Stops at the first bad path. Entries added before it stay in the request, but the
    /// noAssetError set here makes BeginAssetRequest call back at once instead of loading them.
    /// </summary>
    static AssetRequest CreateAssetRequestInternal(AssetPriority priority, bool multiLoad, string?[]? abList)
    {
        var request = new AssetRequest(priority, multiLoad);
        if (abList == null) return request;
        var open = new List<string>();
        foreach (var path in abList)
        {
            if (string.IsNullOrEmpty(path))
            {
                request.noAssetError = "Load资源路径不合法" + Joined(abList);
                break;
            }
            var name = GetNewPathExt(path)!;
            var asset = CreateRequestAsset(request, name, open);
            request.SetMainAsset(asset);
            // Tested before the null check, because a cycle also returns null and its message
            // would otherwise be replaced by the one for a missing path.
            if (request.noAssetError != null) break;
            if (asset == null)
            {
                // Names the requested path even when it is one of its dependencies that the
                // catalogue lacks, since a missing dependency only comes back as null.
                request.noAssetError = "资源路径不存在：" + name;
                break;
            }
        }
        return request;
    }

    /// <summary>Whether <paramref name="name"/> is among the entries whose dependencies are being added: the
    /// catalogue then has a dependency cycle, and the request fails naming it instead of recursing for ever.</summary>
    static bool ClosesCycle(RequestBase request, List<string> open, string name)
    {
        // With x.ab, a.ab and b.ab open and a.ab wanted again, at is 1 and the text reads "a.ab ->
        // b.ab -> a.ab"; x.ab leads to the circle but is not on it.
        int at = open.IndexOf(name);
        if (at < 0) return false;
        var text = "dependency cycle in the catalogue: " + string.Join(" -> ", open.Skip(at).Append(name));
        Log.logWarning(text);
        // Keeps an error that the request already has, so the first cause is the one reported.
        request.noAssetError ??= text;
        return true;
    }

    /// <param name="open">The entries whose dependencies are being added, outermost first.</param>
    static Asset? CreateRequestAsset(AssetRequest request, string name, List<string> open)
    {
        // Must come before the lookup in assets: an asset is registered there before its
        // dependencies are walked, so a circle would find the unfinished asset and recurse through
        // it again.
        if (ClosesCycle(request, open, name)) return null;
        open.Add(name);
        try
        {
            if (assets.TryGetValue(name, out var existing))
            {
                existing.ResetCollect(existing.autoCollect);
                // The links between this asset and its dependencies were made when it was created,
                // so here the dependencies are only added to the request, ahead of the asset
                // itself.
                foreach (var d in existing.info.dependencies ?? [])
                {
                    CreateRequestAsset(request, d, open);
                    if (request.noAssetError != null) return null;
                }
                request.AddNewRequest(existing);
                return existing;
            }
            var info = Info(name);
            if (info == null) return null;
            var asset = new Asset(info);
            // Registered before the dependencies are walked; a later request for the same name
            // then shares this Asset instead of making a second one.
            assets[name] = asset;
            foreach (var depName in info.dependencies ?? [])
            {
                var dep = CreateRequestAsset(request, depName, open);
                if (dep == null) return null;
                // Links both ways: the asset knows what it needs, and the dependency knows who
                // uses it.
                asset.linkedAssetBundleList.Add(dep);
                dep.linkedAssetList.Add(asset);
            }
            // Added after its dependencies, so a request for a.ab that needs b.ab lists b.ab, then
            // a.ab. The one-by-one loading in LoadTask depends on this order.
            request.AddNewRequest(asset);
            return asset;
        }
        finally
        {
            // Runs on early returns too, so open holds just the current chain. Two entries may
            // therefore share a dependency without it being taken for a circle.
            open.RemoveAt(open.Count - 1);
        }
    }

    /// <summary>
    /// Works on catalogue entries alone and creates no Asset, so downloading ahead leaves the table
    /// of assets untouched. Bad paths end the list as they do for asset requests.
    /// </summary>
    public static DownloadRequest CreateDownloadRequest(AssetPriority priority, string?[]? abList, bool containDownloaded)
    {
        var request = new DownloadRequest(priority, containDownloaded);
        if (abList == null) return request;
        var open = new List<string>();
        foreach (var path in abList)
        {
            if (string.IsNullOrEmpty(path))
            {
                request.noAssetError = "Download资源路径不合法" + Joined(abList);
                break;
            }
            var name = GetNewPathExt(path)!;
            var info = CreateRequestInfo(request, name, open);
            if (request.noAssetError != null) break;
            if (info == null)
            {
                request.noAssetError = "资源路径不存在：" + name;
                break;
            }
        }
        return request;
    }

    static ResInfo? CreateRequestInfo(DownloadRequest request, string name, List<string> open)
    {
        if (ClosesCycle(request, open, name)) return null;
        var info = Info(name);
        if (info == null) return null;
        open.Add(name);
        try
        {
            foreach (var d in info.dependencies ?? [])
                if (CreateRequestInfo(request, d, open) == null) return null;
        }
        finally
        {
            open.RemoveAt(open.Count - 1);
        }
        // As with assets, dependencies go in before the entry that needs them.
        request.AddNewRequest(info);
        return info;
    }

    /// <summary>
    /// Returns false only when the request is already running, and then the new callback is not
    /// taken. True does not mean that loading started: a finished request, or one with a
    /// noAssetError, just gets its callback at once.
    /// </summary>
    public static bool BeginAssetRequest(AssetRequest request, Action<AssetRequest>? callback)
    {
        if (request.isLoading) return false;
        if (request.loadCount != request.maxCount && request.noAssetError == null)
        {
            request.BeginLoad(callback);
            if (request.hasDownloadAsset)
            {
                // Downloads need a catalogue that came from the server; without one the request is
                // failed here and never queued.
                if (isRemote)
                {
                    downloadQueue.Enqueue(request);
                    CheckAssetDownload();
                }
                else
                {
                    request.LoadNextOver(0, "并没有从网络获取配置表，无法下载资源。AssetRequest:" + request);
                    request.EndLoad();
                }
            }
            else
            {
                loadQueueList[(int)request.priority].Enqueue(request);
                CheckLoadLane((int)request.priority);
            }
        }
        else callback?.Invoke(request);
        return true;
    }

    public static bool BeginDownloadRequest(DownloadRequest request, Action<DownloadRequest>? callback)
    {
        if (request.loadCount != request.maxCount && request.noAssetError == null)
        {
            // A running request takes the further callback but is not queued a second time, unlike
            // an asset request, which turns the call down.
            if (request.isLoading)
            {
                request.BeginLoad(callback);
                return true;
            }
            request.BeginLoad(callback);
            if (isRemote)
            {
                downloadList[(int)request.priority].Enqueue(request);
                CheckDownloadLane((int)request.priority);
            }
            else
            {
                request.LoadNextOver("并没有从网络获取配置表，无法下载资源。Download:" + request);
                request.EndLoad();
            }
        }
        else callback?.Invoke(request);
        return true;
    }

    /// <summary>
    /// Lane p runs one request at a time. LoadTask calls this again when it has cleared the slot,
    /// which keeps the queue moving.
    /// </summary>
    static void CheckLoadLane(int p)
    {
        if (loadingRequestList[p] != null) return;
        var queue = loadQueueList[p];
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            // Nobody waits for this request any more, so it is ended without loading and the next
            // one gets the lane.
            if (!r.hasCallback)
            {
                r.EndLoad();
                continue;
            }
            // The slot is filled before the task starts, because the task clears it when it ends;
            // filled afterwards, it could keep a request that had already finished.
            loadingRequestList[p] = r;
            Handle.StartTask(LoadTask(r, p));
            return;
        }
    }

    static void CheckDownloadLane(int p)
    {
        if (downloadRequestList[p] != null) return;
        var queue = downloadList[p];
        while (queue.Count > 0)
        {
            var r = queue.Dequeue();
            if (r.callback == null)
            {
                r.EndLoad();
                continue;
            }
            downloadRequestList[p] = r;
            Handle.StartTask(DownloadTask(r, p));
            return;
        }
    }

    /// <summary>
    /// One slot serves asset requests of every priority, so their download phases run strictly one
    /// after another in the order they were queued.
    /// </summary>
    static void CheckAssetDownload()
    {
        if (downloadingRequest != null) return;
        while (downloadQueue.Count > 0)
        {
            var r = downloadQueue.Dequeue();
            if (!r.hasCallback)
            {
                r.EndLoad();
                continue;
            }
            downloadingRequest = r;
            Handle.StartTask(AssetDownloadTask(r));
            return;
        }
    }

    static IEnumerator LoadTask(AssetRequest request, int lane)
    {
        if (request.multiLoad)
        {
            // Starts all remaining entries together; each EntryTask holds itself back until its
            // dependencies are ready. After an error the wait below ends, but entry tasks already
            // started run on to their own end.
            for (int i = request.loadCount; i < request.maxCount; i++)
                Handle.StartTask(EntryTask(request, i));
            while (request.loadCount < request.maxCount && request.error == null && request.hasCallback)
                yield return null;
        }
        else
        {
            // Takes entries one at a time in list order, which has the dependencies first, and
            // stops at the first error or when the callback is gone.
            for (int i = request.loadCount; i < request.maxCount; i++)
            {
                yield return Handle.StartTask(EntryTask(request, i));
                if (request.error != null || !request.hasCallback) break;
            }
        }
        request.EndLoad();
        // The slot has to be empty before the lane is checked, or CheckLoadLane would return at
        // once and the queue would stall.
        if (loadingRequestList[lane] == request) loadingRequestList[lane] = null;
        CheckLoadLane(lane);
    }

    static void MarkNotDownloaded(ResInfo info)
    {
        // Clears the flag first, since GetNewTag is computed from it; the raw bit survives, so a
        // tag of 3 is stored as 2.
        info.Update(false);
        AssetCaching.SetFileDownloaded(info.tagPos, info.GetNewTag());
    }

    static IEnumerator EntryTask(AssetRequest request, int i)
    {
        var asset = request.requestList[i];
        var info = asset.info;
        while (info.isDownloadOrLoad || !asset.isDependencyReady) yield return null;
        // Checked after the wait, because another request may have loaded the same asset
        // meanwhile; the entry then counts as done without a second read.
        if (asset.loaded)
        {
            request.LoadNextOver(i, null);
            yield break;
        }
        // There is no yield between the end of the wait and this line, so tasks that take turns
        // cannot both claim the entry. Each path below must reach the line that clears it, or
        // later tasks for this entry wait for ever.
        info.isDownloadOrLoad = true;
        var www = info.isBuildin
            ? WWWCaching.LoadFromBuildin(request.priority, info.url, info.raw)
            : WWWCaching.LoadFromCache(request.priority, info.url, info.raw);
        request.LoadNextBegin(i, www);
        yield return www;

        string? result = null;
        if (www.error != null)
        {
            // A changed file is deleted and its downloaded mark cleared, an unreadable one only
            // loses the mark, and any other error leaves both alone. In all three cases the
            // request fails with the error text.
            if (www.changedSinceStored)
            {
                Log.logWarning("asset:" + asset.path + " changed since it was stored and is fetched again");
                ForgetDamaged(info);
            }
            else if (www.error.StartsWith("Couldn't read", StringComparison.Ordinal))
            {
                Log.logWarning("asset:" + asset.path + " Couldn't read. isRemote:" + (isRemote ? "True" : "False"));
                MarkNotDownloaded(info);
            }
            result = www.error;
        }
        else if (www.useWWWLoad)
        {
            asset.OnLoad(www.GetWWWBytes() ?? Array.Empty<byte>());
        }
        else if (www.assetBundle == null)
        {
            // Also a file that is open already: it is fetched again over itself rather than deleted.
            Log.logWarning("asset:" + asset.path + " already been deleted but still try to load from file. isRemote:" + (isRemote ? "True" : "False"));
            MarkNotDownloaded(info);
            result = "file miss";
        }
        else
        {
            var bundle = www.assetBundle;
            // Taken out of www so that the Dispose further down no longer finds the bundle there;
            // from here on the asset holds it.
            www.assetBundle = null;
            asset.OnLoad(bundle);
            var all = bundle.LoadAllAssetsAsync();
            all.priority = (int)www.priority;
            yield return all;
            var objects = all.allAssets;
            // Fewer objects than names means that some did not decode: 4 objects for 5 names is
            // damage, while an empty bundle with 0 of each passes.
            if (objects.Length < bundle.GetAllAssetNames().Length)
            {
                // An object that does not decode makes the file damaged: none of it is used.
                asset.assetBundle = null;
                bundle.Unload(true);
                Log.logWarning("asset:" + asset.path + " is damaged and is fetched again");
                ForgetDamaged(info);
                result = "damaged file: " + asset.path;
            }
            else
            {
                // Only the first object is handed to the asset. It is marked loaded after the
                // count check, not when the bundle opens.
                if (objects.Length > 0) asset.OnLoad(objects[0]);
                asset.MarkLoaded();
            }
        }
        request.LoadNextOver(i, result);
        www.Dispose();
        info.isDownloadOrLoad = false;
    }

    /// <summary>A cached file that does not open or decode is deleted, so that the next download replaces it;
    /// the package's own files stay as they are.</summary>
    static void ForgetDamaged(ResInfo info)
    {
        if (!info.isBuildin)
        {
            // A failed delete is only logged; the downloaded mark is cleared below regardless, so
            // the file does not go on counting as downloaded.
            try { AssetCaching.DeleteFromCache(info.url); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                Log.logWarning("asset:" + info.url + " cannot be deleted: " + e.Message);
            }
        }
        MarkNotDownloaded(info);
    }

    /// <summary>
    /// Raw files are stored as they arrive, while bundles are unpacked from LZMA. An entry without
    /// a hash passes an empty text.
    /// </summary>
    static WWWCaching StartDownload(ResInfo info, AssetPriority priority) =>
        WWWCaching.Download(priority, info.url, info.hashCode ?? "", info.size, info.raw ? AssetDecompressType.None : AssetDecompressType.Lzma);

    static void MarkDownloaded(ResInfo info)
    {
        // The reverse of MarkNotDownloaded: a raw entry's tag goes from 2 to 3, in memory and in
        // the stored catalogue.
        info.Update(true);
        AssetCaching.SetFileDownloaded(info.tagPos, info.GetNewTag());
    }

    static IEnumerator AssetDownloadTask(AssetRequest request)
    {
        for (int i = request.loadCount; i < request.maxCount; i++)
        {
            var info = request.requestList[i].info;
            if (info.localCached) continue;
            if (info.isDownloadOrLoad)
            {
                while (info.isDownloadOrLoad) yield return null;
                // The downloaded flag alone is enough here: the entry was not local before the
                // wait, so it is not one that the package carries.
                if (!info.downloaded)
                {
                    request.LoadNextOver(i, "download failed");
                    break;
                }
                continue;
            }
            info.isDownloadOrLoad = true;
            var www = StartDownload(info, request.priority);
            request.LoadNextBegin(i, www);
            yield return www;
            request.wwwList[i] = null;
            // Only a failure is reported to the request. A success must not count as progress yet,
            // because the load phase still has to go through the same entry.
            if (www.error != null) request.LoadNextOver(i, www.error);
            www.Dispose();
            // Marked before isDownloadOrLoad is cleared, since a task waiting on that flag looks
            // at downloaded next and would otherwise report a failed download.
            if (www.error == null) MarkDownloaded(info);
            info.isDownloadOrLoad = false;
            if (request.error != null || !request.hasCallback) break;
        }
        // With everything local the request moves on to the load queue of its priority; after an
        // error, or with nobody waiting, it ends here.
        if (request.error != null) request.EndLoad();
        else if (request.hasCallback) loadQueueList[(int)request.priority].Enqueue(request);
        else request.EndLoad();
        // Cleared before the check, which does nothing while the slot is taken. The load lane is
        // then checked too, as the request may just have joined its queue.
        downloadingRequest = null;
        CheckAssetDownload();
        CheckLoadLane((int)request.priority);
    }

    static IEnumerator DownloadTask(DownloadRequest request, int lane)
    {
        // The index is read again from loadCount on each round, so the loop relies on LoadNextOver
        // to move on; an entry finished without that call would be taken up again.
        for (int i = request.loadCount; i < request.maxCount; i = request.loadCount)
        {
            var info = request.requestList[i];
            if (info.localCached)
            {
                // Unlike in the asset download, a local entry is reported as done, because
                // downloading is all that this request asks for.
                request.LoadNextOver(null);
                continue;
            }
            if (info.isDownloadOrLoad)
            {
                while (info.isDownloadOrLoad) yield return null;
                if (!info.downloaded)
                {
                    request.LoadNextOver("download failed");
                    break;
                }
                request.LoadNextOver(null);
                continue;
            }
            info.isDownloadOrLoad = true;
            var www = StartDownload(info, request.priority);
            request.LoadNextBegin(www);
            yield return www;
            var err = www.error;
            www.Dispose();
            if (err == null) MarkDownloaded(info);
            request.LoadNextOver(err);
            info.isDownloadOrLoad = false;
            if (request.error != null || request.callback == null) break;
        }
        request.EndLoad();
        if (downloadRequestList[lane] == request) downloadRequestList[lane] = null;
        CheckDownloadLane(lane);
    }

    public static UrlAssetRequest CreateUrlAssetRequest(UrlAssetType urlAssetType, string url, bool cache)
    {
        var request = new UrlAssetRequest(url, urlAssetType, cache);
        // A url kept by an earlier request completes the new one right away, and
        // BeginUrlAssetRequest then calls back without going to the network.
        if (urlAssets.TryGetValue(url, out var cached)) request.EndLoad(null, cached);
        return request;
    }

    public static bool BeginUrlAssetRequest(UrlAssetRequest request, Action<UrlAssetRequest>? callback)
    {
        if (request.isLoading) return false;
        if (request.mainAsset == null)
        {
            request.BeginLoad(callback);
            Handle.StartTask(UrlTask(request));
        }
        else callback?.Invoke(request);
        return true;
    }

    static IEnumerator UrlTask(UrlAssetRequest request)
    {
        if (FullUrl.Refusal(request.url) is { } refusal)
        {
            Log.logWarning(refusal);
            // Waits a frame so that the refusal does not end the request inside the call that
            // began it.
            yield return null;
            request.EndLoad(refusal, null);
            yield break;
        }
        var www = request.urlAssetType == UrlAssetType.Texture ? WebRequest.GetTexture(request.url) : WebRequest.Get(request.url);
        yield return www.Send();
        if (www.error != null) request.EndLoad(www.error, null);
        else if (request.hasCallback)
        {
            var asset = new UrlAsset();
            switch (request.urlAssetType)
            {
                case UrlAssetType.Texture: asset.texture = www.texture; break;
                case UrlAssetType.Text: asset.text = www.text; break;
                default: asset.bytes = www.bytes; break;
            }
            request.EndLoad(null, asset);
        }
        www.Dispose();
        // Still null after an error, or when the callback had gone before the answer came, so
        // there is nothing to keep.
        if (request.mainAsset == null) yield break;
        // Cached assets are found again by their url, while the others go into a plain list that
        // CreateUrlAssetRequest does not search.
        if (request.cache) urlAssets[request.url] = request.mainAsset;
        else urlAssetsNoCache.Add(request.mainAsset);
    }

    /// <summary>
    /// The callback takes the error first and the text second, and one of the two is null: (error,
    /// null) on failure, (null, text) on success.
    /// </summary>
    public static void LoadTextFromFullUrl(string url, Action<string?, string?> callback)
    {
        if (Refused(url, callback)) return;
        Handle.StartTask(TextTask(WebRequest.Get(url), callback));
    }

    public static void LoadTextFromFullUrlByPost(string url, string post, Action<string?, string?> callback)
    {
        // Checked before the request object is created, so a refused URL never reaches the request
        // layer.
        if (Refused(url, callback)) return;
        var www = WebRequest.Post(url, System.Text.Encoding.UTF8.GetBytes(post), "application/x-www-form-urlencoded");
        // The header name is misspelled on purpose: the game's servers look for exactly this one.
        www.SetRequestHeader("Conten-Type", "application/x-www-form-urlencoded");
        Handle.StartTask(TextTask(www, callback));
    }

    /// <summary>Starts the failure for a URL a script may not fetch; it arrives a frame later, as a network failure would.</summary>
    static bool Refused(string url, Action<string?, string?> callback)
    {
        if (FullUrl.Refusal(url) is not { } refusal) return false;
        Log.logWarning(refusal);
        Handle.StartTask(Fail(refusal, callback));
        return true;
    }

    static IEnumerator Fail(string refusal, Action<string?, string?> callback)
    {
        yield return null;
        callback(refusal, null);
    }

    static IEnumerator TextTask(WebRequest www, Action<string?, string?> callback)
    {
        // The task owns the request and disposes it after the callback has returned, so the text
        // is read while it is still open.
        using (www)
        {
            yield return www.Send();
            if (www.error != null) callback(www.error, null);
            else callback(null, www.text);
        }
    }
}
