/*
 * Checks when loaded assets leave memory: by timed cleanup, by full clear and by explicit release.
 * ClearMemory does its work within the call and is judged at once, whereas ClearAll needs frames,
 * so tests wait for isCleaning to fall. Two flags on an asset decide what may take it: autoCollect
 * = false holds against ClearMemory and isUnloadAble = false against ClearAll. The constructor
 * brings the fixture online, so a test can load straight away.
 */
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class ReleaseTests : IDisposable
{
    readonly LoaderFixture f = new();

    public ReleaseTests() => f.StartOnline();

    public void Dispose() => f.Dispose();

    Asset LoadOne(string path) => f.Load(ResLoader.CreateAssetRequest(AssetPriority.High1, path)).mainAsset!;

    [Fact]
    public void Cleanup_releases_an_idle_asset_only_after_its_margin()
    {
        var hello = LoadOne("text/hello.txt");
        ResLoader.ClearMemory(30, false);
        Assert.True(ResLoader.assets.ContainsKey("text/hello.ab"));
        // Moving the engine clock avoids a real wait: 31 exceeds the margin of 30, while the first
        // call came too early.
        f.runner.clock.Advance(31);
        ResLoader.ClearMemory(30, false);
        Assert.False(ResLoader.assets.ContainsKey("text/hello.ab"));
        Assert.False(hello.loaded);
    }

    [Fact]
    public void Cleanup_with_collection_releases_a_whole_idle_chain_in_one_call()
    {
        LoadOne("chain/a.prefab");
        // Without collection one call drops a, which nothing uses, but c at the end of the chain
        // is still held.
        ResLoader.ClearMemory(0, false);
        Assert.False(ResLoader.assets.ContainsKey("chain/a.ab"));
        Assert.True(ResLoader.assets.ContainsKey("chain/c.ab"));

        LoadOne("chain/a.prefab");
        ResLoader.ClearMemory(0, true);
        Assert.DoesNotContain(ResLoader.assets.Keys, k => k.StartsWith("chain/"));
    }

    [Fact]
    public void Live_nodes_and_pins_keep_assets_through_cleanup()
    {
        var box = LoadOne("ui/FixedMessageBox.prefab");
        // The live node made from the template holds the box, and the flag holds hello. Advancing
        // the clock rules out recent use as the reason.
        var node = box.Instantiate(null, false)!;
        var hello = LoadOne("text/hello.txt");
        hello.autoCollect = false;
        f.runner.clock.Advance(1000);
        ResLoader.ClearMemory(0, true);
        Assert.True(ResLoader.assets.ContainsKey("ui/fixedmessagebox.ab"));
        Assert.True(ResLoader.assets.ContainsKey("text/hello.ab"));

        EngineObject.DestroyAtOnce(node);
        ResLoader.ClearMemory(0, true);
        Assert.False(ResLoader.assets.ContainsKey("ui/fixedmessagebox.ab"));
    }

    [Fact]
    public void The_full_clear_keeps_only_pinned_assets_and_their_dependencies()
    {
        var view = LoadOne("ui/LoadingView.prefab");
        // The three assets get both flags, isUnloadAble only and autoCollect only, to tell their
        // effects apart.
        view.isUnloadAble = false;
        view.autoCollect = false;
        var box = LoadOne("ui/FixedMessageBox.prefab");
        box.isUnloadAble = false;
        var hello = LoadOne("text/hello.txt");
        hello.autoCollect = false;

        ResLoader.ClearAll(false, true);
        Assert.True(ResLoader.isCleaning);
        // Cleanup keeps out of a running full clear: the box would go at once otherwise.
        ResLoader.ClearMemory(0, true);
        Assert.True(ResLoader.assets.ContainsKey("ui/fixedmessagebox.ab"));
        Assert.True(f.runner.RunUntilReal(() => !ResLoader.isCleaning));

        // The picture stays because the pinned view uses it; hello goes, since autoCollect alone
        // does not hold here.
        Assert.Equal(new[] { "images/bg.ab", "ui/fixedmessagebox.ab", "ui/loadingview.ab" }, ResLoader.assets.Keys.Order());
        Assert.True(view.loaded);
        Assert.False(hello.loaded);
        ResLoader.ClearMemory(0, true);
        Assert.False(ResLoader.assets.ContainsKey("ui/fixedmessagebox.ab"));
    }

    [Fact]
    public void The_full_clear_drops_queued_requests_without_calling_them()
    {
        // The delay keeps the download unfinished when the clear begins.
        f.server.AddFault(Content.Serve.FaultRule.Parse(Content.Serve.FaultRule.Kind.Delay, "*/text/*=300"));
        var request = ResLoader.CreateAssetRequest(AssetPriority.High1, "text/big.txt");
        int calls = 0;
        ResLoader.BeginAssetRequest(request, _ => calls++);
        f.runner.RunFrames(2);
        ResLoader.ClearAll(false, true);
        Assert.True(f.runner.RunUntilReal(() => !ResLoader.isCleaning));
        f.runner.RunFor(0.5);
        Assert.Equal(0, calls);
        // Passes when the asset is gone, as null counts as false, or when it is there but not
        // marked.
        Assert.False(ResLoader.LoadAsset("text/big")?.info.isDownloadOrLoad ?? false);
    }

    [Fact]
    public void Explicit_release_and_catalogue_listings()
    {
        LoadOne("text/hello.txt");
        Assert.True(ResLoader.ReleaseAsset("Text/Hello.txt"));
        // Names are matched in lower case, so the first call took this entry and the second finds
        // nothing.
        Assert.False(ResLoader.ReleaseAsset("text/hello.txt"));
        Assert.Contains("无法释放资源：text/hello.ab 该资源不存在", f.errors);

        var names = ResLoader.GetAssetBundleNameList(new[] { "tsbytes/", "ui/" })!;
        Assert.Equal(new[] { "tsbytes/lib.ab", "tsbytes/root.ab", "ui/fixedmessagebox.ab", "ui/loadingview.ab" }, names);
        Assert.Equal(new[] { "text/hello.txt" }, ResLoader.ValidStringList(new[] { "nope", "text/hello.txt" }));
        Assert.Equal(f.plans.Count, ResLoader.GetAllAssetBundleNameList()!.Length);
    }
}
