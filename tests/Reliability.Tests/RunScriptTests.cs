/*
 * Runs the start script as a real process and watches what it starts through /proc, so these tests
 * need Linux. While the script runs, the tests poll its descendants and record each process id
 * with its command line, because a process can no longer be found below the script once the script
 * has gone. The records then show which commands ran, with which options, and whether any of them
 * is still alive. StartRunScript supplies the process and a function that reads its output so far.
 */
using System.Diagnostics;
using Reliability.Tests.Support;

namespace Reliability.Tests;

/// <summary>scripts/run.sh starts a resource server and the player; neither may outlive it.</summary>
[Collection(Processes.Name)]
public sealed class RunScriptTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("runsh").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Theory]
    [InlineData("the player ends")]
    [InlineData("the player crashes")]
    [InlineData("the command is interrupted")]
    public void Nothing_the_main_command_started_outlives_it(string ending)
    {
        // With a frame limit the player ends by itself; in the other two cases it would run on
        // until the test kills it or interrupts the script.
        string[] args = ending == "the player ends" ? ["--headless", "--frames", "30"] : ["--headless"];
        var (script, output) = StartRunScript(args);
        using var _ = script;

        var started = new Dictionary<int, string>();
        var deadline = DateTime.UtcNow.AddSeconds(240);
        // Every process below the script, until the player has booted (or, for the first case, the script ends).
        while (!script.HasExited && DateTime.UtcNow < deadline && !(ending != "the player ends" && output().Contains("game ready")))
        {
            foreach (var pid in Descendants(script.Id)) Note(started, pid);
            Thread.Sleep(50);
        }
        Assert.True(DateTime.UtcNow < deadline, "run.sh took too long:\n" + output());
        // One more look catches processes started since the last poll, before the ending takes the
        // tree apart.
        foreach (var pid in Descendants(script.Id)) Note(started, pid);
        // Guards against an empty proof: if the server had never been seen, finding nothing alive
        // later would mean nothing.
        Assert.Contains(started.Values, command => command.Contains("content.dll serve"));

        switch (ending)
        {
            case "the player crashes":
                // The script's own child: a program the player starts looks like it until it has replaced itself.
                var player = Children(script.Id).Single(pid => CommandLine(pid) is var c && c.Contains("player.dll") && c.Contains("--remote"));
                Process.Start("kill", ["-KILL", player.ToString()])!.WaitForExit();
                break;
            case "the command is interrupted":
                Process.Start("kill", ["-INT", script.Id.ToString()])!.WaitForExit();
                break;
        }
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(60)), "run.sh did not end:\n" + output());
        // A crash or an interrupt must show in the script's own exit code, so a caller does not
        // take it for success.
        if (ending == "the player ends") Assert.Equal(0, script.ExitCode);
        else Assert.NotEqual(0, script.ExitCode);
        var alive = started.Where(p => Alive(p.Key)).Select(p => $"{p.Key}: {p.Value}").ToList();
        Assert.True(alive.Count == 0, $"{ending}: still running after run.sh ended:\n{string.Join("\n", alive)}\n{output()}");
    }

    [Theory]
    [InlineData("--size", "0x0")]
    [InlineData("--dev", "--size", "0x0")]
    public void A_bad_option_is_reported_before_the_content_build_and_names_the_command(params string[] args)
    {
        var (script, output) = StartRunScript(args);
        using var _ = script;
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(180)), "run.sh did not end:\n" + output());
        // The timed wait returns before the last lines of output are read; this one waits for them.
        script.WaitForExit();
        Assert.Equal(2, script.ExitCode);
        Assert.Contains($"{RunScript}: --size: '0x0': the width and the height must be at least 1 pixel", output());
        Assert.Contains($"Try '{RunScript} --help'.", output());
        // The content build would print this text, so its absence shows that the option was
        // refused first.
        Assert.DoesNotContain("catalogue version", output());
    }

    [Fact]
    public void The_dev_command_gives_the_player_one_dev_option_and_content_of_its_own()
    {
        var (script, output) = StartRunScript("--dev", "--headless", "--frames", "30");
        using var _ = script;
        var started = new Dictionary<int, string>();
        var deadline = DateTime.UtcNow.AddSeconds(240);
        while (!script.HasExited && DateTime.UtcNow < deadline)
        {
            foreach (var pid in Descendants(script.Id)) Note(started, pid);
            Thread.Sleep(50);
        }
        Assert.True(script.WaitForExit(TimeSpan.FromSeconds(60)), "run.sh --dev did not end:\n" + output());
        Assert.True(script.ExitCode == 0, $"exit code {script.ExitCode}:\n{output()}");
        var player = started.Values.Single(c => c.Contains("player.dll") && c.Contains("--remote"));
        // Splitting into whole arguments counts exact matches only, so a path that contains the
        // word does not count.
        Assert.Single(player.Split(' '), a => a == "--dev");
        // Each argument in /proc ends with a NUL that CommandLine turns into a space, so the space
        // at the end makes the path match in full and not as the start of a longer one.
        Assert.Contains($"--shipped {Path.Combine(DemoGame.RepoRoot, "out", "dev", "content", "shipped")} ", player);
        Assert.Contains($"--data {data} ", player);
    }

    static string RunScript => Path.Combine(DemoGame.RepoRoot, "scripts", "run.sh");

    /// <summary>Keeps the newest command line of a process: between fork and exec a child still shows its parent's.</summary>
    static void Note(Dictionary<int, string> started, int pid)
    {
        var line = CommandLine(pid);
        // A process that has gone or become a zombie gives an empty line, which must not replace
        // the command recorded earlier.
        if (line.Length > 0) started[pid] = line;
    }

    /// <summary>Starts scripts/run.sh on the test's data folder; the function gives what it printed so far.</summary>
    (Process, Func<string>) StartRunScript(params string[] args)
    {
        var psi = Interruptible.StartInfo("bash");
        psi.ArgumentList.Add(RunScript);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["GAME_DATA"] = data;
        var output = new System.Text.StringBuilder();
        var script = Process.Start(psi)!;
        script.OutputDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        script.ErrorDataReceived += (_, e) => { lock (output) output.AppendLine(e.Data); };
        script.BeginOutputReadLine();
        script.BeginErrorReadLine();
        return (script, () => { lock (output) return output.ToString(); });
    }

    static IEnumerable<int> Descendants(int pid)
    {
        // Walks depth first and reads /proc as it goes, so the result is no snapshot: processes
        // may come and go during the walk.
        foreach (var child in Children(pid))
        {
            yield return child;
            foreach (var below in Descendants(child)) yield return below;
        }
    }

    static List<int> Children(int pid)
    {
        try
        {
            return File.ReadAllText($"/proc/{pid}/task/{pid}/children").Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToList();
        }
        catch (IOException) { return []; }
    }

    static string CommandLine(int pid)
    {
        try { return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' '); }
        catch (IOException) { return ""; }
    }

    /// <summary>Running, as opposed to gone or a zombie waiting to be reaped.</summary>
    static bool Alive(int pid)
    {
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The state letter follows the program name, which stands in parentheses and may
            // contain some itself, hence the search for the last one. In "42 (a) b) Z 1" that is
            // index 8, and index 10 holds the Z.
            return stat[(stat.LastIndexOf(')') + 2)] != 'Z';
        }
        catch (IOException) { return false; }
    }
}
