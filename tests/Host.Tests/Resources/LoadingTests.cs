/*
 * Drives the loader end to end against a real local server: naming, download and asset requests,
 * shared and aborted requests, failures, restarts and direct URL fetches. A typical test starts
 * the fixture, creates a request (which already resolves paths and fills in errors), begins it and
 * runs frames until the callback. What a request leaves behind is then read from ResLoader, the
 * data folder and the server's request log. xUnit makes a new instance per test, so each one has
 * its own folders and server.
 */
using Content.Serve;
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class LoadingTests : IDisposable
{
    readonly LoaderFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// The whole path is lower-cased and cut at its first dot, even one in a folder name, before
    /// .ab is added: "a.b/c.d" becomes "a.ab".
    /// </summary>
    [Theory]
    [InlineData("UI/LoadingView.Prefab", "ui/loadingview.ab")]
    [InlineData("ui/loadingview", "ui/loadingview.ab")]
    [InlineData("a.b/c.d", "a.ab")]
    public void Paths_become_catalogue_names(string path, string name) => Assert.Equal(name, ResLoader.GetNewPathExt(path));

    [Fact]
    public void A_download_request_counts_local_entries_when_asked_and_reports_progress()
    {
        f.StartOnline();
        // The last argument makes entries already present count towards the size, while
        // requestList still holds only those to fetch.
        var request = ResLoader.CreateDownloadRequest(AssetPriority.Normal1, new[] { "ui/LoadingView.prefab", "text/big.txt" }, true);
        // The loading view ships in the package (and brings its picture along as a dependency to fetch).
        Assert.Equal(new[] { "images/bg.ab", "text/big.ab" }, request.requestList.Select(r => r.url));
        long local = f.Plan("ui/loadingview.ab").delivered.Length;
        Assert.Equal(local, request.loadSize);
        Assert.True(request.progress > 0f);

        var progress = new List<float>();
        f.Download(request, progress);
        Assert.Null(request.error);
        Assert.True(request.isDone);
        Assert.Equal(1f, request.progress);
        // Equal to its own sorted copy means progress never went down between samples.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.True(ResLoader.IsDownloaded("text/big.txt"));
        // The cached file has no hash in its name, unlike the one on the server.
        Assert.True(File.Exists(Path.Combine(f.data, "text", "big.ab")));

        // Its only entry is now local, so nothing is left to fetch.
        var again = ResLoader.CreateDownloadRequest(AssetPriority.Normal1, new[] { "text/big.txt" }, false);
        Assert.Equal(0, again.maxCount);
    }

    [Fact]
    public void Without_the_remote_catalogue_nothing_is_downloaded()
    {
        f.Start();
        // Only the local catalogue is read, so the entry is known but neither kind of request may
        // download it.
        Assert.Null(f.LoadConfig(true));
        var request = ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt");
        f.Load(request);
        Assert.StartsWith("并没有从网络获取配置表，无法下载资源。AssetRequest:", request.error);
        var download = f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/hello.txt" }, false));
        Assert.StartsWith("并没有从网络获取配置表，无法下载资源。Download:", download.error);
    }

    [Fact]
    public void Bad_paths_fail_at_once_with_their_texts()
    {
        f.StartOnline();
        // One bad path fails the whole request when it is created, though the first path is good.
        var empty = ResLoader.CreateAssetsRequest(AssetPriority.High1, new[] { "text/hello.txt", "" });
        Assert.Equal("Load资源路径不合法text/hello.txt  ", empty.error);
        var unknown = ResLoader.CreateAssetsRequest(AssetPriority.High1, new[] { "no/such.png" });
        Assert.Equal("资源路径不存在：no/such.ab", unknown.error);
        int calls = 0;
        ResLoader.BeginAssetRequest(unknown, _ => calls++);
        // No frame has run: a request that already has an error calls back inside
        // BeginAssetRequest.
        Assert.Equal(1, calls);
        Assert.Equal("Download资源路径不合法 ", ResLoader.CreateDownloadRequest(AssetPriority.High1, new string?[] { null }, false).error);
    }

    [Fact]
    public void An_asset_request_downloads_then_loads_the_entry_and_its_dependencies_first()
    {
        f.StartOnline();
        var request = ResLoader.CreateAssetRequest(AssetPriority.High2, "chain/a.prefab");
        // Dependencies come before their users, because b needs c's picture and a needs b's
        // template when they load.
        Assert.Equal(new[] { "chain/c.ab", "chain/b.ab", "chain/a.ab" }, request.requestList.Select(a => a.path));
        Assert.True(request.hasDownloadAsset);
        f.Load(request);
        Assert.Null(request.error);
        Assert.All(request.requestList, a => Assert.True(a.loaded));
        Assert.Equal("chain/a.ab", request.mainAsset!.path);
        Assert.IsType<ObjectTemplate>(request.mainAsset.source);
        Assert.Equal(1, ResLoader.LoadAsset("chain/c.png")!.texture!.width);
        var c = ResLoader.LoadAsset("chain/c")!;
        // linkedAssetList names direct users only: b uses c, while a reaches c just through b.
        Assert.Equal(new[] { "chain/b.ab" }, c.linkedAssetList.Select(a => a.path));
        // Each count taken for the request has been given back by its end.
        Assert.All(request.allRequestListCopy, a => Assert.Equal(0, a.operatingCount));

        // Loaded already: a second request has nothing to do and calls back at once.
        var again = ResLoader.CreateAssetRequest(AssetPriority.High2, "chain/a.prefab");
        Assert.Equal(0, again.maxCount);
        Assert.True(again.isDone);
        int calls = 0;
        ResLoader.BeginAssetRequest(again, _ => calls++);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_multi_load_request_loads_everything_at_once_and_raw_files_arrive_as_bytes()
    {
        f.StartOnline();
        var request = ResLoader.CreateAssetsRequest(AssetPriority.Low1, new[] { "text/hello.txt", "maps/tile1.bytes", "ui/FixedMessageBox.prefab" });
        Assert.True(request.multiLoad);
        bool sawLoadingInCallback = false;
        // isLoading is still true inside the callback and falls afterwards, which is why the wait
        // below tests both flags.
        ResLoader.BeginAssetRequest(request, r => sawLoadingInCallback = r.isLoading);
        // A request that is already running cannot be begun again.
        Assert.False(ResLoader.BeginAssetRequest(request, null));
        Assert.True(f.runner.RunUntilReal(() => request.isDone && !request.isLoading));
        Assert.True(sawLoadingInCallback);
        Assert.Null(request.error);
        var raw = ResLoader.LoadAsset("maps/tile1")!;
        // A raw entry holds bytes and no unpacked asset, so loaded stays false although the
        // request succeeded.
        Assert.False(raw.loaded);
        Assert.Equal(2000, raw.bytes!.Length);
        Assert.Equal("你好，世界", ResLoader.LoadAsset("text/hello")!.textAsset!.text);
        Assert.True(ResLoader.LoadAsset("ui/FixedMessageBox")!.loaded);
    }

    [Fact]
    public void Two_requests_for_the_same_missing_file_download_it_once()
    {
        f.StartOnline();
        // The delay keeps the first download open until the second request for the same file has
        // begun.
        f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Delay, "*/text/big_*=200"));
        var a = ResLoader.CreateDownloadRequest(AssetPriority.Low1, new[] { "text/big.txt" }, false);
        var b = ResLoader.CreateAssetRequest(AssetPriority.High3, "text/big.txt");
        int calls = 0;
        ResLoader.BeginDownloadRequest(a, _ => calls++);
        ResLoader.BeginAssetRequest(b, _ => calls++);
        Assert.True(f.runner.RunUntilReal(() => calls == 2));
        Assert.Null(a.error);
        Assert.Null(b.error);
        // Both callbacks came without error, yet the server saw the file asked for once.
        Assert.Equal(1, f.Requests("/text/big_" + f.Plan("text/big.ab").hash + ".ab"));
        Assert.True(ResLoader.LoadAsset("text/big")!.loaded);
    }

    [Fact]
    public void An_aborted_request_waiting_in_its_lane_is_skipped_and_releases_its_assets()
    {
        f.StartOnline();
        // With both files cached beforehand, only loading is left, and the equal priority below
        // puts the second request behind the first.
        f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/hello.txt", "text/big.txt" }, false));
        var first = ResLoader.CreateAssetRequest(AssetPriority.Normal2, "text/big.txt");
        var second = ResLoader.CreateAssetRequest(AssetPriority.Normal2, "text/hello.txt");
        int calls = 0;
        ResLoader.BeginAssetRequest(first, _ => calls++);
        // Adding 10 tells the callbacks apart: 1 means only the first ran, 11 means both did.
        ResLoader.BeginAssetRequest(second, _ => calls += 10);
        second.Abort();
        Assert.True(f.runner.RunUntilReal(() => !first.isLoading && !second.isLoading));
        // A few more frames give a late callback the chance to show.
        f.runner.RunFrames(3);
        Assert.Equal(1, calls);
        var hello = ResLoader.LoadAsset("text/hello")!;
        Assert.False(hello.loaded);
        Assert.Equal(0, hello.operatingCount);
    }

    [Fact]
    public void A_corrupted_bundle_is_refused_and_a_later_request_fetches_it_again()
    {
        f.StartOnline();
        // The fault is used up by the first fetch, so the later request gets the right bytes.
        f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*/text/hello_*.ab*1"));
        var bad = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt"));
        Assert.Contains("hash mismatch", bad.error);
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
        // Bytes that fail the hash check must not stay where a restart could find them.
        Assert.False(File.Exists(Path.Combine(f.data, "text", "hello.ab")));

        var good = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt"));
        Assert.Null(good.error);
        Assert.Equal("你好，世界", good.mainAsset!.textAsset!.text);
    }

    [Theory]
    [InlineData("status")]
    [InlineData("cut")]
    public void A_failed_download_leaves_the_entry_not_downloaded_after_a_restart(string fault)
    {
        f.StartOnline();
        f.server.AddFault(fault == "status"
            ? FaultRule.Parse(FaultRule.Kind.Status, "*/text/big_*=503")
            : FaultRule.Parse(FaultRule.Kind.Cut, "*/text/big_*=100"));
        var failed = f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/big.txt" }, false));
        Assert.NotNull(failed.error);

        // The restart clears memory, and only the local catalogue is read afterwards, so the flag
        // checked here comes from disk.
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.False(ResLoader.IsDownloaded("text/big.txt"));
        Assert.False(File.Exists(Path.Combine(f.data, "text", "big.ab")));
    }

    [Fact]
    public void Downloaded_flags_survive_a_restart_and_a_vanished_file_is_fetched_again()
    {
        f.StartOnline();
        f.Download(ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/hello.txt" }, false));
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.True(ResLoader.IsDownloaded("text/hello.txt"));

        // The catalogue still marks the entry as downloaded, so the request goes to the file,
        // fails and takes the mark away.
        File.Delete(Path.Combine(f.data, "text", "hello.ab"));
        var r = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt"));
        Assert.NotNull(r.error);
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
        Assert.Contains(f.warnings, w => w.Contains("text/hello.ab"));
    }

    [Fact]
    public void Full_url_resources_are_fetched_cached_and_texts_read()
    {
        f.StartOnline();
        var url = AssetCaching.remoteAssetBundleRoot + "/version.txt";
        var request = ResLoader.CreateUrlAssetRequest(UrlAssetType.Text, url, true);
        int calls = 0;
        ResLoader.BeginUrlAssetRequest(request, _ => calls++);
        Assert.True(f.runner.RunUntilReal(() => calls == 1));
        // version.txt holds the content version, which the fixture builds as 2.
        Assert.Equal("2", request.mainAsset!.text);

        var cached = ResLoader.CreateUrlAssetRequest(UrlAssetType.Text, url, true);
        // The first fetch was cached, so this request is done on creation and calls back without a
        // frame.
        Assert.True(cached.isDone);
        ResLoader.BeginUrlAssetRequest(cached, _ => calls++);
        Assert.Equal(2, calls);

        // The "unset" start value shows that the callback really passed null as the error.
        string? text = null, error = "unset";
        ResLoader.LoadTextFromFullUrl(url, (e, t) => { error = e; text = t; });
        Assert.True(f.runner.RunUntilReal(() => text != null));
        Assert.Null(error);
        // The added mark tells this answer from the earlier one, which is already in text.
        ResLoader.LoadTextFromFullUrlByPost(url, "a=1", (e, t) => { error = e; text = t + "!"; });
        Assert.True(f.runner.RunUntilReal(() => text == "2!"));
    }

    [Fact]
    public void A_cached_bundle_that_vanished_is_a_file_miss_and_is_fetched_again_later()
    {
        f.StartOnline();
        Assert.Null(f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt")).error);
        // Releasing drops the asset from memory, so the next request must go to the file, which is
        // then deleted.
        Assert.True(ResLoader.ReleaseAsset("text/hello.txt"));
        File.Delete(Path.Combine(f.data, "text", "hello.ab"));

        var missed = f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt"));
        Assert.Equal("file miss", missed.error);
        Assert.Contains("asset:text/hello.ab already been deleted but still try to load from file. isRemote:True", f.warnings);
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));

        // The stored catalogue lost the downloaded mark too, so the next start fetches the bundle again.
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
        // Downloads need the server's catalogue, so the local one alone would not do here.
        Assert.Null(f.LoadConfig(false));
        string remote = "/text/hello_" + f.Plan("text/hello.ab").hash + ".ab";
        // Counted before the load, since the log still holds the first fetch of this test.
        int fetched = f.Requests(remote);
        Assert.Null(f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt")).error);
        Assert.Equal(fetched + 1, f.Requests(remote));
    }

    /// <summary>Two requests name the same missing file; the one that waits for the other's download fails with
    /// "download failed" when that download fails.</summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_request_waiting_for_a_download_that_fails_ends_with_download_failed(bool assetRequestWaits)
    {
        f.StartOnline();
        f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/text/hello_*=500"));
        var asset = ResLoader.CreateAssetRequest(AssetPriority.High1, "text/hello.txt");
        var download = ResLoader.CreateDownloadRequest(AssetPriority.High1, new[] { "text/hello.txt" }, false);
        int ended = 0;
        // Whichever request begins first does the download; the other only waits for it, so the
        // order of these calls sets the roles.
        if (assetRequestWaits)
        {
            ResLoader.BeginDownloadRequest(download, _ => ended++);
            ResLoader.BeginAssetRequest(asset, _ => ended++);
        }
        else
        {
            ResLoader.BeginAssetRequest(asset, _ => ended++);
            ResLoader.BeginDownloadRequest(download, _ => ended++);
        }
        f.runner.RunUntilRealOrFail(() => ended == 2, "both requests to end");

        // Puts the waiting request's error first, whichever kind it is.
        var (waited, downloaded) = assetRequestWaits ? (asset.error, download.error) : (download.error, asset.error);
        Assert.Equal("download failed", waited);
        Assert.StartsWith("HTTP/1.1 500", downloaded);
        // The waiting request did not try the download itself after the failure.
        Assert.Equal(1, f.Requests("/text/hello_" + f.Plan("text/hello.ab").hash + ".ab"));
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
    }
}
