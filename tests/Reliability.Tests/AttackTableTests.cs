using Content.Serve;
using Engine;
using Host.Resources;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>The demo game, built once, and a data folder that a clean start has brought up to the published version:
/// each row of the attack table starts from a copy of it.</summary>
public sealed class UpdatedDemo : IDisposable
{
    public readonly DemoGame demo = new();
    public readonly string data;

    public UpdatedDemo()
    {
        data = demo.NewDataFolder();
        using var server = new ResourceServer(demo.Remote);
        using var game = new InProcessGame();
        game.Start(data, demo.Shipped, server.BaseUrl);
        Assert.True(game.runner.RunUntilReal(() => game.GameReady, 60), "the demo did not reach the game:\n" + game.History());
        game.Stop();
    }

    public void Dispose() => demo.Dispose();
}

/// <summary>Servers that lie, replay or stall, one row each, against a player whose cache is up to date: every
/// attack ends in the failure the player names, writes nothing outside the data folder, leaves the stored version
/// as it was, and a clean start on the same data folder reaches the game.</summary>
[Collection(InProcess.Name)]
public sealed class AttackTableTests : IDisposable, IClassFixture<UpdatedDemo>
{
    const string UpdateList = "加载更新列表失败，是否重试";

    /// <summary>One attack: its name, what the server does (on a copy of the published folder of its own), the box
    /// the attacked start ends in (none: it reaches the game), and lines the player's log must contain.</summary>
    public sealed record Row(string name, Action<Attack> misbehave, string? box, params string[] says);

    static readonly Row[] Table =
    [
        // Rollback and freeze: the version names what the signature must be for, and never goes down.
        new("a high version over the genuine catalogue", a =>
        {
            a.Republish(Attack.Catalogue(a.Version), Attack.Catalogue(int.MaxValue));
            a.Write("version.txt", "2147483647");
        }, UpdateList, "it is signed as catalogue 3, not as the catalogue 2147483647 asked for"),
        new("a signed catalogue under the next number", a =>
        {
            a.Write("version.txt", "4");
            a.Republish(Attack.Catalogue(3), Attack.Catalogue(4));
        }, UpdateList, "it is signed as catalogue 3, not as the catalogue 4 asked for"),
        new("a signed diff under another number", a =>
        {
            a.Write("version.txt", "4");
            a.Write("vupdates/4/3.ab", Lzma.Encode(new byte[12]));
            a.Sign("vupdates/4/3.ab", CatalogueSignature.DiffLine(2, 3));
        }, UpdateList, "it is signed as diff 2 3, not as the diff 3 4 asked for"),
        new("a version lower than the stored one", a => a.Write("version.txt", "2"),
            UpdateList, "refused the server version 2: it is lower than the stored version 3"),

        // The review list stops the update only when it is signed, for the stored version or a newer one.
        new("an unsigned review list naming the application", a =>
        {
            a.Write("tishen.txt", Application.version);
            File.Delete(a.PathOf("tishen.txt" + CatalogueSignature.Suffix));
        }, null, "tishen.txt", "no signature", "the update goes ahead", "服务器 abVersion:= 3"),
        new("a review list signed for an older version", a =>
        {
            a.Write("tishen.txt", Application.version);
            a.Sign("tishen.txt", CatalogueSignature.ReviewLine(2));
        }, null, "it is signed for version 2, older than the stored version 3", "服务器 abVersion:= 3"),

        // A version file that is no version.
        new("an HTML error page as the version", a => a.Write("version.txt", "<html><head><title>502 Bad Gateway</title></head><body>nginx</body></html>"),
            UpdateList, "version.txt: \"<html><head><title>502 Bad Gateway</titl… (74 characters)\" is not a version"),
        new("letters as the version", a => a.Write("version.txt", "abc"), UpdateList, "version.txt: \"abc\" is not a version"),
        new("a version beyond the integers", a => a.Write("version.txt", "99999999999"), UpdateList, "\"99999999999\" is not a version"),
        new("an empty version file", a => a.Write("version.txt", ""), UpdateList, "version.txt: \"\" is not a version"),
        new("an exponent as the version", a => a.Write("version.txt", "1e3"), UpdateList, "\"1e3\" is not a version"),
        new("Arabic-Indic digits as the version", a => a.Write("version.txt", "٣"), UpdateList, "\"٣\" is not a version"),
        new("a gzip body as the version", a => a.Write("version.txt", [0x1F, 0x8B, 0x08, 0x00, 0x00, 0x00, 0x00, 0x00, 0x00, 0x03, 0x33, 0x06, 0x00]),
            UpdateList, "version.txt: \"\\x1F\uFFFD\\x08\\x00"),
    ];

    public static TheoryData<string> Rows => new(Table.Select(r => r.name));

    readonly UpdatedDemo updated;
    readonly string folder;
    readonly InProcessGame game = new();

    public AttackTableTests(UpdatedDemo updated)
    {
        this.updated = updated;
        folder = Directory.CreateDirectory(Path.Combine(updated.demo.root, "attack-" + Guid.NewGuid().ToString("N")[..8])).FullName;
    }

    public void Dispose()
    {
        game.Dispose();
        Directory.Delete(folder, true);
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void An_attack_ends_in_its_failure_with_nothing_lost_and_a_clean_start_reaches_the_game(string name)
    {
        var row = Table.Single(r => r.name == name);
        var demo = updated.demo;
        var data = Path.Combine(folder, "data");
        Copy(updated.data, data);
        Copy(demo.Remote, Path.Combine(folder, "remote"));
        Copy(demo.Shipped, Path.Combine(folder, "shipped"));
        var versionFile = Path.Combine(data, "version.txt");
        var storedVersion = File.ReadAllText(versionFile);

        using (var server = new ResourceServer(Path.Combine(folder, "remote")))
        {
            var attack = new Attack(Path.Combine(folder, "remote", "assets", "android"), Path.Combine(folder, "shipped"), server, demo.Key);
            row.misbehave(attack);
            var before = FolderSnapshot.Take(demo.root, data);
            game.Start(data, attack.Shipped, server.BaseUrl);
            Assert.True(game.RunUntilGameOrBox(), $"{name}: neither the game nor a box:\n{game.History()}");
            Assert.True(row.box == game.MessageBoxText, $"{name}: box \"{game.MessageBoxText}\" where \"{row.box}\" was due:\n{game.History()}");
            if (row.box == null) Assert.True(game.GameReady);
            foreach (var line in row.says) Assert.True(game.Logged(line), $"{name}: the log does not say \"{line}\":\n{game.History()}");
            game.Stop();
            Assert.Equal("", FolderSnapshot.Differences(before, FolderSnapshot.Take(demo.root, data)));
            Assert.Equal(storedVersion, File.ReadAllText(versionFile));
        }

        using (var server = new ResourceServer(demo.Remote))
        {
            game.Start(data, demo.Shipped, server.BaseUrl);
            Assert.True(game.runner.RunUntilReal(() => game.GameReady, 30), $"{name}: the clean start did not reach the game:\n{game.History()}");
            game.Stop();
        }
        CacheCheck.AssertConsistent(data, demo.Published);
    }

    static void Copy(string from, string to)
    {
        foreach (var dir in Directory.EnumerateDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}
