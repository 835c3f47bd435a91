using Content.Serve;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>The player's log file and standard error get every line, also those the debug console keeps from
/// the engine log once it is set up.</summary>
[Collection(Processes.Name)]
public sealed class PlayerLogTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly ResourceServer server;

    public PlayerLogTests() => server = new ResourceServer(demo.Remote);

    public void Dispose()
    {
        server.Dispose();
        demo.Dispose();
    }

    [Fact]
    public void A_boot_waiting_at_its_retry_box_has_logged_why_in_the_log_file_and_on_standard_error()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500"));
        var data = demo.NewDataFolder();
        var logFile = Path.Combine(data, "player.log");
        using var player = new PlayerRun(PlayerRun.Game(demo, data, server.BaseUrl, "--log", logFile));
        const string why = "加载更新列表失败：HTTP/1.1 500";
        Assert.True(player.WaitFor(why, 30), "standard error:\n" + player.StandardError);
        Assert.Equal(0, player.Stop());
        var file = File.ReadAllText(logFile);
        Assert.Contains(why, file);
        // Plain lines of the host's own log are kept by the console as well.
        Assert.Contains("[log] 解压包内资源", file);
        Assert.Contains("[warning] " + why, file);
    }
}
