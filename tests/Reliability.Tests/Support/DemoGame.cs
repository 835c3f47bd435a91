using Content.Build;

namespace Reliability.Tests.Support;

/// <summary>The demo game of the repository built by the content tool into a temporary folder: the shipped
/// files, the remote folder to serve, and data folders for runs of the application.</summary>
public sealed class DemoGame : IDisposable
{
    public readonly string root = Directory.CreateTempSubdirectory("demo").FullName;
    public readonly string output;

    /// <param name="alsoBuiltin">Folders to ship in the package besides those the demo ships.</param>
    public DemoGame(params string[] alsoBuiltin)
    {
        output = Path.Combine(root, "out");
        var game = Path.Combine(RepoRoot, "game");
        using var signer = Signer.LoadOrCreate(Key);
        var manifest = ContentManifest.Load(game);
        manifest.builtin.AddRange(alsoBuiltin);
        new ContentBuilder(game, output, manifest, TextWriter.Null).Build(signer);
    }

    /// <summary>The publisher's private key that signed the build.</summary>
    public string Key => Path.Combine(output, "keys", "k.pem");
    public string Shipped => Path.Combine(output, "shipped");
    public string Remote => Path.Combine(output, "remote");
    public string Published => Path.Combine(Remote, "assets", "android");

    /// <summary>A new, empty data folder: a first start.</summary>
    public string NewDataFolder() => Directory.CreateDirectory(Path.Combine(root, "data-" + Guid.NewGuid().ToString("N")[..8])).FullName;

    public static string RepoRoot { get; } = FindRepoRoot();

    static string FindRepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    public void Dispose()
    {
        try { Directory.Delete(root, true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
