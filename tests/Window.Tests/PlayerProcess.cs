/*
 * Starts player.dll with dotnet as a child process and gathers both of its output streams into one
 * text buffer. The constructor builds the command line and environment, starts the process and
 * begins reading in the background. Tests may read the text so far while the player runs, or wait
 * for the exit, after which the text is complete. Disposing ends a player that still runs. A
 * separate static helper runs short commands such as xdotool to their end.
 */
using System.Diagnostics;

namespace Window.Tests;

/// <summary>Runs the real player executable and collects what it prints.</summary>
public sealed class PlayerProcess : IDisposable
{
    readonly Process process;
    /// <summary>
    /// Both stream handlers append here from background threads while a test may be reading, so
    /// each access takes the lock on this object.
    /// </summary>
    readonly System.Text.StringBuilder output = new();

    public PlayerProcess(params string[] args) : this(args, new Dictionary<string, string?>()) { }

    /// <summary>Runs the player with these environment variables changed (a null value removes one), started
    /// through <paramref name="launcher"/> when given (a command that runs the rest, such as one that changes user).</summary>
    public PlayerProcess(string[] args, IReadOnlyDictionary<string, string?> environment, string[]? launcher = null)
    {
        // The launcher's own words come first: ["setpriv", "--reuid=65534"] gives setpriv
        // --reuid=65534 dotnet player.dll and then the arguments. Without a launcher, dotnet
        // itself is the program started.
        var command = (launcher ?? []).Append("dotnet").ToList();
        var psi = new ProcessStartInfo(command[0]) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in command.Skip(1)) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "player.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in environment)
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        process = Process.Start(psi) ?? throw new InvalidOperationException("player did not start");
        // The end of a stream arrives as null data, which appends an empty line, so exact
        // comparisons must drop empty lines.
        process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    public int Id => process.Id;

    public string Output { get { lock (output) return output.ToString(); } }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"player did not exit within {timeout}; output:\n{Output}");
        }
        // The wait with a timeout can return before the last output is handled; this one also
        // waits for both streams to end, so Output is whole afterwards.
        process.WaitForExit();
        return process.ExitCode;
    }

    public static string RequireDisplay() =>
        Environment.GetEnvironmentVariable("DISPLAY")
        ?? throw new InvalidOperationException("window tests need a display: run scripts/test.sh, which starts Xvfb");

    /// <summary>Runs a command to the end and returns its standard output.</summary>
    public static string Run(string file, params string[] args)
    {
        // The exit code is not looked at: a search that finds nothing simply returns empty text,
        // which callers take as "not yet".
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return text;
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
