/*
 * Checks the generated TypeScript declarations, mostly by running the real tsc compiler on scripts
 * that use them and looking at its exit code. Compiler finds tsc, ScriptDeclarations.WriteInto
 * writes the declaration file and returns its path, and the test starts tsc with either a single
 * file or a project. One test needs no compiler and searches the declaration text itself. Where
 * tsc is missing, the compiler tests fail if CI is "true" and are skipped otherwise.
 */
using System.Diagnostics;

namespace Host.Tests.Script;

/// <summary>Scripts written against the generated TypeScript declarations type-check, and mistakes are caught.</summary>
public class DeclarationTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so every test gets an empty folder of its own and
    /// Dispose removes it with all that was written there.
    /// </summary>
    readonly string folder = Directory.CreateTempSubdirectory("tscheck").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>The compiler scripts/setup.sh installs, else one on the PATH, else none.</summary>
    static string? Compiler(string repo)
    {
        var local = Path.Combine(repo, "out", "tools", "node_modules", ".bin", "tsc");
        if (File.Exists(local)) return local;
        // An unset PATH counts as empty, and empty entries are passed over, so the search then
        // ends with null.
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
            if (dir.Length > 0 && File.Exists(Path.Combine(dir, "tsc"))) return Path.Combine(dir, "tsc");
        return null;
    }

    (int code, string text) Check(string tsc, string declarations, string source)
    {
        var file = Path.Combine(folder, "check.ts");
        File.WriteAllText(file, $"/// <reference path=\"{declarations}\" />\n{source}");
        var psi = new ProcessStartInfo(tsc) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Naming es2020 alone leaves out the browser library, so a name such as console has to
        // come from elsewhere, here the declarations.
        foreach (var a in new[] { "--noEmit", "--strict", "--lib", "es2020", file }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Output is read before the wait, since tsc would block on a full pipe while this side
        // waited for it to exit. The text becomes the failure message of the assertions.
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, text);
    }

    [Fact]
    public void A_script_against_the_declarations_type_checks_and_a_wrong_one_does_not()
    {
        var repo = Repository.Root;
        var tsc = Compiler(repo);
        // CI runs scripts/setup.sh, which installs the compiler: there a missing one is a fault, not a reason to skip.
        Assert.False(tsc == null && Environment.GetEnvironmentVariable("CI") == "true",
            "no TypeScript compiler in out/tools although scripts/setup.sh installs one");
        // Skip throws, so nothing below runs with a null compiler path.
        if (tsc == null) Assert.Skip("no TypeScript compiler on this machine (scripts/setup.sh installs one when npm is there)");
        var declarations = Content.Build.ScriptDeclarations.WriteInto(folder);
        var good = Check(tsc, declarations, """
            const timer: Game.Timer = new Game.Timer("t", 100, 0, (t: Game.Timer) => console.log(t.CallCount));
            const lane: number = Game.AssetPriority.High1;
            const node = new Engine.SceneNode("n", []);
            node.SetActive(true);
            Game.FixedMessageBox.Show("?", (ok: boolean) => console.log(ok));
            """);
        Assert.True(good.code == 0, good.text);

        // Holds two mistakes, wrong constructor arguments and an enum member that does not exist.
        // A failing exit code alone could have another cause, such as a bad path, so the output
        // must also name the missing member.
        var bad = Check(tsc, declarations, """
            const timer = new Game.Timer(1, 2);
            const lane: number = Game.AssetPriority.Nowhere;
            """);
        Assert.NotEqual(0, bad.code);
        Assert.Contains("Nowhere", bad.text);
    }

    [Fact]
    public void Everything_the_script_host_gives_is_declared_for_a_strict_compile_without_other_types()
    {
        var repo = Repository.Root;
        var tsc = Compiler(repo);
        Assert.False(tsc == null && Environment.GetEnvironmentVariable("CI") == "true",
            "no TypeScript compiler in out/tools although scripts/setup.sh installs one");
        if (tsc == null) Assert.Skip("no TypeScript compiler on this machine (scripts/setup.sh installs one when npm is there)");
        var config = Path.Combine(folder, "tsconfig.json");
        File.WriteAllText(config, $$"""
            { "compilerOptions": { "strict": true, "noEmit": true, "target": "es2020", "lib": ["es2020"], "types": [] },
              "files": [{{JsonString(Content.Build.ScriptDeclarations.WriteInto(folder))}},
                        {{JsonString(Path.Combine(repo, "tests", "Host.Tests", "Script", "Declarations", "surface.ts"))}}] }
            """);
        var psi = new ProcessStartInfo(tsc) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-p", config }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, text);
    }

    [Fact]
    public void The_declarations_tell_the_template_only_components_and_the_rich_text_markup()
    {
        var d = Vyn.ScriptApi.Declarations;
        // The closing quotes set the margin, so each expected line keeps four spaces of
        // indentation and must match the generated text exactly.
        Assert.Contains("""
                /**
                 * Children in equal cells, filled row by row (or column by column) from a chosen corner.
                 * In a template: "type": "Engine.UI.GridLayout".
                 */
                interface GridLayout extends Templates.LayoutGroup {
            """, d);
        Assert.Contains("        cellSize: Engine.Vector2;\n", d);
        Assert.Contains("interface LayoutGroup extends Engine.UIBehaviour {\n        padding: Engine.RectOffset;\n", d);
        Assert.Contains("interface ContentSizer extends Engine.UIBehaviour {\n        horizontalFit: \"Unconstrained\" | \"MinSize\" | \"PreferredSize\";", d);
        Assert.Contains("interface ColumnLayout extends Templates.LineLayout", d);
        // Being an interface only, GridLayout cannot be constructed by a script; a class of that
        // name would offer a constructor.
        Assert.DoesNotContain("class GridLayout", d);
        // The markup reaches the author on the class a script uses.
        var uiText = d.Substring(0, d.IndexOf("    class UIText extends", StringComparison.Ordinal));
        uiText = uiText.Substring(uiText.LastIndexOf("/**", StringComparison.Ordinal));
        foreach (var tag in new[] { "[RRGGBB]", "[-]", "[b]", "[/s]", "[c]", "[sub]", "[sup]", "[url=TARGET]", "[end]", "#smile" })
            Assert.Contains(tag, uiText);
    }

    /// <summary>
    /// Returns the path with quotes and escapes, ready to stand in the JSON as it is.
    /// </summary>
    static string JsonString(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    [Fact]
    public void The_demo_scripts_compile_in_strict_mode_against_the_declarations()
    {
        var repo = Repository.Root;
        var tsc = Compiler(repo);
        Assert.False(tsc == null && Environment.GetEnvironmentVariable("CI") == "true",
            "no TypeScript compiler in out/tools although scripts/setup.sh installs one");
        if (tsc == null) Assert.Skip("no TypeScript compiler on this machine (scripts/setup.sh installs one when npm is there)");
        // Writes into the repository, not the temporary folder, so this file stays after the test.
        Content.Build.ScriptDeclarations.WriteInto(Path.Combine(repo, "game", "tsbytes"));
        var psi = new ProcessStartInfo(tsc) { RedirectStandardOutput = true, RedirectStandardError = true };
        // Given a folder, -p takes the tsconfig.json in it, and strictness has to be set there
        // because no --strict is passed. --noEmit keeps compiled scripts out of the repository.
        foreach (var a in new[] { "-p", Path.Combine(repo, "game", "scripts"), "--noEmit" }) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd() + p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, text);
    }
}
