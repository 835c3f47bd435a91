using Content.Serve;
using Host.Boot;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>A full disk reaches the user as the box that says the storage is full, with the boot's retry; the
/// version file never ends up empty; once there is room, the retry reaches the game with a consistent cache.</summary>
[Collection(InProcess.Name)]
public sealed class FullDiskTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly ResourceServer server;
    readonly InProcessGame game = new();

    public FullDiskTests() => server = new ResourceServer(demo.Remote);

    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
        demo.Dispose();
    }

    [Theory]
    // Nothing fits: the package's catalogue cannot be unpacked at first start.
    [InlineData("tmpfs", 0)]
    [InlineData("no-space stand-in", 0)]
    // The package's catalogue fits, its version file and the server's catalogue do not.
    [InlineData("tmpfs", 1)]
    [InlineData("no-space stand-in", 1)]
    public void A_full_disk_asks_to_make_room_and_the_retry_reaches_the_game(string kind, int freePages)
    {
        using var storage = SmallStorage.Create(kind, demo.NewDataFolder(), freePages);
        game.Start(storage.folder, demo.Shipped, server.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.MessageBox() != null || game.GameReady, 15),
            $"{storage.kind}, {freePages} free pages: no box:\n{game.History()}");
        Assert.Equal(root.StorageFullText, game.MessageBoxText);
        var version = Path.Combine(storage.folder, "version.txt");
        var text = File.Exists(version) ? File.ReadAllText(version) : null;
        Assert.True(text == null || int.TryParse(text.Trim(), out _), $"{storage.kind}: version.txt holds \"{text}\"");

        storage.MakeRoom();
        game.Answer(true);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 30), $"{storage.kind}: the retry did not reach the game:\n{game.History()}");
        game.Stop();
        CacheCheck.AssertConsistent(storage.folder, demo.Published);
    }
}
