/*
 * Holds the seed files made from the repository's game folder and a temporary work folder, and
 * releases both in Dispose.
 */
namespace Fuzz.Tests;

/// <summary>The seeds of every target, built once for the tests of a class.</summary>
public sealed class Seeds : IDisposable
{
    public readonly SeedFiles files = new(Path.Combine(RepoRoot(), "game"));
    public readonly string work = Directory.CreateTempSubdirectory("fuzz-tests").FullName;

    /// <summary>
    /// Climbs from the test binaries to the nearest ancestor holding GameHost.slnx, so the depth of
    /// the build output doesn't matter.
    /// </summary>
    static string RepoRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    public void Dispose()
    {
        files.Dispose();
        Directory.Delete(work, true);
    }
}
