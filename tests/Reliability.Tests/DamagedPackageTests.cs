using Content.Serve;
using Engine;
using Host.Boot;
using Host.Resources;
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

    /// <summary>What a damaged installation holds in place of its index or its catalogue.</summary>
    public static TheoryData<string> Damage => new()
    {
        "no index", "an empty index", "a truncated index", "an index counting 0x7fffffff entries", "an index counting -1 entries",
        "a duplicate index entry", "no package catalogue", "a truncated package catalogue", "a garbage package catalogue",
        "a cycle between the package's built-in views",
    };

    void Spoil(string damage)
    {
        var index = Path.Combine(demo.Shipped, BuildinAssetManager.IndexFile);
        var catalogue = Path.Combine(demo.Shipped, ResLoader.assetbundlePathConfigName);
        byte[] bytes = File.ReadAllBytes(index);
        void Count(int count) => BitConverter.GetBytes(count).CopyTo(bytes, 0);
        switch (damage)
        {
            case "no index": File.Delete(index); return;
            case "an empty index": bytes = []; break;
            case "a truncated index": bytes = bytes[..(bytes.Length / 2)]; break;
            case "an index counting 0x7fffffff entries": Count(0x7fffffff); break;
            case "an index counting -1 entries": Count(-1); break;
            case "a duplicate index entry":
                // The loading view once more, under a hash the catalogue does not give it.
                var entries = ReadIndex(bytes).Append(new("ui/loadingview.ab", "0000"));
                bytes = BuildinAssetManager.WriteIndex(entries);
                break;
            case "no package catalogue": File.Delete(catalogue); return;
            case "a truncated package catalogue": File.WriteAllBytes(catalogue, File.ReadAllBytes(catalogue)[..40]); return;
            case "a garbage package catalogue": File.WriteAllBytes(catalogue, Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray()); return;
            case "a cycle between the package's built-in views":
                // What the content tool built before it refused cycles: two templates naming each other.
                var cycle = CatalogueEdit.Rewire(Lzma.DecodeContainer(File.ReadAllBytes(catalogue)), new()
                {
                    ["ui/loadingview.ab"] = ["ui/fixedmessagebox.ab"],
                    ["ui/fixedmessagebox.ab"] = ["ui/loadingview.ab"],
                });
                File.WriteAllBytes(catalogue, Lzma.Encode(cycle));
                return;
        }
        File.WriteAllBytes(index, bytes);
    }

    static List<KeyValuePair<string, string>> ReadIndex(byte[] bytes)
    {
        using var ba = new ByteArray(bytes, null) { useLittleEndian = true };
        return Enumerable.Range(0, ba.ReadInt32()).Select(_ => new KeyValuePair<string, string>(ba.ReadString()!, ba.ReadString()!)).ToList();
    }

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_package_tells_the_user_to_reinstall_and_ends_and_a_mended_one_reaches_the_game(string damage)
    {
        var data = demo.NewDataFolder();
        var saved = Directory.GetFiles(demo.Shipped).ToDictionary(f => f, File.ReadAllBytes);
        Spoil(damage);
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.RunUntilGameOrBox(), $"{damage}: neither the game nor a box:\n{game.History()}");
        Assert.True(root.DamagedInstallText == game.MessageBoxText, $"{damage}: the box says \"{game.MessageBoxText}\":\n{game.History()}");
        game.Answer(true);
        Assert.True(Application.isQuitting, damage);
        Assert.False(game.Logged("Exception: "), game.History());
        if (damage.Contains("cycle"))
            Assert.True(game.Logged("dependency cycle in the catalogue: ui/fixedmessagebox.ab -> ui/loadingview.ab -> ui/fixedmessagebox.ab"), game.History());

        game.Stop();
        foreach (var (file, bytes) in saved) File.WriteAllBytes(file, bytes);
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 30), $"{damage}: the mended package did not reach the game:\n{game.History()}");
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
