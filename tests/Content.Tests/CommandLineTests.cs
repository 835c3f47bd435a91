/*
 * Starts the built content.dll as a separate process and checks its exit code and output streams.
 * Each test passes its arguments to Content, which returns once the process has ended. Files a
 * test needs lie under root, a temporary directory made for it.
 */
using System.Diagnostics;

namespace Content.Tests;

/// <summary>The content command as a user runs it: a fault in the content is one line naming it and exit code 1; a
/// wrong option is exit code 2.</summary>
public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance per test, so tests do not share a directory, and Dispose removes
    /// it with its contents.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("cli").FullName;

    public void Dispose() => Directory.Delete(root, true);

    (int code, string output, string errors) Content(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "content.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both reads start before the wait: a child filling an unread pipe would block and never
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(120_000), "the content command did not end");
        return (p.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void A_template_naming_a_retired_component_fails_the_build_with_its_file_node_and_name()
    {
        // CreateDirectory returns the innermost directory, ui; its Parent, game, is the content
        // root, so the error is expected to name ui/Panel.prefab relative to it.
        var content = Directory.CreateDirectory(Path.Combine(root, "game", "ui")).Parent!.FullName;
        // The retired name is split so that no rename tool rewrites it.
        string type = "Raw" + "Image";
        File.WriteAllText(Path.Combine(content, "ui", "Panel.prefab"),
            $$"""{ "name": "Panel", "children": [{ "name": "bg", "components": [{ "type": "{{type}}" }] }] }""");

        var (code, _, errors) = Content("build", content, "--out", Path.Combine(root, "out"));

        Assert.Equal(1, code);
        Assert.Contains($"ui/Panel.prefab: $.children[0].components[0].type: unknown component type '{type}'", errors);
        // This is how a line of a .NET stack trace begins; the user should get the message alone.
        Assert.DoesNotContain("   at ", errors);
    }

    [Fact]
    public void An_unknown_option_is_a_usage_error_that_points_to_the_help()
    {
        var (code, _, errors) = Content("build", root, "--colour");

        Assert.Equal(2, code);
        Assert.Contains("unexpected '--colour'", errors);
        Assert.Contains("content --help", errors);
    }

    [Fact]
    public void No_command_is_a_usage_error_with_the_usage_on_standard_error()
    {
        var (code, output, errors) = Content();

        Assert.Equal(2, code);
        Assert.Contains("usage: content", errors);
        Assert.Equal("", output);
    }
}
