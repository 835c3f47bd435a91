/*
 * Starts the demo game against a genuine server, edits what that start stored, then starts again
 * on the same data folder. GenuineStart serves both halves: without an argument it makes a new
 * folder and returns it for editing, with one it reuses it. Demo, server and game stay the same
 * within a test, so the edit on disk is what sets the second start apart.
 */
using System.Text;
using Content.Serve;
using Engine;
using Host.Resources;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>Stored files changed on disk after a genuine start, each still readable in its own format: the next
/// start against the genuine server notices the change, fetches or unpacks what changed again, and reaches the game.
/// The stored version counts with the catalogue.
/// A data folder stored before the cache kept hashes starts as it did.</summary>
[Collection(InProcess.Name)]
public sealed class ChangedStoredFilesTests : IDisposable
{
    readonly DemoGame demo = new();
    readonly ResourceServer server;
    readonly InProcessGame game = new();

    /// <summary>
    /// Created here because a field initializer cannot read another instance field, and the server
    /// needs demo.Remote.
    /// </summary>
    public ChangedStoredFilesTests() => server = new ResourceServer(demo.Remote);

    /// <summary>
    /// The game goes before the server it talks to, and the server before the demo whose folder it
    /// serves.
    /// </summary>
    public void Dispose()
    {
        game.Dispose();
        server.Dispose();
        demo.Dispose();
    }

    string GenuineStart(string? data = null)
    {
        data ??= demo.NewDataFolder();
        game.Start(data, demo.Shipped, server.BaseUrl);
        // The wait also ends on a message box, so GameReady is required too.
        Assert.True(game.RunUntilGameOrBox() && game.GameReady, "a start against the genuine server did not reach the game:\n" + game.History());
        game.Stop();
        return data;
    }

    [Fact]
    public void Cached_script_bundles_whose_scripts_no_longer_parse_are_fetched_again()
    {
        var data = GenuineStart();
        var bundles = Directory.GetFiles(Path.Combine(data, "tsbytes"), "*.ab");
        // Without a bundle the loops below would check nothing and pass.
        Assert.NotEmpty(bundles);
        foreach (var bundle in bundles) NoLongerParses(bundle);

        GenuineStart(data);
        Assert.True(game.Logged("it changed since it was stored"), game.History());
        foreach (var bundle in bundles) Assert.True(StoredHash.Matches(bundle), bundle);
    }

    [Fact]
    public void A_stored_catalogue_with_a_changed_hash_is_unpacked_and_updated_again()
    {
        var data = GenuineStart();
        var path = Path.Combine(data, ResLoader.assetbundlePathConfigName);
        var bytes = File.ReadAllBytes(path);
        // Parsing gets a copy, so bytes stays as read for the edit below.
        var script = AssetCaching.ReadABConfigData(bytes.ToArray(), null)!.Values.First(r => r.url.StartsWith("tsbytes/", StringComparison.Ordinal));
        var hash = Encoding.UTF8.GetBytes(script.hashCode!);
        int at = bytes.AsSpan().IndexOf(hash);
        // Changes one character and keeps the length: a hash starting "a3" becomes "03", one
        // starting "03" becomes "13".
        bytes[at] = (byte)(bytes[at] == (byte)'0' ? '1' : '0');
        File.WriteAllBytes(path, bytes);
        // The edited catalogue still parses, so a parse failure cannot be what gives it away.
        Assert.NotNull(AssetCaching.ReadABConfigData(bytes.ToArray(), null));

        GenuineStart(data);
        Assert.True(game.Logged("the stored catalogue changed since the cache wrote it"), game.History());
    }

    [Fact]
    public void A_stored_version_raised_above_the_servers_is_not_taken_for_the_catalogues()
    {
        var data = GenuineStart();
        var signed = File.ReadAllText(Path.Combine(demo.Published, "version.txt")).Trim();
        // Prefixing a digit raises the number: 3 becomes 63. If that were believed, the server's 3
        // would be refused as lower.
        File.WriteAllText(Path.Combine(data, "version.txt"), "6" + signed);

        GenuineStart(data);
        Assert.Equal(signed, File.ReadAllText(Path.Combine(data, "version.txt")).Trim('\uFEFF', ' ', '\n'));
        Assert.False(game.Logged("refused the server version"), game.History());
    }

    [Fact]
    public void A_data_folder_stored_before_hashes_were_kept_starts_without_fetching_anything()
    {
        var data = GenuineStart();
        foreach (var kept in Directory.GetFiles(data, "*.sha256", SearchOption.AllDirectories)) File.Delete(kept);

        GenuineStart(data);
        // A fetched file would have its hash stored beside it, so no hash files means nothing was
        // fetched.
        Assert.Empty(Directory.GetFiles(data, "*.sha256", SearchOption.AllDirectories));
    }

    /// <summary>The same bundle, its scripts replaced by text that is no script.</summary>
    static void NoLongerParses(string path)
    {
        // The names are read and the bundle unloaded before the same path is overwritten; the
        // result is a readable bundle whose scripts have a syntax error.
        var bundle = AssetBundle.LoadFromFile(path)!;
        var names = bundle.GetAllAssetNames();
        bundle.Unload(true);
        var writer = new AssetBundleWriter();
        foreach (var name in names) writer.AddText(name, "function ( {");
        writer.WriteTo(path);
    }
}
