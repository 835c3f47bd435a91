using System.Text.RegularExpressions;
using Host.Boot;

namespace Content.Watch;

/// <summary>The first error of a failed build, published beside "version.txt" for a --dev player to show until the
/// next good build takes it away.</summary>
public static partial class BuildError
{
    /// <summary>The longest first error written; the player caps what it reads as well.</summary>
    public const int MaxLength = 400;

    public static string PathIn(string outputFolder) =>
        Path.Combine(outputFolder, "remote", "assets", "android", LiveUpdate.BuildErrorFile);

    public static void Publish(string outputFolder, string report)
    {
        var path = PathIn(outputFolder);
        if (!Directory.Exists(Path.GetDirectoryName(path))) return;
        // Written whole, then moved in: the server never hands out half a file.
        var partial = path + ".part";
        File.WriteAllText(partial, FirstError(report));
        File.Move(partial, path, overwrite: true);
    }

    public static void Clear(string outputFolder) => File.Delete(PathIn(outputFolder));

    /// <summary>The compiler's first error as file:line:column, or else the report's first line.</summary>
    public static string FirstError(string report)
    {
        var lines = report.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        foreach (var line in lines)
        {
            var m = CompilerError().Match(line);
            if (m.Success) return Cap($"{m.Groups["file"].Value}:{m.Groups["line"].Value}:{m.Groups["col"].Value}: {m.Groups["what"].Value}");
        }
        return Cap(lines.FirstOrDefault() ?? "the build failed");
    }

    static string Cap(string line) => line.Length <= MaxLength ? line : line[..(MaxLength - 1)] + "…";

    [GeneratedRegex(@"^(?<file>.+?)\((?<line>\d+),(?<col>\d+)\): (?<what>error .*)$")]
    private static partial Regex CompilerError();
}
