/*
 * Runs WWWCaching against a local ResourceServer over a temporary folder and checks the cached
 * files, the error texts and the opened bundles. A typical test publishes a file under its hashed
 * name, starts a load and steps the headless runner until the load stops waiting;
 * AssetWriterThread decodes and stores what was downloaded. Paths, remote address and writer are
 * static state, so the constructor resets them before setting its own.
 */
using System.Security.Cryptography;
using Content.Serve;
using Engine;
using game;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Resources;

public class WWWCachingTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly string root = Directory.CreateTempSubdirectory("caching").FullName;
    readonly string cache;
    readonly string remote;
    readonly ResourceServer server;
    /// <summary>
    /// The text is not ASCII, so reading it back also checks its encoding.
    /// </summary>
    readonly byte[] bundle = new AssetBundleWriter().AddText("hello", "你好").ToArray();

    public WWWCachingTests()
    {
        HostStatics.Reset();
        cache = Directory.CreateDirectory(Path.Combine(root, "cache")).FullName;
        // The server's root lies two levels higher, so request addresses contain assets/android.
        remote = Directory.CreateDirectory(Path.Combine(root, "remote", "assets", "android")).FullName;
        Application.persistentDataPath = cache;
        Application.streamingAssetsPath = Directory.CreateDirectory(Path.Combine(root, "shipped")).FullName;
        server = new ResourceServer(Path.Combine(root, "remote"));
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        AssetWriterThread.Init();
    }

    public void Dispose()
    {
        // Static state goes first, then the server that reads the folder, and the folder last,
        // once its users are gone.
        HostStatics.Reset();
        server.Dispose();
        Directory.Delete(root, true);
    }

    static string Hash(byte[] data) => Convert.ToHexStringLower(SHA256.HashData(data));

    /// <summary>Publishes a file under its hashed remote name; returns its hash.</summary>
    string Publish(string url, byte[] delivered, string? hash = null)
    {
        // The hash covers the bytes as delivered, so for a compressed bundle it is that of the
        // compressed form.
        hash ??= Hash(delivered);
        var target = Path.Combine(remote, AssetCaching.AppendHash(url, hash));
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.WriteAllBytes(target, delivered);
        return hash;
    }

    /// <summary>
    /// Asking keepWaiting is what moves a load on, so this polling drives the load as well as
    /// watching it.
    /// </summary>
    WWWCaching Wait(WWWCaching w)
    {
        Assert.True(runner.RunUntilReal(() => !w.keepWaiting), "the load did not finish");
        return w;
    }

    [Fact]
    public void A_bundle_download_is_decoded_into_the_cache_and_opened()
    {
        var hash = Publish("ui/hello.ab", Lzma.Encode(bundle));
        // The size 0 states no length to check, and the false asks for a bundle instead of raw
        // bytes. The cache must then hold the decoded bundle, not the compressed body.
        var w = Wait(WWWCaching.LoadFromDownload(AssetPriority.High1, "ui/hello.ab", hash, 0, false, AssetDecompressType.Lzma));
        Assert.Null(w.error);
        Assert.Equal(bundle, File.ReadAllBytes(Path.Combine(cache, "ui", "hello.ab")));
        Assert.NotNull(w.assetBundle);
        Assert.Equal("你好", w.assetBundle!.LoadAsset<TextAsset>("hello")!.text);
        Assert.Equal(1f, w.progress);
        w.Dispose();
        Assert.True(w.disposed);
    }

    [Fact]
    public void A_raw_file_is_stored_as_it_is_and_read_back_as_bytes()
    {
        // The cast wraps at 256, so the data contains every byte value, repeated.
        var data = Enumerable.Range(0, 3000).Select(i => (byte)i).ToArray();
        var hash = Publish("maps/tile.ab", data);
        var w = Wait(WWWCaching.LoadFromDownload(AssetPriority.Low1, "maps/tile.ab", hash, data.Length, true, AssetDecompressType.None));
        Assert.Null(w.error);
        Assert.Equal(data, w.GetWWWBytes());
        Assert.True(AssetCaching.IsCached("maps/tile.ab"));
    }

    [Fact]
    public void A_short_raw_file_fails_with_both_sizes_and_is_not_stored()
    {
        var data = new byte[1000];
        var hash = Publish("maps/short.ab", data);
        // The catalogue size is 24 bytes more than the body, which only the length check can
        // notice because the hash matches.
        var w = Wait(WWWCaching.Download(AssetPriority.High1, "maps/short.ab", hash, 1024, AssetDecompressType.None));
        var url = AssetCaching.GetUrl("maps/short.ab", hash);
        // The url appears twice: once in the size message itself and once as the suffix that other
        // download errors here carry too.
        Assert.Equal("文件下载不完整 local:1024  server:1000 url:" + url + " url:" + url, w.error);
        Assert.False(AssetCaching.IsCached("maps/short.ab"));
    }

    [Fact]
    public void A_body_longer_than_the_catalogue_states_is_not_read_and_nothing_is_stored()
    {
        var delivered = Lzma.Encode(bundle);
        var hash = Publish("ui/hello.ab", delivered);
        // One byte too few is enough to be refused. The stated size is compared with the
        // compressed length the server announces, not with the decoded size.
        var w = Wait(WWWCaching.Download(AssetPriority.High1, "ui/hello.ab", hash, delivered.Length - 1, AssetDecompressType.Lzma));
        var url = AssetCaching.GetUrl("ui/hello.ab", hash);
        Assert.Equal($"The server announced {delivered.Length} bytes for {url}, more than the {delivered.Length - 1} it may send. url:{url}", w.error);
        Assert.False(AssetCaching.IsCached("ui/hello.ab"));
    }

    [Fact]
    public void An_http_error_ends_the_download_with_the_request_error_and_url()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*.ab=500"));
        // The file is published all the same, so the failure comes from the injected status and
        // not from a missing file.
        var hash = Publish("ui/hello.ab", Lzma.Encode(bundle));
        var w = Wait(WWWCaching.Download(AssetPriority.High1, "ui/hello.ab", hash, 0, AssetDecompressType.Lzma));
        Assert.Contains("500", w.error);
        Assert.EndsWith(" url:" + AssetCaching.GetUrl("ui/hello.ab", hash), w.error);
        Assert.False(AssetCaching.IsCached("ui/hello.ab"));
    }

    [Fact]
    public void Bytes_that_do_not_match_the_catalogue_hash_are_refused_and_nothing_is_stored()
    {
        var delivered = Lzma.Encode(bundle);
        // The hash is taken from the intact bytes and the server alters them on the way, so the
        // two cannot match.
        var hash = Publish("ui/hello.ab", delivered);
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*.ab"));
        var w = Wait(WWWCaching.Download(AssetPriority.High1, "ui/hello.ab", hash, 0, AssetDecompressType.Lzma));
        Assert.NotNull(w.error);
        Assert.Contains("ui/hello.ab", w.error);
        Assert.Contains(hash, w.error);
        Assert.False(AssetCaching.IsCached("ui/hello.ab"));
    }

    [Fact]
    public void A_damaged_container_with_a_matching_hash_fails_in_the_writer_and_leaves_no_file()
    {
        var delivered = Lzma.Encode(bundle);
        // The range coder's first byte is always 0: any other value is damage the decoder must see.
        delivered[13] = 0xFF;
        // The hash is taken after the damage, so the download passes the hash check and the fault
        // shows up only in decoding.
        var hash = Publish("ui/hello.ab", delivered);
        var w = Wait(WWWCaching.Download(AssetPriority.High1, "ui/hello.ab", hash, 0, AssetDecompressType.Lzma));
        Assert.StartsWith("AssetWriter ", w.error);
        Assert.False(AssetCaching.IsCached("ui/hello.ab"));
    }

    [Fact]
    public void Disposing_while_caching_cancels_a_store_job_that_has_not_started()
    {
        // With no writer running, the store job stays queued and the load stays in the Caching
        // status until it is disposed.
        AssetWriterThread.Destroy();
        var hash = Publish("ui/hello.ab", Lzma.Encode(bundle));
        var w = WWWCaching.Download(AssetPriority.High1, "ui/hello.ab", hash, 0, AssetDecompressType.Lzma);
        // The status moves only when the awaiting task asks whether to keep waiting.
        Assert.True(runner.RunUntilReal(() => w.keepWaiting && w.status == CachingStatus.Caching));
        w.Dispose();
        Assert.Equal("canceled", w.error);
        // A job still in the queue would be carried out now; running on for a while gives it time
        // to leave a file that the last check would find.
        AssetWriterThread.Init();
        runner.RunFor(0.2, 0.02);
        Assert.False(AssetCaching.IsCached("ui/hello.ab"));
    }

    [Fact]
    public void A_read_of_nothing_is_complete_at_once_and_a_missing_file_says_it_could_not_be_read()
    {
        // With no hash and all flags off there is nothing to do, so the load is complete without a
        // single step of the runner.
        var nothing = new WWWCaching(AssetPriority.High1, "a.ab", null, false, false, false);
        Assert.False(nothing.keepWaiting);
        Assert.Null(nothing.error);

        var missing = Wait(WWWCaching.LoadFromCache(AssetPriority.High1, "nope.ab", true));
        Assert.StartsWith("Couldn't read", missing.error);
        var missingBundle = Wait(WWWCaching.LoadFromCache(AssetPriority.High1, "nope.ab", false));
        Assert.Null(missingBundle.assetBundle);
    }

    /// <summary>
    /// The cases are a step to the parent folder, a rooted path and a backslash, which separates
    /// folders on some systems only. The refusal arrives as the load's error, not as an exception.
    /// </summary>
    [Theory]
    [InlineData("../outside.ab")]
    [InlineData("/etc/passwd")]
    [InlineData("ui\\x.ab")]
    public void Paths_that_leave_the_cache_are_refused(string path)
    {
        var w = Wait(WWWCaching.LoadFromCache(AssetPriority.High1, path, true));
        Assert.NotNull(w.error);
    }
}
