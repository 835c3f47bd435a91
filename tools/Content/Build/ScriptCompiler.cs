using System.Diagnostics;

namespace Content.Build;

/// <summary>Compiles the game's TypeScript sources with the TypeScript compiler, as their tsconfig.json says but into a
/// folder of the build's own, before the content is planned, each script with its source map and sources inline. A type
/// error stops the build with the compiler's report.</summary>
public static class ScriptCompiler
{
    /// <param name="buildInfo">where the compiler keeps what it needs to compile only what changed since the last
    /// time (its incremental mode); null for a whole compile</param>
    public static void Compile(string sourceFolder, string outputFolder, TextWriter log, string? buildInfo = null)
    {
        var config = Path.Combine(sourceFolder, "tsconfig.json");
        if (!File.Exists(config)) throw new InvalidDataException($"{sourceFolder}: no tsconfig.json for the game's scripts");
        var tsc = Find(sourceFolder) ?? throw new InvalidOperationException(
            $"{sourceFolder}: the TypeScript compiler (tsc) was not found; scripts/setup.sh installs it in out/tools, or set TSC");
        var psi = new ProcessStartInfo(tsc) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Each script carries its map with the sources inline, so that the bundles alone let a debugger and the host's
        // error log show the TypeScript; the root "/" makes the sources' paths those below the scripts' folder.
        foreach (var a in new[] { "-p", config, "--outDir", outputFolder, "--sourceMap", "false", "--inlineSourceMap", "--inlineSources", "--sourceRoot", "/" }) psi.ArgumentList.Add(a);
        if (buildInfo != null)
            foreach (var a in new[] { "--incremental", "--tsBuildInfoFile", buildInfo }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"{tsc} did not start");
        var said = p.StandardOutput.ReadToEndAsync();
        var complained = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        string report = (said.Result + complained.Result).Trim();
        if (p.ExitCode != 0) throw new InvalidDataException($"{config}: the scripts do not compile:\n{report}");
        log.WriteLine($"compiled the scripts of {sourceFolder}");
    }

    /// <summary>TSC from the environment, the compiler setup installs in the repository (above the sources or above
    /// this tool), or one on the PATH.</summary>
    static string? Find(string from)
    {
        if (Environment.GetEnvironmentVariable("TSC") is { Length: > 0 } named) return named;
        foreach (var start in new[] { from, AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var local = Path.Combine(dir.FullName, "out", "tools", "node_modules", ".bin", "tsc");
                if (File.Exists(local)) return local;
            }
        }
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "tsc"))) return Path.Combine(dir, "tsc");
        return null;
    }
}
