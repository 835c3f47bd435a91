using Content.Build;
using Engine;

namespace Fuzz;

/// <summary>Two builds of the demo game by the content tool into one output folder, the second with an entry
/// changed, one added and one removed, so that the published diff has every section.</summary>
public sealed class SeedFiles : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("fuzz-seeds").FullName;

    public SeedFiles(string gameFolder)
    {
        var game = Path.Combine(root, "game");
        CopyFolder(gameFolder, game);
        output = Path.Combine(root, "out");
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem"));
        Build(game, 1, signer);
        var view = Path.Combine(game, "ui", "LoadingView.prefab");
        File.WriteAllText(view, File.ReadAllText(view).Replace("\"name\"", " \"name\""));
        File.WriteAllText(Path.Combine(game, "added.txt"), "an entry of the second version");
        foreach (var png in Directory.GetFiles(Path.Combine(game, "images"), "icon.png")) File.Delete(png);
        Build(game, 2, signer);
    }

    public readonly string output;
    /// <summary>The published files delivered as they are (map tiles and data), which are no LZMA containers.</summary>
    readonly HashSet<string> rawFiles = new(StringComparer.Ordinal);
    public string Shipped => Path.Combine(output, "shipped");
    public string Published => Path.Combine(output, "remote", "assets", "android");

    void Build(string game, int version, Signer signer)
    {
        var manifest = ContentManifest.Load(game);
        manifest.version = version;
        manifest.packageVersion = 1;
        foreach (var plan in new ContentBuilder(game, output, manifest, TextWriter.Null).Build(signer))
            if (plan.raw) rawFiles.Add(Host.Resources.AssetCaching.AppendHash(plan.name, plan.hash));
    }

    public IEnumerable<string> PublishedFiles(string pattern) =>
        Directory.EnumerateFiles(Published, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal);

    /// <summary>Every bundle as the cache stores it: the shipped ones and the published ones decoded.</summary>
    public IEnumerable<byte[]> Bundles()
    {
        foreach (var f in Directory.EnumerateFiles(Shipped, "*.ab", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            if (!f.EndsWith("assetbundleconfiglist.ab", StringComparison.Ordinal)) yield return File.ReadAllBytes(f);
        foreach (var f in PublishedFiles("*_*.ab"))
            if (!Path.GetFileName(f).StartsWith("assetbundleconfiglist", StringComparison.Ordinal)
                && !rawFiles.Contains(Path.GetRelativePath(Published, f).Replace('\\', '/')))
                yield return Lzma.DecodeContainer(File.ReadAllBytes(f));
    }

    internal static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)), true);
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
    }
}
