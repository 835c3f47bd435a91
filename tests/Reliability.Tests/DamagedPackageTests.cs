using Content.Serve;
using Engine;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>A package whose loading view is damaged (here a template with a lone surrogate escape, which the
/// content tool refuses to build) fails the boot's loading-view step in the open, instead of stopping the
/// boot with an exception.</summary>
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
}
