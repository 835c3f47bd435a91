/*
 * Starts the game against a server that answers matching paths with a body that never ends or only
 * trickles in, and expects the boot to stop at the retry box named by the row. The rules are then
 * cleared and a second start on the same data folder must reach the game, leaving a cache that
 * agrees with the published content.
 */
using Reliability.Tests.Support;
using static Reliability.Tests.Support.HostileServer;

namespace Reliability.Tests;

[Collection(InProcess.Name)]
public sealed class HostileBodyTests : IDisposable
{
    const string UpdateList = "加载更新列表失败，是否重试";
    const string StartFiles = "加载启动文件失败，是否重试";

    readonly DemoGame demo = new();
    readonly HostileServer server;
    readonly InProcessGame game = new();

    public HostileBodyTests()
    {
        server = new HostileServer(demo.Remote);
        game.ShortDeadlines(0.5);
    }

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
        demo.Dispose();
    }

    public static TheoryData<string, Body, string?> Rows => new()
    {
        { "*/version.txt", Body.Endless, UpdateList },
        { "*/version.txt", Body.Trickle, UpdateList },
        { "*/vupdates/*", Body.Endless, UpdateList },
        { "*/tsbytes/*.ab", Body.Endless, StartFiles },
        { "*/tsbytes/*.ab", Body.Trickle, StartFiles },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Row(string glob, Body body, string? box)
    {
        var data = demo.NewDataFolder();
        server.Add(glob, body);
        // A diff that cannot be fetched makes the boot fall back to the full catalogue, so the
        // catalogue gets the same body; otherwise the first start could reach the game without a
        // box.
        if (glob.Contains("vupdates")) server.Add("*/assetbundleconfiglist_*", body);
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.RunUntilGameOrBox(60), $"neither the game nor a box:\n{game.History()}");
        Assert.True(box == game.MessageBoxText, $"box \"{game.MessageBoxText}\" where \"{box}\" was due:\n{game.History()}");
        game.Stop();
        server.Clear();
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 30), $"the clean start did not reach the game:\n{game.History()}");
        game.Stop();
        CacheCheck.AssertConsistent(data, demo.Published);
    }
}
