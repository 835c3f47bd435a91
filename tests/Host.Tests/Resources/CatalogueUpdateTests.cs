/*
 * Follows the asset catalogue from the package to the cache and on to the server's newer version.
 * Start unpacks the package catalogue, LoadConfig(true) reads the cached copy, and
 * LoadConfig(false) asks the server for its version and, when that is higher, fetches a diff or
 * else the full catalogue. LoadConfig returns null on success and an error text otherwise. Results
 * land in static ResLoader fields, while AssetCaching.GetVersion tells what is stored on disk, and
 * the two can differ. Tests stage failures by editing files under f.Remote or by adding server
 * faults.
 */
using Content.Serve;
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class CatalogueUpdateTests : IDisposable
{
    readonly LoaderFixture f = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void The_first_start_unpacks_the_package_catalogue_and_reads_it_locally()
    {
        f.Start();
        Assert.Equal("1", File.ReadAllText(Path.Combine(f.data, "version.txt")).Trim('\uFEFF', ' '));
        Assert.True(AssetCaching.IsCached(ResLoader.assetbundlePathConfigName));

        Assert.Null(f.LoadConfig(true));
        Assert.Equal(1, ResLoader.assetbundleVersion);
        // The package catalogue lists each planned bundle, not just the built-in ones; that is why
        // Exist and IsDownloaded can disagree.
        Assert.Equal(f.plans.Count, ResLoader.assetbundlePathDictionary!.Count);
        Assert.True(ResLoader.Exist("ui/LoadingView.prefab"));
        // The path is written with UI here and ui above, so the lookup must ignore case.
        Assert.True(ResLoader.IsDownloaded("UI/LoadingView.prefab"), "built-in bundles count as local");
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
        Assert.Equal(0, f.Requests("/"));
    }

    [Fact]
    public void A_newer_remote_version_is_taken_from_the_diff_and_stored()
    {
        f.Start();
        Assert.Null(f.LoadConfig(true));
        var progress = new List<float>();
        Assert.Null(f.LoadConfig(false, progress));
        Assert.Equal(2, ResLoader.assetbundleVersion);
        // A diff is named by its target and then its starting version: 2/1.ab leads from 1 to 2.
        Assert.Equal(1, f.Requests("/vupdates/2/1.ab"));
        Assert.Equal(0, f.Requests("assetbundleconfiglist_2.ab"));
        Assert.NotEmpty(progress);
        Assert.Equal("2", File.ReadAllText(Path.Combine(f.data, "version.txt")).Trim('\uFEFF'));

        // The content changes: a new text, a changed text, a removed one.
        f.Write("text/new.txt", "new");
        f.Write("text/hello.txt", "changed");
        File.Delete(f.ContentPath("text/big.txt"));
        // The cache holds 2 when this build appears, and the start below keeps it, so the diff
        // asked for is 3/2.ab and not one from the package's version 1.
        f.Build(3, 1);
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        Assert.Equal(1, f.Requests("/vupdates/3/2.ab"));
        var table = ResLoader.assetbundlePathDictionary!;
        Assert.True(table.ContainsKey("text/new.ab"));
        // A diff must be able to remove entries as well as add and change them.
        Assert.False(table.ContainsKey("text/big.ab"));
        Assert.Equal(f.Plan("text/hello.ab").hash, table["text/hello.ab"].hashCode);

        // What was stored is what the next start reads.
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Equal(3, ResLoader.assetbundleVersion);
        Assert.True(ResLoader.assetbundlePathDictionary!.ContainsKey("text/new.ab"));
    }

    [Fact]
    public void A_missing_diff_falls_back_to_the_full_catalogue_with_a_warning()
    {
        // Only the diff is removed; the full catalogue of version 2 is still on the server.
        File.Delete(Path.Combine(f.Remote, "vupdates", "2", "1.ab"));
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        Assert.Equal(1, f.Requests("assetbundleconfiglist_2.ab"));
        Assert.Contains(f.warnings, w => w.StartsWith("downloaddiff error:"));
        Assert.Equal(2, ResLoader.assetbundleVersion);
    }

    [Fact]
    public void An_equal_or_lower_remote_version_fetches_no_catalogue()
    {
        f.StartOnline();
        int before = f.server.RequestCount;
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        // The two requests are the review list and the version file, so neither a diff nor a full
        // catalogue was fetched.
        Assert.Equal(before + 2, f.server.RequestCount);

        File.WriteAllText(Path.Combine(f.Remote, "version.txt"), "1");
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        // The loader adopts the server's lower number in memory, while the stored version and
        // catalogue stay at 2.
        Assert.Equal(1, ResLoader.assetbundleVersion);
        Assert.Equal(2, AssetCaching.GetVersion());

        File.WriteAllText(Path.Combine(f.Remote, "version.txt"), "not a number");
        Assert.Null(f.LoadConfig(false));
        // Text that is not a number counts as version 0. That is lower than the local version, so
        // the load succeeds without fetching a catalogue.
        Assert.Equal(0, ResLoader.assetbundleVersion);
    }

    /// <summary>
    /// Entries are split at commas and compared without trimming. In the second case the entry is "
    /// 1.0.3" with a leading space, which does not equal 1.0.3, so the update goes ahead to version
    /// 2. A match stops before version.txt is even requested.
    /// </summary>
    [Theory]
    [InlineData("1.0.2,1.0.3", true)]
    [InlineData("1.0.2, 1.0.3", false)]
    public void A_build_under_review_keeps_its_local_catalogue(string review, bool skipped)
    {
        File.WriteAllText(Path.Combine(f.Remote, "tishen.txt"), review);
        f.Start();
        Application.version = "1.0.3";
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        Assert.Equal(skipped ? 0 : 1, f.Requests("/version.txt"));
        Assert.Equal(skipped ? 1 : 2, ResLoader.assetbundleVersion);
    }

    [Fact]
    public void A_failing_version_file_rolls_back_with_the_error_and_url()
    {
        f.Start();
        Assert.Null(f.LoadConfig(true));
        // The fault is added after the local load, so a valid version 1 is in memory for the
        // failure to fall back on.
        f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500"));
        var error = f.LoadConfig(false);
        Assert.NotNull(error);
        Assert.Contains("500", error);
        // The address follows the message after two spaces; the value after v= is not compared.
        Assert.Contains("  url:" + AssetCaching.remoteAssetBundleRoot + "/version.txt?v=", error);
        Assert.Equal(1, ResLoader.assetbundleVersion);
    }

    /// <summary>
    /// A diff that is cut off in transit still ends in success through the full catalogue. The
    /// other three cases must fail and leave version 1 in place.
    /// </summary>
    [Theory]
    [InlineData("cut", "diff")]
    [InlineData("signature", "diff")]
    [InlineData("signature", "full")]
    [InlineData("corrupt", "full")]
    public void A_damaged_or_unsigned_catalogue_is_refused_and_the_local_one_stays(string fault, string path)
    {
        // Without a diff the loader has to take the full catalogue, which is how the "full" cases
        // reach the damaged file.
        if (path == "full") File.Delete(Path.Combine(f.Remote, "vupdates", "2", "1.ab"));
        var file = path == "diff" ? Path.Combine(f.Remote, "vupdates", "2", "1.ab") : Path.Combine(f.Remote, "assetbundleconfiglist_2.ab");
        switch (fault)
        {
            case "cut": f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Cut, (path == "diff" ? "*/vupdates/*" : "*/assetbundleconfiglist_2.ab") + "=10")); break;
            case "corrupt": f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*/assetbundleconfiglist_2.ab")); break;
            // The catalogue itself stays intact, so a refusal can only come from the signature
            // check.
            case "signature": File.WriteAllBytes(file + ".sig", new byte[70]); break;
        }
        f.Start();
        Assert.Null(f.LoadConfig(true));
        var before = ResLoader.assetbundlePathDictionary;
        var error = f.LoadConfig(false);

        if (fault == "cut" && path == "diff")
        {
            // A diff that does not arrive is no failure: the full catalogue is taken instead.
            Assert.Null(error);
            Assert.Equal(2, ResLoader.assetbundleVersion);
            return;
        }
        // A diff that arrives but fails its check is an error and is not replaced by the full
        // catalogue, unlike one that does not arrive.
        Assert.Equal(path == "diff" ? "diff error" : "config error", error);
        // The very same dictionary object must remain, which rules out a partly merged
        // replacement.
        Assert.Same(before, ResLoader.assetbundlePathDictionary);
        Assert.Equal(1, ResLoader.assetbundleVersion);
        // The stored version must not move ahead of the catalogue beside it, or a later load would
        // see no need to update.
        Assert.Equal(1, AssetCaching.GetVersion());
        if (fault == "signature") Assert.Contains(f.warnings, w => w.Contains("refused") || w.Contains("signature"));
    }

    [Fact]
    public void A_damaged_local_catalogue_is_reported()
    {
        f.Start();
        // After the leading 2, the record count should take four bytes but breaks off after two.
        File.WriteAllBytes(Path.Combine(f.data, ResLoader.assetbundlePathConfigName), new byte[] { 2, 0, 0, 0, 9, 0 });
        Assert.Equal("本地配置文件被破坏或者不完整", f.LoadConfig(true));
        File.Delete(Path.Combine(f.data, ResLoader.assetbundlePathConfigName));
        // With no local file, a cache-only load reports an error and does not turn to the server.
        Assert.Equal("onlyFromCache break", f.LoadConfig(true));
    }
}
