using System.Diagnostics;

namespace Reliability.Tests.Support;

/// <summary>The real player executable, headless, with what it writes to standard error kept.</summary>
public sealed class PlayerRun : IDisposable
{
    readonly Process process;
    readonly System.Text.StringBuilder errors = new();

    public PlayerRun(params string[] args)
    {
        var psi = Interruptible.StartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "player.dll"));
        psi.ArgumentList.Add("--headless");
        foreach (var a in args) psi.ArgumentList.Add(a);
        process = Process.Start(psi) ?? throw new InvalidOperationException("the player did not start");
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) => { lock (errors) errors.AppendLine(e.Data); };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The arguments of a run of the demo game on a data folder against a server.</summary>
    public static string[] Game(DemoGame demo, string data, string remoteUrl, params string[] more) =>
        ["--data", data, "--shipped", demo.Shipped, "--remote", remoteUrl, .. more];

    public int Id => process.Id;

    public string StandardError { get { lock (errors) return errors.ToString(); } }

    /// <summary>Waits until standard error holds the text; false when the player ended or the time ran out first.</summary>
    public bool WaitFor(string text, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < deadline)
        {
            if (StandardError.Contains(text, StringComparison.Ordinal)) return true;
            if (process.HasExited) return StandardError.Contains(text, StringComparison.Ordinal);
            Thread.Sleep(20);
        }
        return false;
    }

    /// <summary>Asks the player to stop as Ctrl+C would and waits for its exit code.</summary>
    public int Stop()
    {
        if (!process.HasExited) Process.Start("kill", ["-INT", process.Id.ToString()])!.WaitForExit();
        if (!process.WaitForExit(TimeSpan.FromSeconds(30))) throw new TimeoutException("the player did not stop:\n" + StandardError);
        process.WaitForExit();
        return process.ExitCode;
    }

    /// <summary>Ends the player at once, as a crash or a power cut would.</summary>
    public void Kill()
    {
        if (!process.HasExited) process.Kill();
        process.WaitForExit();
    }

    public void Dispose()
    {
        if (!process.HasExited) process.Kill(entireProcessTree: true);
        process.Dispose();
    }
}
