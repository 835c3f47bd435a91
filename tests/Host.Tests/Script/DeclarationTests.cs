/*
 * Runs the TypeScript compiler over small scripts that reference the declarations in
 * game/tsbytes/vyn.d.ts, expecting a correct script to pass and a wrong one to be rejected.
 * RepoRoot finds the checkout, Compiler picks a tsc to run, and Check writes the script into a
 * temporary folder and returns the exit code with the output. Without a compiler the test writes a
 * note and returns, so it counts as passed with nothing checked.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Host.Tests.Script;

/// <summary>Scripts written against the generated TypeScript declarations type-check, and mistakes are caught.</summary>
public class DeclarationTests : IDisposable
{
    readonly ITestOutputHelper output;
    /// <summary>
    /// xUnit makes a new instance per test, so this folder belongs to one test, and Dispose deletes
    /// it with the script inside.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tscheck").FullName;

    public DeclarationTests(ITestOutputHelper output) => this.output = output;

    public void Dispose() => Directory.Delete(folder, true);

    static string RepoRoot()
    {
        // The tests run from a build output folder, so the search climbs parent by parent until a
        // folder holds the solution file.
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "GameHost.slnx"))) return d.FullName;
        throw new DirectoryNotFoundException("the repository root was not found");
    }

    /// <summary>The compiler scripts/setup.sh installs, else one on the PATH, else none.</summary>
    static string? Compiler(string repo)
    {
        var local = Path.Combine(repo, "out", "tools", "node_modules", ".bin", "tsc");
        if (File.Exists(local)) return local;
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "tsc"))) return Path.Combine(dir, "tsc");
        return null;
    }

    (int code, string text) Check(string tsc, string declarations, string source)
    {
        var file = Path.Combine(folder, "check.ts");
        File.WriteAllText(file, $"/// <reference path=\"{declarations}\" />\n{source}");
        var psi = new ProcessStartInfo(tsc) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--noEmit", "--strict", "--lib", "es2017,dom", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }

    [Fact]
    public void A_script_against_the_declarations_type_checks_and_a_wrong_one_does_not()
    {
        var repo = RepoRoot();
        var tsc = Compiler(repo);
        if (tsc == null)
        {
            output.WriteLine("skipped: no TypeScript compiler on this machine (scripts/setup.sh installs one when npm is there)");
            return;
        }
        var declarations = Path.Combine(repo, "game", "tsbytes", "vyn.d.ts");
        var good = Check(tsc, declarations, """
            const timer: Game.Timer = new Game.Timer("t", 100, 0, (t: Game.Timer) => console.log(t.CallCount));
            const lane: number = Game.AssetPriority.High1;
            const node = new Engine.SceneNode("n", []);
            node.SetActive(true);
            Game.FixedMessageBox.Show("?", (ok: boolean) => console.log(ok));
            """);
        Assert.True(good.code == 0, good.text);

        var bad = Check(tsc, declarations, """
            const timer = new Game.Timer(1, 2);
            const lane: number = Game.AssetPriority.Nowhere;
            """);
        Assert.NotEqual(0, bad.code);
        // The wrong constructor arguments alone could cause the non-zero exit; finding the name in
        // the output shows that the unknown priority was reported too.
        Assert.Contains("Nowhere", bad.text);
    }
}
