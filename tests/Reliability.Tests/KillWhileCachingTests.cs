using Content.Serve;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>The player killed at random moments of its first update, again and again on the same data folder:
/// a clean start afterwards reaches the game, and the cache holds nothing that the catalogue gets wrong.</summary>
[Collection(Processes.Name)]
public sealed class KillWhileCachingTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly ResourceServer server;

    public KillWhileCachingTests() => server = new ResourceServer(demo.Remote);

    public void Dispose()
    {
        server.Dispose();
        demo.Dispose();
    }

    [Fact]
    public void Kills_during_the_update_leave_a_cache_that_a_clean_start_completes()
    {
        var data = demo.NewDataFolder();
        var random = new Random(19);
        // Slow enough that the downloads and their caching take a few seconds to kill into.
        server.BytesPerSecond = 600;
        for (int run = 0; run < 3; run++)
        {
            using var player = new PlayerRun(PlayerRun.Game(demo, data, server.BaseUrl));
            Assert.True(player.WaitFor("服务器 abVersion", 30), $"run {run} did not reach the server:\n{player.StandardError}");
            Thread.Sleep(random.Next(0, 2500));
            player.Kill();
        }

        server.BytesPerSecond = 0;
        using (var clean = new PlayerRun(PlayerRun.Game(demo, data, server.BaseUrl)))
        {
            Assert.True(clean.WaitFor("game ready", 60), "the clean start did not reach the game:\n" + clean.StandardError);
            Assert.Equal(0, clean.Stop());
        }
        CacheCheck.AssertConsistent(data, demo.Published);
    }
}
