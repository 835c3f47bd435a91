/*
 * Runs whole content builds on a small folder and compares the returned bundle plans, and the
 * files written to disk, with what a client expects. The constructor writes that folder afresh for
 * each test case; a test changes it through Write or UseTypeScript, and Build then loads
 * content.json again and runs the builder. Faulty content has to end in an InvalidDataException
 * that names the file. Published files are read back with the host's own readers, such as
 * AssetBundle, AssetCaching and Lzma, and Dispose resets the host's static state before it deletes
 * the folder.
 */
using System.Security.Cryptography;
using Content.Build;
using Engine;
using Host.Resources;

namespace Content.Tests;

public class ContentBuilderTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("build").FullName;
    readonly string content;
    readonly string output;

    public ContentBuilderTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        output = Path.Combine(root, "out");
        // The tests read these settings back: version 5 names the catalogue and the diffs,
        // packageVersion 4 is a second version to publish a diff from, and the builtin and raw
        // entries are path prefixes that mark whole folders.
        Write("content.json", """{ "version": 5, "packageVersion": 4, "builtin": ["ui/"], "raw": ["maps/"], "shipped": ["art/splashscreen.jpg"], "channel": "7", "underReview": ["1.2.0"] }""");
        // The texture's asset path is the only link between the two resources; the dependency of
        // ui/main.ab on images/icon.ab comes from it.
        Write("ui/Main.prefab", """{ "name": "Main", "rect": {}, "components": [ { "type": "TextureImage", "texture": { "asset": "images/Icon.png" } } ] }""");
        Directory.CreateDirectory(Path.Combine(content, "images"));
        // The icon has to be a picture that decodes, since a png holding plain text stops the
        // build, as the images/fake.png case shows.
        File.WriteAllBytes(Path.Combine(content, "images", "Icon.png"), Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg=="));
        Write("maps/m1/t0.bytes", "tile");
        Write("tsbytes/root.js", "require('vyn/innerobjects');");
        Write("tsbytes/vyn/innerobjects.js", "// vectors");
        Write("tsbytes/vyn/more.js", "// more");
        Write("tsbytes/game.d.ts", "declare const x: number;");
        Write("art/splashscreen.jpg", "not really a jpeg");
    }

    public void Dispose()
    {
        // Static state outlives the test instance, so without this reset one test's host settings
        // would reach the next.
        Host.Util.HostStatics.Reset();
        Directory.Delete(root, true);
    }

    void Write(string rel, string text)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    /// <summary>
    /// The manifest is loaded on each call, so a content.json rewritten between two builds takes
    /// effect. The builder is handed out for its folder properties, and the signer is disposed
    /// before the caller reads any result.
    /// </summary>
    IReadOnlyList<BundlePlan> Build(out ContentBuilder builder)
    {
        builder = new ContentBuilder(content, output, ContentManifest.Load(content), TextWriter.Null);
        // The key file lies under output, so a second build in the same test signs with the key of
        // the first.
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        return builder.Build(signer);
    }

    /// <summary>
    /// Turns the folder into a TypeScript project whose main module is given by the test. Call it
    /// before Build, as it replaces files the constructor wrote.
    /// </summary>
    void UseTypeScript(string main)
    {
        // src/root.ts compiles to the tsbytes/root entry, which this script would otherwise claim
        // as well.
        File.Delete(Path.Combine(content, "tsbytes", "root.js"));
        // The new content.json has no shipped list, so this file would count as ordinary content,
        // and its text is no picture.
        File.Delete(Path.Combine(content, "art", "splashscreen.jpg"));
        Write("content.json", """{ "typescript": "src" }""");
        Write("src/tsconfig.json", """{ "compilerOptions": { "strict": true, "target": "es2020", "module": "commonjs", "lib": ["es2020"], "types": [], "rootDir": "." } }""");
        Write("src/root.ts", "import { hello } from './game/main';\nhello();\n");
        Write("src/game/main.ts", main);
    }

    [Fact]
    public void TypeScript_sources_are_compiled_into_the_script_bundles_and_are_no_resources_themselves()
    {
        UseTypeScript("export function hello(): string { return 'hi'; }\n");
        var plans = Build(out var builder).ToDictionary(p => p.name);
        // Scripts in a folder under tsbytes share one bundle named after that folder, while
        // root.ts at the top gets a bundle of its own. The list is compared whole, so a
        // declaration file or a second script in the bundle would fail here.
        Assert.Equal(["assets/assetsources/tsbytes/game/main.bytes"], plans["tsbytes/game.ab"].objects.Select(o => o.objectName));
        Assert.Contains("tsbytes/root.ab", plans.Keys);
        Assert.DoesNotContain(plans.Keys, k => k.StartsWith("src/"));
        var bundle = AssetBundle.LoadFromMemory(plans["tsbytes/game.ab"].content!)!;
        var script = bundle.LoadAsset<TextAsset>("assets/assetsources/tsbytes/game/main.bytes")!;
        Assert.Contains("exports.hello = hello;", script.text);
        // Compiling must leave no JavaScript beside the sources, where a later build could pick it
        // up as content.
        Assert.False(File.Exists(Path.Combine(content, "src", "game", "main.js")));
    }

    [Fact]
    public void Each_compiled_script_carries_its_source_map_with_the_TypeScript_inline()
    {
        const string main = "// a comment line\nexport function hello(): string { return 'hi'; }\n";
        UseTypeScript(main);
        var plans = Build(out _).ToDictionary(p => p.name);
        var bundle = AssetBundle.LoadFromMemory(plans["tsbytes/game.ab"].content!)!;
        string script = bundle.LoadAsset<TextAsset>("assets/assetsources/tsbytes/game/main.bytes")!.text;
        const string inline = "//# sourceMappingURL=data:application/json;base64,";
        Assert.Contains(inline, script);
        // Takes everything after the last marker, so the map has to be the last thing in the
        // script; Trim drops a closing line break that is not part of the base64 text.
        var json = System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(script[(script.LastIndexOf(inline) + inline.Length)..].Trim()));
        using var map = System.Text.Json.JsonDocument.Parse(json);
        // The source path is relative to the TypeScript folder, without the src prefix, and the
        // sourcesContent entry must equal the written text, comment line included.
        Assert.Equal("game/main.ts", map.RootElement.GetProperty("sources")[0].GetString());
        Assert.Equal(main, map.RootElement.GetProperty("sourcesContent")[0].GetString());
        Assert.Equal("/", map.RootElement.GetProperty("sourceRoot").GetString());
        Assert.Empty(Directory.GetFiles(output, "*.map", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_type_error_stops_the_build_with_the_compilers_report()
    {
        UseTypeScript("export function hello(): string { return 42; }\n");
        var e = Assert.Throws<InvalidDataException>(() => Build(out _));
        Assert.Contains("the scripts do not compile", e.Message);
        // The line number is fixed because the fault is on the first line; the column is left
        // open, so only the file, the line and the error code are pinned.
        Assert.Matches(@"game/main\.ts\(1,\d+\): error TS2322", e.Message);
    }

    /// <summary>
    /// Each string reads "file=named path". The second case is a cycle of length one and has its
    /// own message, which names the lower-case bundle instead of listing a chain.
    /// </summary>
    [Theory]
    [InlineData(new[] { "ui/A.prefab=ui/B.prefab", "ui/B.prefab=ui/A.prefab" },
        "dependency cycle: ui/A.prefab -> ui/B.prefab -> ui/A.prefab; a bundle on it could never load")]
    [InlineData(new[] { "ui/Self.prefab=ui/Self.prefab" },
        "ui/Self.prefab names its own path: the bundle ui/self.ab would depend on itself")]
    [InlineData(new[] { "fx/x.prefab=fx/y.prefab", "fx/y.prefab=fx/z.mat", "fx/z.mat=fx/x.prefab" },
        "dependency cycle: fx/x.prefab -> fx/y.prefab -> fx/z.mat -> fx/x.prefab; a bundle on it could never load")]
    public void A_dependency_cycle_stops_the_build_naming_every_file_on_it(string[] files, string expected)
    {
        foreach (var file in files)
        {
            var (path, names) = (file[..file.IndexOf('=')], file[(file.IndexOf('=') + 1)..]);
            // A reference is just a string that equals a content path: a material carries it in
            // shader, a prefab in name. In the third case y.prefab names z.mat, whose shader names
            // x.prefab, which closes the ring across both kinds of file.
            Write(path, path.EndsWith(".mat") ? $$"""{ "shader": "{{names}}" }""" : $$"""{ "name": "{{names}}" }""");
        }
        var e = Assert.Throws<InvalidDataException>(() => Build(out _));
        // The whole message is compared, so the file the chain starts from is part of the
        // contract: the first one in path order in these cases.
        Assert.Equal(expected, e.Message);
    }

    [Fact]
    public void Resources_scripts_and_raw_files_become_catalogue_entries_with_their_dependencies()
    {
        var plans = Build(out _).ToDictionary(p => p.name);
        // The list is complete, so it also proves what makes no entry: game.d.ts, the shipped jpg
        // and content.json itself. Entry names are lower case, as Icon.png becomes images/icon.ab.
        Assert.Equal(new[] { "images/icon.ab", "maps/m1/t0.ab", "tsbytes/root.ab", "tsbytes/vyn.ab", "ui/main.ab" }, plans.Keys.Order());
        Assert.Equal(new[] { "images/icon.ab" }, plans["ui/main.ab"].dependencies);
        Assert.True(plans["maps/m1/t0.ab"].raw);
        Assert.True(plans["ui/main.ab"].builtin);
        Assert.Equal(new[] { "assets/assetsources/tsbytes/vyn/innerobjects.bytes", "assets/assetsources/tsbytes/vyn/more.bytes" },
            plans["tsbytes/vyn.ab"].objects.Select(o => o.objectName));
        // The hash covers the delivered bytes, meaning the compressed container for ordinary
        // bundles, so a download can be checked before it is unpacked.
        foreach (var p in plans.Values)
            Assert.Equal(Convert.ToHexStringLower(SHA256.HashData(p.delivered)), p.hash);
    }

    [Fact]
    public void The_remote_folder_holds_hashed_containers_the_signed_catalogue_and_version_files()
    {
        var plans = Build(out var b);
        var remote = Path.Combine(b.RemoteFolder, "assets", "android");
        foreach (var p in plans)
        {
            var file = File.ReadAllBytes(Path.Combine(remote, AssetCaching.AppendHash(p.name, p.hash)));
            Assert.Equal(p.delivered, file);
            // Raw entries are published as they are; the others are wrapped in an LZMA container
            // that must unpack to the plan's content.
            Assert.Equal(p.content, p.raw ? file : Lzma.DecodeContainer(file));
        }
        Assert.Equal("5", File.ReadAllText(Path.Combine(remote, "version.txt")));
        Assert.Equal("1.2.0", File.ReadAllText(Path.Combine(remote, "tishen.txt")));

        var catalogueFile = File.ReadAllBytes(Path.Combine(remote, "assetbundleconfiglist_5.ab"));
        var table = AssetCaching.ReadABConfigData(Lzma.DecodeContainer(catalogueFile), null)!;
        Assert.Equal(plans.Count, table.Count);
        Assert.Equal(plans.Single(p => p.name == "ui/main.ab").hash, table["ui/main.ab"].hashCode);

        using var key = ECDsa.Create();
        // The public key comes from the shipped folder, since that is where an installed client
        // has it from before any download.
        key.ImportFromPem(File.ReadAllText(Path.Combine(b.ShippedFolder, CatalogueSignature.PublicKeyFile)));
        // Each signature names what it signs, for which version, and covers that line with the file.
        foreach (var (file, line) in new[] { ("assetbundleconfiglist_5.ab", "catalogue 5"), ("tishen.txt", "review 5") })
        {
            var sig = File.ReadAllBytes(Path.Combine(remote, file + CatalogueSignature.Suffix));
            // A signature file is one ASCII line, a line break, then the DER signature. For
            // "catalogue 5" the line takes 11 bytes, so the signature starts at index 12.
            Assert.Equal(line + "\n", System.Text.Encoding.ASCII.GetString(sig, 0, line.Length + 1));
            var signedBytes = CatalogueSignature.SignedBytes(line, File.ReadAllBytes(Path.Combine(remote, file)));
            Assert.True(key.VerifyData(signedBytes, sig[(line.Length + 1)..], HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));
        }
        Assert.False(File.Exists(Path.Combine(b.RemoteFolder, "keys", "catalogue.pem")));
        // The predicate accepts everything, so this demands that no pem file at all lies in the
        // remote folder, whatever its name.
        Assert.DoesNotContain(Directory.GetFiles(b.RemoteFolder, "*.pem", SearchOption.AllDirectories), _ => true);
    }

    [Fact]
    public void The_shipped_folder_holds_the_index_the_package_catalogue_and_built_in_bundles()
    {
        var plans = Build(out var b);
        var shipped = b.ShippedFolder;
        Assert.Equal("7", File.ReadAllText(Path.Combine(shipped, "cconfig.txt")));
        // The shipped file lands at the top of the folder; its art/ directory is dropped.
        Assert.True(File.Exists(Path.Combine(shipped, "splashscreen.jpg")));
        var main = plans.Single(p => p.name == "ui/main.ab");
        // Built-in bundles are stored unpacked and without a hash in the name, unlike their remote
        // copies.
        Assert.Equal(main.content, File.ReadAllBytes(Path.Combine(shipped, "ui", "main.ab")));
        // Being built in does not spread to dependencies: ui/main.ab needs the icon, yet only
        // paths under ui/ are shipped.
        Assert.False(File.Exists(Path.Combine(shipped, "images", "icon.ab")));
        Assert.NotNull(AssetCaching.ReadABConfigData(Lzma.DecodeContainer(File.ReadAllBytes(Path.Combine(shipped, "assetbundleconfiglist.ab"))), null));
    }

    [Fact]
    public void A_later_build_publishes_diffs_from_every_earlier_version()
    {
        Build(out var b);
        // Version 6 with one file added and another removed gives the diff both kinds of change.
        // The vyn bundle itself remains, because innerobjects.js is still in it.
        Write("content.json", """{ "version": 6, "packageVersion": 4, "builtin": ["ui/"], "raw": ["maps/"], "shipped": ["art/splashscreen.jpg"] }""");
        Write("maps/m1/t1.bytes", "another tile");
        File.Delete(Path.Combine(content, "tsbytes", "vyn", "more.js"));
        Build(out b);
        var remote = Path.Combine(b.RemoteFolder, "assets", "android", "vupdates", "6");
        Assert.True(File.Exists(Path.Combine(remote, "5.ab")));
        // Version 4 was never built in this test; it gets a diff because it is the packageVersion.
        Assert.True(File.Exists(Path.Combine(remote, "4.ab")));
        // The file goes on with binary signature bytes. Latin1 maps each byte to one character, so
        // the leading line can be compared as text without a decoding error.
        Assert.StartsWith("diff 5 6\n", File.ReadAllText(Path.Combine(remote, "5.ab.sig"), System.Text.Encoding.Latin1));
        Assert.StartsWith("diff 4 6\n", File.ReadAllText(Path.Combine(remote, "4.ab.sig"), System.Text.Encoding.Latin1));

        var diff = Lzma.DecodeContainer(File.ReadAllBytes(Path.Combine(remote, "5.ab")));
        var old = AssetCaching.ReadABConfigData(File.ReadAllBytes(Path.Combine(b.HistoryFolder, "5.bytes")), null)!;
        // The data path is moved into the test's folder, and the cached paths are forgotten,
        // before the diff is applied, so that host files end up under root and go with it.
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        AssetCaching.ForgetPaths();
        // A null result means success. The table is passed by ref and holds the merged catalogue
        // afterwards, which is why old is the one searched for the new tile.
        Assert.Null(AssetCaching.ReadABConfigDataWithDiff(ref old, diff));
        Assert.True(old.ContainsKey("maps/m1/t1.ab"));
        Assert.NotEqual(File.ReadAllBytes(Path.Combine(b.HistoryFolder, "5.bytes")), File.ReadAllBytes(Path.Combine(b.HistoryFolder, "6.bytes")));
    }

    /// <summary>
    /// The first case collides because names lose their extension and case: icon.jpg and Icon.png
    /// both make images/icon.ab. The misspelled property and the unknown type must be reported with
    /// their JSON path, not only with the file.
    /// </summary>
    [Theory]
    [InlineData("images/icon.jpg", "x", "another resource already makes the entry images/icon.ab")]
    [InlineData("images/fake.png", "not a picture", "images/fake.png")]
    [InlineData("ui/Broken.prefab", "{ not json", "ui/Broken.prefab")]
    [InlineData("ui/Typo.prefab", "{ \"components\": [ { \"type\": \"TextureImage\", \"colr\": \"#FF0000\" } ] }", "ui/Typo.prefab: $.components[0].colr")]
    [InlineData("ui/Unknown.prefab", "{ \"components\": [ { \"type\": \"NoSuchWidget\" } ] }", "ui/Unknown.prefab: $.components[0].type")]
    [InlineData("ui/Missing.prefab", "{ \"rect\": {}, \"components\": [ { \"type\": \"TextureImage\", \"texture\": { \"asset\": \"images/none.png\" } } ] }", "ui/Missing.prefab")]
    public void Conflicting_or_damaged_content_is_reported_with_the_file(string rel, string text, string message)
    {
        Write(rel, text);
        var e = Assert.Throws<InvalidDataException>(() => Build(out _));
        Assert.Contains(message, e.Message);
    }
}
