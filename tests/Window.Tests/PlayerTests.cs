namespace Window.Tests;

public class PlayerTests : IDisposable
{
    readonly string data = Directory.CreateTempSubdirectory("player").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void Headless_the_player_runs_the_given_frames_and_writes_its_log_file()
    {
        var logFile = Path.Combine(data, "logs", "player.log");
        using var p = new PlayerProcess("--headless", "--frames", "30", "--data", data, "--log", logFile);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("stopped after 30 frames", p.Output);
        Assert.Contains("stopped after 30 frames", File.ReadAllText(logFile));
    }

    [Theory]
    [InlineData(0, "--help")]
    [InlineData(2, "--frames", "many")]
    [InlineData(2, "--size", "10by10")]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--script-machine", "lua")]
    [InlineData(2, "--inspect", "0")]
    [InlineData(2, "--script-time-limit", "-1")]
    [InlineData(2, "--script-time-limit", "soon")]
    public void The_command_line_explains_itself_and_refuses_bad_options(int code, params string[] args)
    {
        using var p = new PlayerProcess(args);
        Assert.Equal(code, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(code == 0 ? "usage: player" : "player --help", p.Output);
    }

    [Theory]
    [InlineData("V8 ")]
    [InlineData("Jint ", "--script-machine", "jint")]
    [InlineData("V8 ", "--script-machine", "v8")]
    public void The_help_names_the_script_machine_of_the_run(string machine, params string[] args)
    {
        using var p = new PlayerProcess([.. args, "--help"]);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("Script machine of this run: " + machine, p.Output);
    }

    [Fact]
    public void The_script_debugger_needs_the_V8_machine()
    {
        using var p = new PlayerProcess("--script-machine", "jint", "--inspect", "9229", "--headless", "--frames", "1", "--data", data);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("--inspect needs the V8 script machine", p.Output);
    }

    [Fact]
    public void A_script_debugger_port_already_taken_is_said_and_ends_the_player()
    {
        var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        other.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
            using var p = new PlayerProcess("--inspect", port.ToString(), "--headless", "--frames", "1", "--data", data);
            Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Contains($"the inspector port {port} is taken", p.Output);
            Assert.DoesNotContain("listening", p.Output);
        }
        finally
        {
            other.Stop();
        }
    }

    [Fact]
    public void The_window_opens_and_closes_when_asked()
    {
        PlayerProcess.RequireDisplay();
        using var p = new PlayerProcess("--data", data, "--size", "640x360");
        string id = "";
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (id.Length == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            id = PlayerProcess.Run("xdotool", "search", "--pid", p.Id.ToString(), "--name", ".").Trim();
        }
        Assert.True(id.Length > 0, "no window appeared; output:\n" + p.Output);
        var geometry = PlayerProcess.Run("xdotool", "getwindowgeometry", id.Split('\n')[0]);
        Assert.Contains("640x360", geometry);

        // Without a window manager there is no close button to press; a stop signal asks the same.
        PlayerProcess.Run("kill", "-TERM", p.Id.ToString());
        int code = p.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit code {code}; output:\n{p.Output}");
        Assert.Contains("player: stopped after", p.Output);
    }
}
