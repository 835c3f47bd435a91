namespace Content.Build;

/// <summary>The script step of a build that remembers the last one: sources, compiler and declarations that are
/// all as they were leave the compiled folder as it stands; changed sources are compiled by the compiler's
/// incremental mode, which writes only what they change. A source added, removed or renamed, or a changed
/// tsconfig.json, compiles everything into an emptied folder, so that no script of a source that is gone stays.</summary>
public static class CachedScripts
{
    const string StateFile = "scripts.state";
    const string BuildInfoFile = "scripts.tsbuildinfo";

    public static void Compile(string sourceFolder, string outputFolder, BuildCache cache, TextWriter log)
    {
        var files = Sources(sourceFolder);
        var names = BuildCache.Key([BuildCache.Text(Environment.GetEnvironmentVariable("TSC") ?? ""),
            BuildCache.FileOrAbsent(Path.Combine(sourceFolder, "tsconfig.json")), .. files.Select(BuildCache.Text)]);
        var inputs = BuildCache.Key([BuildCache.Text(names), BuildCache.Text(Vyn.ScriptApi.Declarations),
            .. files.Select(f => File.ReadAllBytes(Path.Combine(sourceFolder, f)))]);

        var state = cache.OwnFile(StateFile);
        var last = File.Exists(state) ? File.ReadAllLines(state) : [];
        bool compiled = Directory.Exists(outputFolder);
        if (compiled && last is [var lastNames, var lastInputs] && lastInputs == inputs && lastNames == names)
        {
            log.WriteLine($"the scripts of {sourceFolder} are unchanged, compiled before");
            return;
        }
        var buildInfo = cache.OwnFile(BuildInfoFile);
        if (!compiled || last.Length != 2 || last[0] != names)
        {
            if (Directory.Exists(outputFolder)) Directory.Delete(outputFolder, true);
            File.Delete(buildInfo);
        }
        // Until this compile succeeds, the folder is not known to match any sources.
        File.Delete(state);
        ScriptCompiler.Compile(sourceFolder, outputFolder, log, buildInfo);
        File.WriteAllLines(state, [names, inputs]);
    }

    /// <summary>Every file of the source folder but the installed packages and hidden ones, in a fixed order.</summary>
    static List<string> Sources(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(folder, f).Replace('\\', '/'))
            .Where(rel => !rel.Split('/').Any(part => part.StartsWith('.') || part == "node_modules"))
            .Order(StringComparer.Ordinal)
            .ToList();
}
