/*
 * Compares builds that reuse an earlier output folder with builds into an empty one. Each test
 * copies the repository's game into a temporary folder, builds it into one output several times
 * with a change between, then builds the same content into a clean output and compares the
 * published folders. The build log shows which parts were reused. Both outputs share one key, and
 * the clean one first receives a copy of the other's history, because the diffs depend on it.
 */
using System.Security.Cryptography;
using System.Text;
using Content.Build;
using Host.Resources;
using TestSupport;

namespace Content.Tests;

/// <summary>A build that takes what it can from the last one publishes what a clean build of the same content
/// publishes, byte for byte (signatures: over the same bytes, by the same key).</summary>
public class IncrementalBuildTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("incremental").FullName;
    readonly string game;
    readonly string key;

    public IncrementalBuildTests()
    {
        game = Path.Combine(root, "game");
        Copy(Repository.PathOf("game"), game);
        // The key lies outside the output folders, so that every build here signs with the same
        // one.
        key = Path.Combine(root, "catalogue.pem");
    }

    public void Dispose()
    {
        Host.Util.HostStatics.Reset();
        Directory.Delete(root, true);
    }

    static void Copy(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            // File.Copy refuses to overwrite, so the target folder must not hold any of these
            // files yet.
            File.Copy(file, target);
        }
    }

    /// <summary>
    /// Returns the log, because that is where reuse becomes visible: "unchanged, compiled before"
    /// for the scripts and "unchanged, painted before" for a map. MapScale is the same for all
    /// builds, as outputs of different scales could not be compared.
    /// </summary>
    string Build(string output)
    {
        var log = new StringWriter();
        using var signer = Signer.LoadOrCreate(key);
        new ContentBuilder(game, output, ContentManifest.Load(game), log) { MapScale = 0.25 }.Build(signer);
        return log.ToString();
    }

    /// <summary>
    /// Replace returns the text as it was when it finds nothing, so the patterns used in Change
    /// must match the game's files exactly, spaces included.
    /// </summary>
    void Edit(string rel, Func<string, string> change) =>
        File.WriteAllText(Path.Combine(game, rel), change(File.ReadAllText(Path.Combine(game, rel))));

    const string Extra = "scripts/game/extra.ts";

    void Change(string change)
    {
        switch (change)
        {
            case "a script edited": Edit("scripts/game/hud.ts", s => s + "\nexport const edited = 1;\n"); break;
            case "a script added": File.WriteAllText(Path.Combine(game, Extra), "export const extra = 2;\n"); break;
            case "a script removed": File.Delete(Path.Combine(game, Extra)); break;
            // Puts a 1 in front of the number, so a seed of 42 would become 142: still valid JSON,
            // and a different value.
            case "a map's description edited": Edit("maps/2/map.gen.json", s => s.Replace("\"seed\": ", "\"seed\": 1")); break;
            case "a map's tile settings edited": Edit("maps/1/tiles.json", s => s.Replace("\"quality\": 80", "\"quality\": 60")); break;
            // A mistyped case name fails the test instead of passing as a build without a change.
            default: throw new ArgumentException(change);
        }
    }

    [Theory]
    [InlineData("a script edited")]
    [InlineData("a script added")]
    [InlineData("a script removed")]
    [InlineData("a map's description edited")]
    [InlineData("a map's tile settings edited")]
    public void A_build_after_a_change_publishes_what_a_clean_build_does(string change)
    {
        // The extra script has to be there for the first builds. File.Delete is silent about a
        // missing file, so otherwise nothing would be removed.
        if (change == "a script removed") Change("a script added");
        var kept = Path.Combine(root, "kept");
        Build(kept);
        // A second build of the same content proves that the cache is in use; without it the
        // comparison below would only set two full builds side by side.
        var unchanged = Build(kept);
        Assert.Contains("unchanged, compiled before", unchanged);
        Assert.Contains("maps/1: unchanged, painted before", unchanged);

        Change(change);
        var again = Build(kept);
        var clean = Path.Combine(root, "clean");
        // A clean build with the same history, so that its diffs start from the same catalogues.
        Copy(Path.Combine(kept, "history"), Path.Combine(clean, "history"));
        Build(clean);

        AssertSamePublished(clean, kept);
        // A script has no influence on the maps, so they must not be painted again; likewise an
        // edit to map 2 must leave map 1 in the cache.
        if (change.StartsWith("a script"))
            Assert.Contains("maps/2: unchanged, painted before", again);
        if (change == "a map's description edited")
            Assert.Contains("maps/1: unchanged, painted before", again);
    }

    [Fact]
    public void A_failed_build_keeps_the_cache_and_the_next_good_one_compiles_again()
    {
        var output = Path.Combine(root, "out");
        Build(output);
        var hud = File.ReadAllText(Path.Combine(game, "scripts/game/hud.ts"));
        Edit("scripts/game/hud.ts", s => s + "\nconst broken: number = 'text';\n");
        Assert.Throws<InvalidDataException>(() => Build(output));
        // Restores the exact text of the last good build, so only the failed attempt lies between
        // the two.
        File.WriteAllText(Path.Combine(game, "scripts/game/hud.ts"), hud);
        var log = Build(output);
        // The scripts equal those compiled at first, yet they must be compiled again: a failed
        // compile leaves no result to reuse. The painted maps are not affected and stay cached.
        Assert.DoesNotContain("unchanged, compiled before", log);
        Assert.Contains("maps/2: unchanged, painted before", log);
        var clean = Path.Combine(root, "clean");
        Copy(Path.Combine(output, "history"), Path.Combine(clean, "history"));
        Build(clean);
        AssertSamePublished(clean, output);
    }

    /// <summary>
    /// Compares the three published folders file by file; whatever else lies in an output, such as
    /// cached work, is left out. Names must match first, which makes the lookups in got below
    /// succeed.
    /// </summary>
    static void AssertSamePublished(string expected, string actual)
    {
        foreach (var folder in new[] { "shipped", "remote", "history" })
        {
            var want = Files(Path.Combine(expected, folder));
            var got = Files(Path.Combine(actual, folder));
            Assert.Equal(want.Keys, got.Keys);
            using var publicKey = ECDsa.Create();
            // The key comes from the expected build but checks the actual build's signatures, so
            // this also proves that both were signed by one key.
            publicKey.ImportFromPem(File.ReadAllText(Path.Combine(expected, "shipped", CatalogueSignature.PublicKeyFile)));
            foreach (var (name, bytes) in want)
            {
                if (!name.EndsWith(CatalogueSignature.Suffix, StringComparison.Ordinal))
                {
                    Assert.True(bytes.AsSpan().SequenceEqual(got[name]), $"{folder}/{name} differs");
                    continue;
                }
                // Signatures are made afresh each time; what matters is that they sign the same line and bytes.
                var signed = want[name[..^CatalogueSignature.Suffix.Length]];
                // Splits the signature file at its first line break. The two lines are asserted
                // equal next, so the same end index holds for the actual file too.
                int end = Array.IndexOf(bytes, (byte)'\n');
                Assert.Equal(Encoding.ASCII.GetString(bytes, 0, end), Encoding.ASCII.GetString(got[name], 0, Array.IndexOf(got[name], (byte)'\n')));
                var line = Encoding.ASCII.GetString(bytes, 0, end);
                // Verifies the actual signature over the expected file's bytes, which ties the two
                // builds together although the signature bytes differ.
                Assert.True(publicKey.VerifyData(CatalogueSignature.SignedBytes(line, signed), got[name][(end + 1)..], HashAlgorithmName.SHA256,
                    DSASignatureFormat.Rfc3279DerSequence), $"{folder}/{name} does not sign the same bytes");
            }
        }
    }

    /// <summary>
    /// Keys are relative paths with forward slashes in ordinal order, so both key sequences can be
    /// compared directly on any platform.
    /// </summary>
    static SortedDictionary<string, byte[]> Files(string folder) =>
        new(Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .ToDictionary(f => Path.GetRelativePath(folder, f).Replace('\\', '/'), File.ReadAllBytes), StringComparer.Ordinal);
}
