/*
 * Runs the catalogue update from start to end against a test server that counts requests and can
 * be told to fail. LoadConfig(true) reads the catalogue stored on the device; LoadConfig(false)
 * then asks the server for its version and takes a diff or the full catalogue. Null means success
 * and any other result is the error text. The fixture begins with version 1 in the package and
 * version 2 on the server. Tests change the served files or add a fault, run both loads in that
 * order, and check the table, the version in memory and the stored version.
 */
using Content.Build;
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
        // Start alone has to store the version file and the catalogue, before any load is asked
        // for.
        f.Start();
        Assert.Equal("1", File.ReadAllText(Path.Combine(f.data, "version.txt")).Trim('\uFEFF', ' '));
        Assert.True(AssetCaching.IsCached(ResLoader.assetbundlePathConfigName));

        Assert.Null(f.LoadConfig(true));
        Assert.Equal(1, ResLoader.assetbundleVersion);
        Assert.Equal(f.plans.Count, ResLoader.assetbundlePathDictionary!.Count);
        // Assets are looked up by their own path, while the table is keyed by bundle.
        Assert.True(ResLoader.Exist("ui/LoadingView.prefab"));
        // The path is written with a capital UI here, so the lookup must not depend on case.
        Assert.True(ResLoader.IsDownloaded("UI/LoadingView.prefab"), "built-in bundles count as local");
        Assert.False(ResLoader.IsDownloaded("text/hello.txt"));
        // Reading the local catalogue must work without a single request to the server.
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
        // The path names the new version first and the installed one as the file: 2/1.ab leads
        // from 1 to 2.
        Assert.Equal(1, f.Requests("/vupdates/2/1.ab"));
        // With a usable diff the full catalogue must not be fetched as well.
        Assert.Equal(0, f.Requests("assetbundleconfiglist_2.ab"));
        Assert.NotEmpty(progress);
        Assert.Equal("2", File.ReadAllText(Path.Combine(f.data, "version.txt")).Trim('\uFEFF'));

        // The content changes: a new text, a changed text, a removed one.
        f.Write("text/new.txt", "new");
        f.Write("text/hello.txt", "changed");
        File.Delete(f.ContentPath("text/big.txt"));
        // The build has to follow the content changes, since it derives the bundles and their
        // hashes from them.
        f.Build(3, 1);
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        // The first update stored version 2, so the diff asked for leads from 2 to 3 and not from
        // the package's version 1.
        Assert.Equal(1, f.Requests("/vupdates/3/2.ab"));
        var table = ResLoader.assetbundlePathDictionary!;
        Assert.True(table.ContainsKey("text/new.ab"));
        Assert.False(table.ContainsKey("text/big.ab"));
        // The hash must be the one of the new build; the old one would lead to the old bundle's
        // address.
        Assert.Equal(f.Plan("text/hello.ab").hash, table["text/hello.ab"].hashCode);

        // What was stored is what the next start reads.
        f.Start();
        // Only the local load runs here, so version 3 can come from nowhere but the stored files.
        Assert.Null(f.LoadConfig(true));
        Assert.Equal(3, ResLoader.assetbundleVersion);
        Assert.True(ResLoader.assetbundlePathDictionary!.ContainsKey("text/new.ab"));
    }

    [Fact]
    public void A_missing_diff_falls_back_to_the_full_catalogue_with_a_warning()
    {
        // Without the diff the server has only the full catalogue to offer, and its use is logged
        // as a warning, not returned as an error.
        File.Delete(Path.Combine(f.Remote, "vupdates", "2", "1.ab"));
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        Assert.Equal(1, f.Requests("assetbundleconfiglist_2.ab"));
        Assert.Contains(f.warnings, w => w.StartsWith("downloaddiff error:"));
        Assert.Equal(2, ResLoader.assetbundleVersion);
    }

    [Fact]
    public void An_equal_remote_version_fetches_no_catalogue()
    {
        f.StartOnline();
        // The count is taken after version 2 has been installed, so only the requests of the next
        // start are measured.
        int before = f.server.RequestCount;
        f.Start();
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        // Two requests are all that an up-to-date start may cost; fetching a diff or a catalogue
        // would raise the number.
        Assert.Equal(before + 2, f.server.RequestCount);
        Assert.Equal(2, ResLoader.assetbundleVersion);
    }

    [Fact]
    public void A_lower_remote_version_is_refused_with_both_numbers_and_nothing_changes()
    {
        f.StartOnline();
        // Version 2 is stored and the server now offers 1. Going back would replace a newer
        // catalogue with an older one.
        File.WriteAllText(Path.Combine(f.Remote, "version.txt"), "1");
        f.Start();
        Assert.Null(f.LoadConfig(true));
        var table = ResLoader.assetbundlePathDictionary;

        var error = f.LoadConfig(false);

        Assert.StartsWith("refused the server version 1: it is lower than the stored version 2  url:", error);
        Assert.Contains(f.warnings, w => w == error);
        // The same table instance has to stay in use, and below both the version in memory and the
        // one on disk remain 2.
        Assert.Same(table, ResLoader.assetbundlePathDictionary);
        Assert.Equal(2, ResLoader.assetbundleVersion);
        Assert.Equal(2, AssetCaching.GetVersion());
    }

    /// <summary>
    /// Only plain digits that fit a 32-bit integer count: 99999999999 is too large, and exponents,
    /// signs and digits of other scripts are refused. The error quotes what came. Long text is cut
    /// after 40 characters and followed by its full length, here 67, and control characters appear
    /// as codes such as \x1F.
    /// </summary>
    [Theory]
    [InlineData("abc", "\"abc\" is not a version")]
    [InlineData("", "\"\" is not a version")]
    [InlineData("99999999999", "\"99999999999\" is not a version")]
    [InlineData("1e3", "\"1e3\" is not a version")]
    [InlineData("-2", "\"-2\" is not a version")]
    [InlineData("\u0663", "\"\u0663\" is not a version")]
    [InlineData("<html><body><h1>502 Bad Gateway</h1><p>The server</p></body></html>", "\"<html><body><h1>502 Bad Gateway</h1><p>T… (67 characters)\" is not a version")]
    [InlineData("\u001F\u0085\b\0", "\"\\x1F\\x85\\x08\\x00\" is not a version")]
    public void A_version_file_that_is_no_version_fails_the_update_naming_what_came(string text, string problem)
    {
        f.Start();
        Assert.Null(f.LoadConfig(true));
        // Written after the local load, so that only the server step can meet the bad text.
        File.WriteAllText(Path.Combine(f.Remote, "version.txt"), text);

        var error = f.LoadConfig(false);

        Assert.StartsWith("version.txt: " + problem + "  url:", error);
        Assert.Contains(f.warnings, w => w == error);
        Assert.Equal(1, ResLoader.assetbundleVersion);
        Assert.Equal(1, AssetCaching.GetVersion());
    }

    /// <summary>
    /// White space around the number and a leading byte order mark are dropped. Zero and the
    /// largest 32-bit integer are both still versions.
    /// </summary>
    [Theory]
    [InlineData(" 2\r\n", 2)]
    [InlineData("\uFEFF2", 2)]
    [InlineData("2147483647", 2147483647)]
    [InlineData("0", 0)]
    public void A_version_text_reads_as_its_number(string text, int version)
    {
        Assert.True(RemoteVersion.TryRead(text, out var read, out _));
        Assert.Equal(version, read);
    }

    /// <summary>The review list's text, what its signature signs it as (none: no signature; "foreign": another
    /// publisher's key), and whether the update is skipped; a refused list logs why.</summary>
    [Theory]
    [InlineData("1.0.2,1.0.3", "review 2", true, null)]
    [InlineData("1.0.2,1.0.3", "review 1", true, null)]
    [InlineData("1.0.2, 1.0.3", "review 2", false, null)]
    [InlineData("1.0.3", null, false, "no signature")]
    [InlineData("1.0.3", "foreign", false, "the signature does not match")]
    [InlineData("1.0.3", "review 0", false, "signed for version 0, older than the stored version 1")]
    [InlineData("1.0.3", "catalogue 2", false, "signed as catalogue 2, not as a review list")]
    public void A_build_under_review_keeps_its_local_catalogue_when_the_list_is_signed(string review, string? signedAs, bool skipped, string? refusal)
    {
        var list = Path.Combine(f.Remote, "tishen.txt");
        File.WriteAllText(list, review);
        // The fixture's signature is removed first, so a null signedAs leaves the list truly
        // unsigned.
        File.Delete(list + CatalogueSignature.Suffix);
        if (signedAs == "foreign")
        {
            using var other = Signer.LoadOrCreate(Path.Combine(f.output, "other.pem"));
            // The signed line is correct and only the key differs, so the refusal must come from
            // the key.
            File.WriteAllBytes(list + CatalogueSignature.Suffix, other.SignatureFile("review 2", File.ReadAllBytes(list)));
        }
        else if (signedAs != null) f.Sign("tishen.txt", signedAs);
        f.Start();
        // The list is split at commas and compared exactly. "1.0.2,1.0.3" holds 1.0.3, but "1.0.2,
        // 1.0.3" holds it with a space in front, so that update goes on.
        Application.version = "1.0.3";
        Assert.Null(f.LoadConfig(true));
        Assert.Null(f.LoadConfig(false));
        // A build under review does not even ask for the version. A refused list is treated as if
        // the build were not on it, so the update runs to version 2.
        Assert.Equal(skipped ? 0 : 1, f.Requests("/version.txt"));
        Assert.Equal(skipped ? 1 : 2, ResLoader.assetbundleVersion);
        if (skipped) Assert.Contains(f.logs, l => l.StartsWith("update skipped: the application version 1.0.3 is under review"));
        // The third case has no match but a valid signature, so it must not log a refusal.
        if (refusal != null) Assert.Contains(f.warnings, w => w.StartsWith("refused ") && w.Contains("tishen.txt") && w.Contains(refusal));
        else Assert.DoesNotContain(f.warnings, w => w.Contains("tishen.txt"));
    }

    [Theory]
    [InlineData("diff")]
    [InlineData("full")]
    public void A_signed_catalogue_served_under_another_number_is_refused_with_both_numbers(string path)
    {
        // The genuine files of version 2, published again under version 5.
        File.WriteAllText(Path.Combine(f.Remote, "version.txt"), "5");
        Directory.CreateDirectory(Path.Combine(f.Remote, "vupdates", "5"));
        // The empty suffix copies the file itself and the other its signature, as the two are only
        // accepted together.
        foreach (var suffix in new[] { "", CatalogueSignature.Suffix })
        {
            File.Copy(Path.Combine(f.Remote, "assetbundleconfiglist_2.ab" + suffix), Path.Combine(f.Remote, "assetbundleconfiglist_5.ab" + suffix));
            // In the full case there is no diff from 1 to 5, so the update falls back to the full
            // catalogue and meets the same check there.
            if (path == "diff") File.Copy(Path.Combine(f.Remote, "vupdates", "2", "1.ab" + suffix), Path.Combine(f.Remote, "vupdates", "5", "1.ab" + suffix));
        }
        f.Start();
        Assert.Null(f.LoadConfig(true));
        var table = ResLoader.assetbundlePathDictionary;

        var error = f.LoadConfig(false);

        Assert.Equal(path == "diff" ? "diff error" : "config error", error);
        // The signed line names the versions, which is how old files under a new number are
        // noticed. For a diff both ends are named, here 1 and 2 against the requested 1 and 5.
        var signed = path == "diff" ? "it is signed as diff 1 2, not as the diff 1 5 asked for" : "it is signed as catalogue 2, not as the catalogue 5 asked for";
        Assert.Contains(f.warnings, w => w.StartsWith("refused ") && w.EndsWith(signed));
        Assert.Same(table, ResLoader.assetbundlePathDictionary);
        Assert.Equal(1, ResLoader.assetbundleVersion);
        Assert.Equal(1, AssetCaching.GetVersion());
    }

    [Fact]
    public void A_signed_diff_that_adds_a_record_and_then_fails_is_rolled_back_whole()
    {
        var diff = new MemoryStream();
        using (var writer = new ByteArray(null, diff) { useLittleEndian = true })
        {
            // One added record, then one changed record the catalogue does not know, then no
            // removals. The failure comes after the first record has been taken.
            writer.WriteInt32(1);
            WriteRecord(writer, "text/added.ab");
            writer.WriteInt32(1);
            WriteRecord(writer, "text/not-in-the-catalogue.ab");
            writer.WriteInt32(0);
        }
        // Catalogue files are served as LZMA containers, so the handmade diff is packed the same
        // way.
        File.WriteAllBytes(Path.Combine(f.Remote, "vupdates", "2", "1.ab"), Lzma.Encode(diff.ToArray()));
        // Signed after writing and with the true versions, so the diff passes the signature check
        // and fails only while being applied.
        f.Sign("vupdates/2/1.ab", CatalogueSignature.DiffLine(1, 2));
        f.Start();
        Assert.Null(f.LoadConfig(true));
        var stored = File.ReadAllBytes(Path.Combine(f.data, ResLoader.assetbundlePathConfigName));

        Assert.StartsWith("写入配置数据失败:", f.LoadConfig(false));

        Assert.False(ResLoader.Exist("text/added.txt"));
        // The table in use must be the backup itself, not a copy that merely looks like it.
        Assert.Same(ResLoader.assetbundlePathDictionaryBackup, ResLoader.assetbundlePathDictionary);
        Assert.Equal(stored, File.ReadAllBytes(Path.Combine(f.data, ResLoader.assetbundlePathConfigName)));
        Assert.Equal(1, AssetCaching.GetVersion());
    }

    /// <summary>
    /// Writes one record in the catalogue's field order: url, hash, size, tag and dependency count.
    /// Tag 2 means raw and not downloaded.
    /// </summary>
    static void WriteRecord(ByteArray writer, string url)
    {
        writer.WriteString(url);
        writer.WriteString("0123");
        writer.WriteInt32(4);
        writer.WriteByte(2);
        writer.WriteByte(0);
    }

    [Fact]
    public void A_failing_version_file_rolls_back_with_the_error_and_url()
    {
        f.Start();
        Assert.Null(f.LoadConfig(true));
        // The fault is added after the local load and matches only the version file, so the update
        // fails at its first number.
        f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500"));
        var error = f.LoadConfig(false);
        Assert.NotNull(error);
        Assert.Contains("500", error);
        // The error carries the full address, including the query that is appended to it.
        Assert.Contains("  url:" + AssetCaching.remoteAssetBundleRoot + "/version.txt?v=", error);
        Assert.Equal(1, ResLoader.assetbundleVersion);
    }

    /// <summary>
    /// Separates a file that does not arrive from one that arrives but cannot be accepted. The
    /// first leads on to the full catalogue; the second ends the update and leaves the local state
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("cut", "diff")]
    [InlineData("signature", "diff")]
    [InlineData("signature", "full")]
    [InlineData("foreign", "diff")]
    [InlineData("foreign", "full")]
    [InlineData("corrupt", "full")]
    public void A_damaged_or_unsigned_catalogue_is_refused_and_the_local_one_stays(string fault, string path)
    {
        // Removing the diff is what forces the update onto the full catalogue.
        if (path == "full") File.Delete(Path.Combine(f.Remote, "vupdates", "2", "1.ab"));
        var file = path == "diff" ? Path.Combine(f.Remote, "vupdates", "2", "1.ab") : Path.Combine(f.Remote, "assetbundleconfiglist_2.ab");
        switch (fault)
        {
            case "cut": f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Cut, (path == "diff" ? "*/vupdates/*" : "*/assetbundleconfiglist_2.ab") + "=10")); break;
            case "corrupt": f.server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*/assetbundleconfiglist_2.ab")); break;
            // Seventy zero bytes stand where a signature belongs, so the file exists but proves
            // nothing.
            case "signature": File.WriteAllBytes(file + ".sig", new byte[70]); break;
            case "foreign":
                using (var other = Signer.LoadOrCreate(Path.Combine(f.output, "other.pem")))
                    File.WriteAllBytes(file + ".sig", other.SignatureFile(path == "diff" ? CatalogueSignature.DiffLine(1, 2) : CatalogueSignature.CatalogueLine(2), File.ReadAllBytes(file)));
                break;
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
        // A refused diff ends with "diff error" and is not replaced by the full catalogue, unlike
        // one that was cut off.
        Assert.Equal(path == "diff" ? "diff error" : "config error", error);
        Assert.Same(before, ResLoader.assetbundlePathDictionary);
        Assert.Equal(1, ResLoader.assetbundleVersion);
        Assert.Equal(1, AssetCaching.GetVersion());
        if (fault == "signature") Assert.Contains(f.warnings, w => w.Contains("refused") || w.Contains("signature"));
        if (fault == "foreign") Assert.Contains(f.warnings, w => w.StartsWith("refused ") && w.EndsWith("the signature does not match"));
    }

    [Fact]
    public void A_damaged_local_catalogue_is_reported()
    {
        f.Start();
        // The bytes give format version 2 and then only two of the four bytes of the record count.
        File.WriteAllBytes(Path.Combine(f.data, ResLoader.assetbundlePathConfigName), new byte[] { 2, 0, 0, 0, 9, 0 });
        Assert.Equal("本地配置文件被破坏或者不完整", f.LoadConfig(true));
        File.Delete(Path.Combine(f.data, ResLoader.assetbundlePathConfigName));
        // A missing catalogue has its own error, so it can be told apart from a damaged one.
        Assert.Equal("onlyFromCache break", f.LoadConfig(true));
    }
}
