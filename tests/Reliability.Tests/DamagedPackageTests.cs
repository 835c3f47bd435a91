using Content.Serve;
using Engine;
using Host.Boot;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>A package whose loading view or script bundle is damaged (here a template with a lone surrogate escape,
/// which the content tool refuses to build, and a bundle that does not open) fails its boot step in the open,
/// instead of stopping the boot with an exception or trying for ever. The damaged indexes and catalogues are rows
/// of the attack table.</summary>
[Collection(InProcess.Name)]
public sealed class DamagedPackageTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly ResourceServer server;
    readonly InProcessGame game = new();

    public DamagedPackageTests() => server = new ResourceServer(demo.Remote);

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
        demo.Dispose();
    }

    [Fact]
    public void A_loading_view_that_does_not_decode_is_logged_as_damaged_and_the_boot_starts_again()
    {
        File.WriteAllBytes(Path.Combine(demo.Shipped, "ui", "loadingview.ab"),
            new AssetBundleWriter().AddTemplate("LoadingView", """{ "name": "LoadingView\ud800" }""").ToArray());
        int rootLoads = 0;
        void Count(string name) { if (name == Host.Boot.Scenes.Root) rootLoads++; }
        game.Start(demo.NewDataFolder(), demo.Shipped, server.BaseUrl);
        SceneControl.sceneLoaded += Count;
        try
        {
            Assert.True(game.runner.RunUntilReal(() => rootLoads >= 3, 30), "the boot did not start again:\n" + game.History());
        }
        finally
        {
            SceneControl.sceneLoaded -= Count;
        }
        Assert.True(game.Logged("Error: The asset 'LoadingView' of the asset bundle 'loadingview.ab' cannot be loaded"), game.History());
        Assert.True(game.Logged("Warning: asset:ui/loadingview.ab is damaged"), game.History());
        Assert.False(game.Logged("Exception: "), game.History());
    }

    [Fact]
    public void A_shipped_script_bundle_that_does_not_load_asks_after_a_few_attempts_instead_of_trying_for_ever()
    {
        using var shipsScripts = new DemoGame("tsbytes/");
        var bundle = Directory.GetFiles(Path.Combine(shipsScripts.Shipped, "tsbytes"), "*.ab").Order().First();
        File.WriteAllBytes(bundle, "GHAB\u0001\u0000\u0000\u0000\u00ff\u00ff"u8.ToArray());
        using var itsServer = new ResourceServer(shipsScripts.Remote);
        game.Start(shipsScripts.NewDataFolder(), shipsScripts.Shipped, itsServer.BaseUrl);
        Assert.True(game.RunUntilGameOrBox(), "the boot tried for ever:\n" + game.History());
        Assert.Equal("加载启动文件失败，是否重试", game.MessageBoxText);
        Assert.Equal(root.MaxReloads + 1, game.History().Split('\n').Count(l => l.Contains("加载tsbytes出错")));
    }
}
