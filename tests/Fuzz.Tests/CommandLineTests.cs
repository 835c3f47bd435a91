/*
 * Starts the built fuzz.dll in its own dotnet process and checks the exit code and the error
 * stream. The Fuzz helper returns both, and each theory row gives the code, a piece of the message
 * and the arguments.
 */
using System.Diagnostics;

namespace Fuzz.Tests;

/// <summary>The fuzz command as a user runs it: a wrong option is exit code 2, a run that cannot start is 1.</summary>
public sealed class CommandLineTests
{
    static (int code, string errors) Fuzz(params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "fuzz.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Both pipes are read while the process runs; left unread, a full pipe would block it
        // until the wait times out.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(60_000), "the fuzz command did not end");
        _ = output.Result;
        return (p.ExitCode, errors.Result);
    }

    [Theory]
    [InlineData(2, "unknown option '--colour'", "--colour")]
    [InlineData(1, "fuzz: ", "--game", "/nonexistent/game", "--target", "catalogue", "--seconds", "0.1")]
    public void It_ends_with_one_line_and_the_code_of_what_went_wrong(int expected, string message, params string[] args)
    {
        var (code, errors) = Fuzz(args);

        Assert.Equal(expected, code);
        Assert.Contains(message, errors);
        // .NET stack trace lines begin with "   at ", so this rules out an unhandled exception's
        // dump.
        Assert.DoesNotContain("   at ", errors);
    }
}
