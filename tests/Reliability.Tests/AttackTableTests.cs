using Content.Build;
using Content.Serve;
using Engine;
using Host.Boot;
using Host.Resources;
using Reliability.Tests.Support;
using static Reliability.Tests.Support.HostileServer;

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
    const string StartFiles = "加载启动文件失败，是否重试";
    const string Damaged = root.DamagedInstallText;
    const string DamagedPackage = "the installed package is damaged";

    /// <summary>One attack: its name, what the server does (on a copy of the published folder of its own), the box
    /// the attacked start ends in (none: it reaches the game), and lines the player's log must contain. A first
    /// start begins with an empty data folder instead, for files that an up-to-date player does not fetch again.</summary>
    public sealed record Row(string name, Action<Attack> misbehave, string? box, params string[] says)
    {
        public bool firstStart { get; init; }
    }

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

        // Bodies without end are cut at what the file may hold; bodies that trickle at the floor rate.
        new("an endless version file", a => a.Hostile("*/version.txt", Body.Endless),
            UpdateList, "The server sent more than the 16384 bytes"),
        new("a trickling version file", a => a.Hostile("*/version.txt", Body.Trickle), UpdateList, "is too slow: under 1024 bytes per second"),
        new("an endless review list", a =>
        {
            a.Write("tishen.txt", Application.version);
            a.Hostile("*/tishen.txt", Body.Endless);
        }, null, "服务器 abVersion:= 3"),
        new("an endless diff and catalogue", a =>
        {
            a.Hostile("*/vupdates/*", Body.Endless);
            a.Hostile("*/assetbundleconfiglist_*", Body.Endless);
        }, UpdateList, "downloaddiff error:The server sent more than the 67108864 bytes") { firstStart = true },
        new("an endless script bundle", a => a.Hostile("*/tsbytes/*.ab", Body.Endless), StartFiles, "may have; the download was stopped") { firstStart = true },
        new("a trickling script bundle", a => a.Hostile("*/tsbytes/*.ab", Body.Trickle), StartFiles, "is too slow") { firstStart = true },

        // Dependency cycles, signed by the publisher (an older content tool made them): refused as damaged.
        new("a signed catalogue with a dependency cycle", a =>
        {
            a.Write("version.txt", "4");
            a.Write(Attack.Catalogue(4), Lzma.Encode(CatalogueEdit.Rewire(Published(a, 3), ScriptCycle(a))));
            a.Sign(Attack.Catalogue(4), CatalogueSignature.CatalogueLine(4));
        }, UpdateList, "网络下载的二进制数据无法被解析", "dependency cycle in the catalogue: tsbytes/"),
        new("a signed diff that makes a dependency cycle", a =>
        {
            a.Write("version.txt", "4");
            a.Write("vupdates/4/3.ab", Lzma.Encode(CatalogueEdit.RewiringDiff(Published(a, 3), ScriptCycle(a))));
            a.Sign("vupdates/4/3.ab", CatalogueSignature.DiffLine(3, 4));
        }, UpdateList, "写入配置数据失败:dependency cycle in the catalogue: tsbytes/"),

        // A damaged installation: the player is told to reinstall, or boots from the server where it can.
        new("no built-in index", a => File.Delete(a.ShippedFile(BuildinAssetManager.IndexFile)), Damaged, DamagedPackage) { firstStart = true },
        new("an empty built-in index", a => SpoilIndex(a, _ => []), Damaged, DamagedPackage) { firstStart = true },
        new("a truncated built-in index", a => SpoilIndex(a, b => b[..(b.Length / 2)]), Damaged, DamagedPackage) { firstStart = true },
        new("a built-in index counting 0x7fffffff entries", a => SpoilIndex(a, b => [.. BitConverter.GetBytes(0x7fffffff), .. b[4..]]),
            Damaged, DamagedPackage) { firstStart = true },
        new("a built-in index counting -1 entries", a => SpoilIndex(a, b => [.. BitConverter.GetBytes(-1), .. b[4..]]),
            Damaged, "negative entry count -1") { firstStart = true },
        new("a duplicate built-in index entry", a => SpoilIndex(a, b => BuildinAssetManager.WriteIndex(ReadIndex(b).Append(new("ui/loadingview.ab", "0000")))),
            Damaged, "ui/loadingview.ab is listed twice") { firstStart = true },
        new("no package catalogue", a => File.Delete(a.ShippedFile(ResLoader.assetbundlePathConfigName)), Damaged, DamagedPackage) { firstStart = true },
        new("a truncated package catalogue", a => SpoilCatalogue(a, b => b[..40]), Damaged, DamagedPackage) { firstStart = true },
        new("a garbage package catalogue", a => SpoilCatalogue(a, b => Enumerable.Range(0, 5000).Select(i => (byte)(i * 31 + 7)).ToArray()),
            Damaged, DamagedPackage) { firstStart = true },
        new("built-in views that depend on each other", a => SpoilCatalogue(a, b => Lzma.Encode(CatalogueEdit.Rewire(Lzma.DecodeContainer(b), new()
        {
            ["ui/loadingview.ab"] = ["ui/fixedmessagebox.ab"],
            ["ui/fixedmessagebox.ab"] = ["ui/loadingview.ab"],
        }))), Damaged, "dependency cycle in the catalogue: ui/fixedmessagebox.ab -> ui/loadingview.ab -> ui/fixedmessagebox.ab") { firstStart = true },
        // With a newer catalogue in the cache the package's own is not needed: the player boots from the server.
        new("a garbage package catalogue under a newer cached one", a => SpoilCatalogue(a, b => new byte[b.Length]), null, "game ready"),
    ];

    static byte[] Published(Attack a, int version) => Lzma.DecodeContainer(File.ReadAllBytes(a.PathOf(Attack.Catalogue(version))));

    /// <summary>The first two script bundles of the published catalogue, each made to depend on the other.</summary>
    static Dictionary<string, string[]> ScriptCycle(Attack a)
    {
        var scripts = AssetCaching.ReadABConfigData(Published(a, 3), null)!.Keys.Where(k => k.StartsWith("tsbytes/")).Order().Take(2).ToArray();
        return new() { [scripts[0]] = [scripts[1]], [scripts[1]] = [scripts[0]] };
    }

    static void SpoilIndex(Attack a, Func<byte[], byte[]> spoil)
    {
        var index = a.ShippedFile(BuildinAssetManager.IndexFile);
        File.WriteAllBytes(index, spoil(File.ReadAllBytes(index)));
    }

    static void SpoilCatalogue(Attack a, Func<byte[], byte[]> spoil)
    {
        var catalogue = a.ShippedFile(ResLoader.assetbundlePathConfigName);
        File.WriteAllBytes(catalogue, spoil(File.ReadAllBytes(catalogue)));
    }

    static IEnumerable<KeyValuePair<string, string>> ReadIndex(byte[] bytes)
    {
        using var ba = new ByteArray(bytes, null) { useLittleEndian = true };
        return Enumerable.Range(0, ba.ReadInt32()).Select(_ => new KeyValuePair<string, string>(ba.ReadString()!, ba.ReadString()!)).ToList();
    }

    static readonly string PackageVersion = ContentManifest.Load(Path.Combine(DemoGame.RepoRoot, "game")).packageVersion.ToString();

    public static TheoryData<string> Rows => new(Table.Select(r => r.name));

    readonly UpdatedDemo updated;
    readonly string folder;
    readonly InProcessGame game = new();

    public AttackTableTests(UpdatedDemo updated)
    {
        this.updated = updated;
        folder = Directory.CreateDirectory(Path.Combine(updated.demo.root, "attack-" + Guid.NewGuid().ToString("N")[..8])).FullName;
        // Short enough for a trickle to fall below the floor rate in test time.
        game.ShortDeadlines(0.5);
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
        if (row.firstStart) Directory.CreateDirectory(data);
        else Copy(updated.data, data);
        Copy(demo.Remote, Path.Combine(folder, "remote"));
        Copy(demo.Shipped, Path.Combine(folder, "shipped"));
        var versionFile = Path.Combine(data, "version.txt");
        string? StoredVersion() => File.Exists(versionFile) ? File.ReadAllText(versionFile) : null;
        var storedVersion = StoredVersion();

        using (var server = new ResourceServer(Path.Combine(folder, "remote")))
        using (var attack = new Attack(Path.Combine(folder, "remote", "assets", "android"), Path.Combine(folder, "shipped"), server, demo.Key))
        {
            row.misbehave(attack);
            var before = FolderSnapshot.Take(demo.root, data);
            game.Start(data, attack.Shipped, attack.BaseUrl);
            Assert.True(game.RunUntilGameOrBox(), $"{name}: neither the game nor a box:\n{game.History()}");
            Assert.True(row.box == game.MessageBoxText, $"{name}: box \"{game.MessageBoxText}\" where \"{row.box}\" was due:\n{game.History()}");
            if (row.box == null) Assert.True(game.GameReady);
            foreach (var line in row.says) Assert.True(game.Logged(line), $"{name}: the log does not say \"{line}\":\n{game.History()}");
            game.Stop();
            Assert.Equal("", FolderSnapshot.Differences(before, FolderSnapshot.Take(demo.root, data)));
            // A first start stores the package's version as it unpacks, and the genuine one when only a later file is attacked.
            var after = StoredVersion()?.Trim();
            var genuine = File.ReadAllText(Path.Combine(demo.Published, "version.txt")).Trim();
            Assert.True(after == storedVersion || row.firstStart && (after == PackageVersion || after == genuine),
                $"{name}: the stored version went from {storedVersion} to {after}");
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
