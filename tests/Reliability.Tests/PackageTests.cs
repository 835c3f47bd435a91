/*
 * Builds the archive with the packaging script, unpacks it and starts the game from it against a
 * resource server that serves the content of the same build. The player gets an emptied
 * environment and a PATH folder of links, so it has to bring its own runtime. Child runs each
 * command and collects its output, which the test polls for the ready line before it interrupts
 * the game and expects exit code 0. Everything is written below one temporary folder that is
 * deleted at the end.
 */
using System.Diagnostics;
using Content.Serve;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>scripts/package.sh makes the archive a team ships; unpacked on a machine without .NET, it plays.</summary>
[Collection(Processes.Name)]
public sealed class PackageTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("package").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [Fact]
    public void The_unpacked_archive_boots_to_the_game_with_no_dotnet_on_the_path()
    {
        var content = Path.Combine(root, "content");
        var (status, built) = Run("bash", [Path.Combine(DemoGame.RepoRoot, "scripts", "package.sh"), "--out", root, "--content", content], 300);
        Assert.True(status == 0, "package.sh failed:\n" + built);
        var unpacked = Directory.CreateDirectory(Path.Combine(root, "unpacked")).FullName;
        Assert.Equal(0, Run("tar", ["-xzf", Path.Combine(root, "game-linux-x64.tar.gz"), "-C", unpacked], 60).status);

        using var server = new ResourceServer(Path.Combine(content, "remote"));
        var psi = Interruptible.StartInfo("/bin/bash");
        foreach (var a in new[] { Path.Combine(unpacked, "game", "game"), "--headless", "--remote", server.BaseUrl })
            psi.ArgumentList.Add(a);
        // Clearing comes before the assignments below, so the player sees these variables and none
        // of the test runner's own.
        psi.Environment.Clear();
        psi.Environment["HOME"] = root;
        psi.Environment["PATH"] = ToolsWithoutDotnet();
        // Names a folder the test never creates, so a lookup through this variable finds no
        // runtime either.
        psi.Environment["DOTNET_ROOT"] = Path.Combine(root, "no-dotnet");
        psi.Environment["GAME_DATA"] = Path.Combine(root, "data");
        psi.FileName = "/usr/bin/env"; // found without the PATH it is given
        using var game = new Child(psi);
        // The wait also ends when the game exits early, so a failed start is reported with its
        // output at once and not after 120 seconds.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        while (!game.Output.Contains("game ready") && !game.process.HasExited && DateTime.UtcNow < deadline) Thread.Sleep(50);
        Assert.True(game.Output.Contains("game ready"), "the packaged game did not reach the game:\n" + game.Output);
        Process.Start("kill", ["-INT", game.process.Id.ToString()])!.WaitForExit();
        Assert.True(game.process.WaitForExit(TimeSpan.FromSeconds(30)), "the packaged game did not stop:\n" + game.Output);
        Assert.True(game.process.ExitCode == 0, $"exit {game.process.ExitCode}:\n{game.Output}");
        var data = Path.Combine(root, "data");
        // The log alone does not show where the game stored its files; a filled folder proves that
        // the variable got through the launcher.
        Assert.True(Directory.Exists(data) && Directory.EnumerateFileSystemEntries(data).Any(),
            "the launcher did not use GAME_DATA:\n" + game.Output);
    }

    /// <summary>A PATH of only the programs the player runs itself, so no dotnet can be found.</summary>
    string ToolsWithoutDotnet()
    {
        var bin = Directory.CreateDirectory(Path.Combine(root, "bin")).FullName;
        foreach (var tool in new[] { "fc-match", "ffmpeg" })
        {
            // Takes the first match in PATH order, as a shell would. A tool this machine lacks is
            // left out and does not fail the test. Linking single files matters because their
            // folder may hold dotnet too.
            var found = Environment.GetEnvironmentVariable("PATH")!.Split(':').Select(d => Path.Combine(d, tool)).FirstOrDefault(File.Exists);
            if (found != null) File.CreateSymbolicLink(Path.Combine(bin, tool), found);
        }
        return bin;
    }

    static (int status, string output) Run(string file, string[] args, int seconds)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Run(psi, seconds);
    }

    static (int status, string output) Run(ProcessStartInfo psi, int seconds)
    {
        using var child = new Child(psi);
        // On a timeout the status is -1, which no caller accepts, and leaving the method disposes
        // the child, which kills it.
        if (!child.process.WaitForExit(TimeSpan.FromSeconds(seconds))) return (-1, $"timed out after {seconds} s\n{child.Output}");
        // The timed wait can return before the last output has been read; the wait without a limit
        // also waits for the end of both streams.
        child.process.WaitForExit();
        return (child.process.ExitCode, child.Output);
    }

    /// <summary>A started process with what it printed kept; ended with the test if it is still running.</summary>
    sealed class Child : IDisposable
    {
        readonly System.Text.StringBuilder output = new();
        public readonly Process process;

        public Child(ProcessStartInfo psi)
        {
            psi.RedirectStandardOutput = psi.RedirectStandardError = true;
            process = Process.Start(psi)!;
            // The two streams report on different threads, so each append and each read of the
            // text takes the same lock.
            process.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
        }

        public string Output { get { lock (output) return output.ToString(); } }

        public void Dispose()
        {
            // Takes the descendants along, since a script or launcher that dies alone would leave
            // its own children running.
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.Dispose();
        }
    }
}
