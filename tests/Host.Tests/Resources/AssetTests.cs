/*
 * Checks when an Asset or UrlAsset may be collected, and what unloading does to its links, bundle
 * and objects. Loaded makes a ready asset and Link ties two together; tests then call Collect or
 * Unload while the runner's clock is advanced by hand, so no real time passes. An asset is kept by
 * a pin, a dependent, a running operation or a live node in refList, and otherwise goes once its
 * idle margin has run out.
 */
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class AssetTests
{
    readonly HeadlessRunner runner = new();
    readonly List<string> warnings = new();

    public AssetTests() => Application.logMessageReceived += (m, _, t) => { if (t == LogType.Warning) warnings.Add(m); };

    static Asset Loaded(string url)
    {
        var a = new Asset(new ResInfo(url, "h", 10, null, 0, 1));
        a.OnLoad(new TextAsset("x") { name = "x" });
        a.MarkLoaded();
        return a;
    }

    /// <summary>
    /// A link is recorded on both sides: linkedAssetBundleList holds what an asset needs,
    /// linkedAssetList who needs it. Both must be filled, since collecting looks at the dependents
    /// and Unload clears both directions.
    /// </summary>
    static void Link(Asset dependent, Asset dependency)
    {
        dependent.linkedAssetBundleList.Add(dependency);
        dependency.linkedAssetList.Add(dependent);
    }

    [Fact]
    public void An_idle_asset_becomes_collectable_only_after_its_margin_from_the_first_check()
    {
        var a = Loaded("a.ab");
        Assert.True(Loaded("b.ab").Collect(0));

        // The first check only starts the idle time, so the margin counts from here: 29.9 is too
        // early and 30.1 is enough. With margin 0 the first check already succeeds. ResetCollect
        // puts CollectTime back to -1, and the next check starts over.
        Assert.False(a.Collect(30));
        runner.clock.Advance(29.9);
        Assert.False(a.Collect(30));
        runner.clock.Advance(0.2);
        Assert.True(a.Collect(30));

        a.ResetCollect(true);
        Assert.Equal(-1f, a.CollectTime);
        Assert.False(a.Collect(30));
    }

    [Fact]
    public void Live_nodes_keep_an_asset_and_only_destroyed_nodes_in_front_are_pruned()
    {
        var a = Loaded("a.ab");
        var dead = new SceneNode("dead");
        var live = new SceneNode("live");
        EngineObject.DestroyAtOnce(dead);
        a.AddLinkObject(dead);
        a.AddLinkObject(live);
        Assert.False(a.Collect(0));
        Assert.Equal(new[] { live }, a.refList);

        // Here the live node is in front. Pruning stops at it, so the destroyed node behind it
        // stays in the list and the count remains 2.
        var b = Loaded("b.ab");
        var dead2 = new SceneNode("dead2");
        b.AddLinkObject(live);
        b.AddLinkObject(dead2);
        EngineObject.DestroyAtOnce(dead2);
        Assert.False(b.Collect(0));
        Assert.Equal(2, b.refList.Count);
    }

    [Theory]
    [InlineData("pinned")]
    [InlineData("dependent")]
    [InlineData("operating")]
    [InlineData("unloaded")]
    public void Pinned_depended_on_busy_or_unloaded_assets_are_never_collected(string why)
    {
        // Each case sets one reason to keep the asset. Margin 0 and 100 seconds of idling rule out
        // time as the cause of the refusal.
        var a = Loaded("a.ab");
        switch (why)
        {
            case "pinned": a.autoCollect = false; break;
            case "dependent": Link(Loaded("b.ab"), a); break;
            case "operating": a.operatingCount = 1; break;
            case "unloaded": a.loaded = false; break;
        }
        runner.clock.Advance(100);
        Assert.False(a.Collect(0));
    }

    [Fact]
    public void Unloading_a_depended_on_asset_unlinks_both_ways_and_names_the_dependents()
    {
        var lib = Loaded("lib.ab");
        var user = Loaded("user.ab");
        var basis = Loaded("basis.ab");
        // lib sits in the middle: user needs it and it needs basis. Unloading it must remove it
        // from both neighbours, and the warning names only user, the one left without it.
        Link(user, lib);
        Link(lib, basis);

        lib.Unload();
        Assert.False(lib.loaded);
        Assert.Null(lib.source);
        Assert.Empty(user.linkedAssetBundleList);
        Assert.Empty(basis.linkedAssetList);
        var w = Assert.Single(warnings);
        Assert.StartsWith("销毁了一个被其他资源引用的对象，这可能会导致异常，请检查。 path:lib.ab", w);
        Assert.Contains("\nasset:user.ab", w);
        Assert.True(lib.unloadAble);
    }

    [Fact]
    public void Unload_closes_the_bundle_with_the_objects_loaded_from_it()
    {
        var path = Path.Combine(Directory.CreateTempSubdirectory("asset").FullName, "t.ab");
        new AssetBundleWriter().AddText("t", "text").WriteTo(path);
        var bundle = AssetBundle.LoadFromFile(path)!;
        var a = new Asset(new ResInfo("t.ab", "h", 1, null, 0, 1));
        a.OnLoad(bundle);
        a.OnLoad(bundle.LoadAsset("t")!);
        a.MarkLoaded();
        // Fetched before Unload, which drops the asset's references, so that the destroyed state
        // can still be checked.
        var text = a.textAsset!;

        a.Unload();
        Assert.True(bundle.isDestroyed);
        Assert.True(text.isDestroyed);
        Assert.Null(a.assetBundle);
    }

    [Fact]
    public void Instantiating_a_non_template_makes_an_empty_node_named_like_the_source()
    {
        var a = new Asset(new ResInfo("pic.ab", "h", 1, null, 0, 1));
        Assert.Null(a.Instantiate(null, false));
        // A texture cannot be cloned as a node, so Instantiate makes an empty one with its name.
        // The node is linked to the asset and so keeps it from being collected while it lives.
        a.OnLoad(new Texture2D(2, 2) { name = "pic" });
        var parent = new SceneNode("parent");
        var node = a.Instantiate(parent, false)!;
        Assert.Equal("pic", node.name);
        Assert.Same(parent.transform, node.transform.parent);
        Assert.Contains(node, a.refList);
        Assert.Same(node, a.GetLinkedNode("pic"));
        Assert.Null(a.GetLinkedNode("nope"));
        Assert.Contains("无法获得该名字的prefab", warnings);
    }

    [Fact]
    public void Unload_able_means_not_loaded_or_unpinned_without_dependents()
    {
        // Not being loaded is enough by itself, even with isUnloadAble off. Once loaded, the asset
        // needs isUnloadAble on and no dependents.
        var a = new Asset(new ResInfo("a.ab", "h", 1, null, 0, 0)) { isUnloadAble = false };
        Assert.True(a.unloadAble);
        a.MarkLoaded();
        Assert.False(a.unloadAble);
        a.isUnloadAble = true;
        Assert.True(a.unloadAble);
        Link(Loaded("b.ab"), a);
        Assert.False(a.unloadAble);
    }

    [Fact]
    public void Url_assets_expire_once_no_live_node_uses_them()
    {
        var u = new UrlAsset { text = "t", texture = new Texture2D(1, 1) };
        var tex = u.texture;
        var node = new SceneNode("n");
        u.AddLinkObject(node);
        // Time spent in use does not count: after 100 seconds with a live node, the first check
        // without one still returns false and starts the margin, which 10.5 seconds then exceed.
        runner.clock.Advance(100);
        Assert.False(u.Unload(10));
        EngineObject.DestroyAtOnce(node);
        Assert.False(u.Unload(10));
        runner.clock.Advance(10.5);
        Assert.True(u.Unload(10));
        Assert.Null(u.text);
        Assert.True(tex.isDestroyed);
    }
}
