/*
 * Searches the library's source text for files that import an engine's namespace from outside that
 * engine's folder, so the sources must lie above the folder the tests run from.
 */
namespace Vyn.Tests;

/// <summary>Each engine stays in its own part of the library, so that either can change or go without the other.</summary>
public class LayoutTests
{
    [Theory]
    [InlineData("Jint", "Jint")]
    [InlineData("ClearScript", "V8")]
    public void Only_its_own_part_of_the_library_uses_an_engine(string engine, string part)
    {
        string root = Path.Combine(Repository(), "src", "Vyn");
        // Build output is skipped. The first segment of the relative path names the part, so
        // V8/A.cs belongs to V8, while a file directly in the root belongs to neither engine.
        var strays = Directory.GetFiles(root, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}") && !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}"))
            .Where(f => Path.GetRelativePath(root, f).Split(Path.DirectorySeparatorChar)[0] != part)
            .Where(f => File.ReadLines(f).Any(l => l.StartsWith("using " + engine) || l.StartsWith("using Microsoft." + engine)))
            .Select(f => Path.GetRelativePath(root, f));
        Assert.Empty(strays);
    }

    static string Repository()
    {
        // Climbs until a folder holds the solution file; above the drive's root Parent is null,
        // which ends the loop.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "GameHost.slnx"))) return dir.FullName;
        }
        throw new DirectoryNotFoundException("the repository root was not found above " + AppContext.BaseDirectory);
    }
}
