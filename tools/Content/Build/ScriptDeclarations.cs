namespace Content.Build;

/// <summary>The TypeScript declarations of the script API ("vyn.d.ts"), written beside the game's scripts from the host
/// this tool is built with, so that the script compiler and the author's editor see what the scripts can reach.</summary>
public static class ScriptDeclarations
{
    public const string FileName = "vyn.d.ts";

    /// <summary>Writes the file into <paramref name="folder"/> unless it already says the same (so a watcher of the
    /// folder sees no change); the text goes beside it first and is moved in place.</summary>
    public static string WriteInto(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (File.Exists(path) && File.ReadAllText(path) == Vyn.ScriptApi.Declarations) return path;
        Directory.CreateDirectory(folder);
        // A leading point keeps the half-written file out of any build listing the folder meanwhile.
        var temp = Path.Combine(folder, "." + FileName + "." + Guid.NewGuid().ToString("N"));
        File.WriteAllText(temp, Vyn.ScriptApi.Declarations);
        File.Move(temp, path, overwrite: true);
        return path;
    }
}
