using Content.Serve;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>Every fault the resource server can inject, at every file of the update: the first start ends in
/// the boot's retry box or in its fallback, and a clean start after it on the same data folder reaches the game
/// with a consistent cache.</summary>
[Collection(InProcess.Name)]
public sealed class FaultMatrixTests : IDisposable
{
    const string UpdateList = "加载更新列表失败，是否重试";
    const string StartFiles = "加载启动文件失败，是否重试";
    const string Version = "*/version.txt";
    const string Diff = "*/vupdates/*/*.ab";
    const string DiffSignature = "*/vupdates/*.sig";
    const string Catalogue = "*/assetbundleconfiglist_*.ab";
    const string CatalogueSignature = "*/assetbundleconfiglist_*.sig";
    // The full catalogue is fetched only when no diff can be.
    const string NoDiff = "fail */vupdates/*=404";
    const string Bundle = "*/tsbytes/*.ab";

    readonly DemoGame demo = new();
    readonly ResourceServer server;
    readonly InProcessGame game = new();

    public FaultMatrixTests()
    {
        server = new ResourceServer(demo.Remote);
        game.ShortDeadlines(0.5);
    }

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
        demo.Dispose();
    }

    /// <summary>Target, the faults in the words of "content serve" (--fail, --delay, ...), and the box the first
    /// start ends in, or none when it reaches the game by the boot's fallback.</summary>
    public static TheoryData<string, string[], string?> Matrix => new()
    {
        { "version file", ["fail " + Version + "=500"], UpdateList },
        { "version file", ["fail " + Version + "=404"], UpdateList },
        { "version file", ["delay " + Version + "=3000"], UpdateList },
        { "version file", ["cut " + Version + "=0"], UpdateList },
        { "version file", ["stall " + Version + "=0"], UpdateList },
        // Text that is no version is refused, never read as "no update".
        { "version file", ["corrupt " + Version], UpdateList },

        // A diff that cannot be fetched falls back to the full catalogue; one that arrives unsigned is refused.
        { "diff", ["fail " + Diff + "=500"], null },
        { "diff", ["fail " + Diff + "=404"], null },
        { "diff", ["delay " + Diff + "=3000"], null },
        { "diff", ["cut " + Diff + "=10"], null },
        { "diff", ["stall " + Diff + "=10"], null },
        { "diff", ["corrupt " + Diff], UpdateList },
        { "diff", ["corrupt " + DiffSignature], UpdateList },
        { "diff", ["foreign-signature " + DiffSignature], UpdateList },

        { "catalogue", [NoDiff, "fail " + Catalogue + "=500"], UpdateList },
        { "catalogue", [NoDiff, "fail " + Catalogue + "=404"], UpdateList },
        { "catalogue", [NoDiff, "delay " + Catalogue + "=3000"], UpdateList },
        { "catalogue", [NoDiff, "cut " + Catalogue + "=100"], UpdateList },
        { "catalogue", [NoDiff, "stall " + Catalogue + "=100"], UpdateList },
        { "catalogue", [NoDiff, "corrupt " + Catalogue], UpdateList },
        { "catalogue", [NoDiff, "corrupt " + CatalogueSignature], UpdateList },
        { "catalogue", [NoDiff, "foreign-signature " + CatalogueSignature], UpdateList },

        { "script bundle", ["fail " + Bundle + "=500"], StartFiles },
        { "script bundle", ["fail " + Bundle + "=404"], StartFiles },
        { "script bundle", ["delay " + Bundle + "=3000"], StartFiles },
        { "script bundle", ["cut " + Bundle + "=100"], StartFiles },
        { "script bundle", ["stall " + Bundle + "=8"], StartFiles },
        // Bundles carry no signature: their hash in the signed catalogue refuses a changed body.
        { "script bundle", ["corrupt " + Bundle], StartFiles },
    };

    [Theory]
    [MemberData(nameof(Matrix))]
    public void A_fault_ends_the_first_start_in_a_box_or_fallback_and_a_clean_start_reaches_the_game(string target, string[] faults, string? box)
    {
        var data = demo.NewDataFolder();
        foreach (var f in faults) server.AddFault(FaultWords.Parse(f));
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.RunUntilGameOrBox(), $"{target}: neither the game nor a box:\n{game.History()}");
        Assert.True(box == game.MessageBoxText, $"{target}, {string.Join(", ", faults)}: box \"{game.MessageBoxText}\" where \"{box}\" was due:\n{game.History()}");
        if (box == null) Assert.True(game.GameReady);

        game.Stop();
        server.ClearFaults();
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 30), $"{target}: the clean start did not reach the game:\n{game.History()}");
        game.Stop();
        CacheCheck.AssertConsistent(data, demo.Published);
    }
}
