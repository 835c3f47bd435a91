/*
 * Turns the arguments of "content build" into one run of ContentBuilder. Parsing only collects
 * values; the folder check, the manifest and the version rules follow once all arguments are read,
 * so option order does not matter. Values given on the command line replace those of the manifest
 * before the builder sees it. Bad input leaves as an exception, and the only value returned is 0.
 */
using Content.Generate;

namespace Content.Build;

/// <summary>"content build": builds the shipped files and the remote folder from a content folder.</summary>
public static class BuildCommand
{
    public const string Usage = """
        usage: content build DIR [options]

        Builds from the content folder DIR (see tools/Content/README.md for its conventions):
          OUT/shipped   the files shipped with the game (built-in index, package catalogue, built-in bundles)
          OUT/remote    the folder to put on the web server (bundles, catalogue, diffs, version files)
          OUT/history   earlier catalogues, from which diffs to the new version are made
          OUT/keys      the signing key, when none is given

          --out OUT              output folder (default: out/content)
          --version N            remote catalogue version (default: from content.json)
          --next-version         remote catalogue version one above the newest in OUT/history (at least the
                                 one from content.json)
          --package-version N    version of the catalogue shipped in the package (default: from content.json)
          --key FILE             private signing key (PEM); made when missing (default: OUT/keys/catalogue.pem)
          --map-scale F          paint generated maps at F (above 0, at most 1) of their size, for quick test
                                 builds (default: CONTENT_MAP_SCALE, else 1)
        """;

    public static int Run(string[] args)
    {
        string? dir = null, output = null, key = null;
        int? version = null, packageVersion = null;
        double? mapScale = null;
        bool nextVersion = false;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Taking a value moves the loop's own index, so the loop does not see it again: for
            // "--out x DIR", i goes from 0 to 1 here and the next round reads DIR. The next
            // argument is taken even when it starts with a dash.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            int Number() => int.TryParse(Value(), out var n) && n >= 0 ? n : throw new ArgumentException($"{a} needs a number");
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--out": output = Value(); break;
                case "--key": key = Value(); break;
                case "--version": version = Number(); break;
                case "--package-version": packageVersion = Number(); break;
                case "--next-version": nextVersion = true; break;
                case "--map-scale":
                    // The invariant culture makes "0.5" parse alike on every machine; NaN parses
                    // but fails both comparisons.
                    mapScale = double.TryParse(Value(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && f > 0 && f <= 1
                        ? f : throw new ArgumentException($"{a} needs a number above 0 and at most 1");
                    break;
                default:
                    // A second folder is refused like an unknown option, so a stray word cannot
                    // silently replace DIR.
                    if (a.StartsWith('-') || dir != null) throw new ArgumentException($"unexpected '{a}'");
                    dir = a;
                    break;
            }
        }
        if (dir == null) throw new ArgumentException("build needs the content folder");
        if (!Directory.Exists(dir)) throw new DirectoryNotFoundException($"no content folder {dir}");
        output ??= Path.Combine("out", "content");
        var manifest = ContentManifest.Load(dir);
        if (version != null && nextVersion) throw new ArgumentException("--version and --next-version do not go together");
        if (version != null) manifest.version = version.Value;
        // With 7.bytes as the newest history file and version 3 in content.json, this gives 8.
        if (nextVersion) manifest.version = ContentBuilder.NextVersion(output, manifest.version);
        // Must be set before the builder is made, whose constructor refuses a package version
        // above the remote one.
        if (packageVersion != null) manifest.packageVersion = packageVersion.Value;
        using var signer = Signer.LoadOrCreate(key ?? Path.Combine(output, "keys", "catalogue.pem"));
        new ContentBuilder(dir, output, manifest, Console.Out) { MapScale = mapScale ?? MapGenerator.ScaleFromEnvironment() }.Build(signer);
        return 0;
    }
}
