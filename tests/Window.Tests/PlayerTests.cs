/*
 * Runs the built player as a separate process and checks it from outside, through its exit code,
 * its printed text and the files it leaves. Most tests follow one path: prepare files or
 * environment variables, start a PlayerProcess, wait for it with a limit, then compare code and
 * output. The expected code is 0 for a normal end, 2 for a refused option, display or inspector
 * port, and 1 for an unusable data folder or a boot the user gave up. Tests that open a window
 * call RequireDisplay first, and those that click or search for windows also need xdotool.
 */
using System.Net;
using System.Net.Sockets;
using Content.Build;

namespace Window.Tests;

public class PlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for every case, so each one gets its own empty folder, and
    /// Dispose removes it with all the player left there.
    /// </summary>
    readonly string data = Directory.CreateTempSubdirectory("player").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public void Headless_the_player_runs_the_given_frames_and_writes_its_log_file()
    {
        // Nothing here creates the logs folder, so the test also requires the player to create the
        // folders above its log file.
        var logFile = Path.Combine(data, "logs", "player.log");
        using var p = new PlayerProcess("--headless", "--frames", "30", "--data", data, "--log", logFile);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("stopped after 30 frames", p.Output);
        Assert.Contains("stopped after 30 frames", File.ReadAllText(logFile));
    }

    /// <summary>
    /// Output joins standard output and standard error, so these cases check what is said but not
    /// on which stream.
    /// </summary>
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

    /// <summary>
    /// The options are split at spaces, so no value here may contain one. "--frames" alone becomes
    /// a single argument and reaches the case of a missing value.
    /// </summary>
    [Theory]
    [InlineData("--size 0x0", "--size: '0x0': the width and the height must be at least 1 pixel")]
    [InlineData("--size 640x", "--size: '640x' is not WIDTHxHEIGHT (such as 1280x720)")]
    [InlineData("--frames -5", "--frames: '-5' is negative")]
    [InlineData("--frames", "--frames needs a value")]
    [InlineData("--remote file:///etc/", "--remote: 'file:///etc/' is not an http or https URL")]
    [InlineData("--remote 127.0.0.1:8080", "--remote: '127.0.0.1:8080' is not an absolute URL")]
    public void A_bad_option_is_named_with_what_is_wrong_and_the_command_the_user_ran(string args, string why)
    {
        // PLAYER_COMMAND replaces the program's name in messages. The last assertion searches the
        // whole output, so a single message that still says "player" fails the test.
        var script = new Dictionary<string, string?> { ["PLAYER_COMMAND"] = "scripts/run.sh" };
        using var p = new PlayerProcess(args.Split(' '), script);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("scripts/run.sh: " + why, p.Output);
        Assert.Contains("Try 'scripts/run.sh --help'.", p.Output);
        Assert.DoesNotContain("player", p.Output);
    }

    [Fact]
    public void A_window_session_recorded_by_the_player_replays_headless_with_as_many_frames()
    {
        PlayerProcess.RequireDisplay();
        var session = Path.Combine(data, "session.jsonl");
        // The older text must be replaced as a whole: if any of it stayed in front, the check of
        // the first line would fail.
        File.WriteAllText(session, "an older recording");
        using (var r = new PlayerProcess("--frames", "40", "--data", Path.Combine(data, "a"), "--record", session))
        {
            Assert.Equal(0, r.WaitForExit(TimeSpan.FromSeconds(60)));
            Assert.Contains($"recorded 40 frames to {session}", r.Output);
        }
        var lines = File.ReadAllLines(session);
        Assert.StartsWith("{\"format\":\"game-session\",\"version\":1,\"seed\":", lines[0]);
        // One header line and one line for each of the 40 frames.
        Assert.Equal(41, lines.Length);
        // The replay gets a fresh data folder, so nothing the recording run saved can influence
        // it.
        using var p = new PlayerProcess("--replay", session, "--data", Path.Combine(data, "b"));
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Contains($"replayed 40 frames of {session}", p.Output);
    }

    /// <summary>
    /// {0} stands for the test's data folder in both the options and the message, so "--record {0}"
    /// names a folder and "--record {0}/link" a symbolic link.
    /// </summary>
    [Theory]
    [InlineData("--record {0}/s --headless", "--record records a window session; leave out --headless")]
    [InlineData("--record {0}/s --replay {0}/s", "--replay: no file {0}/s")]
    [InlineData("--record /dev/null", "--record: /dev/null is not a regular file; a recording replaces only a regular file")]
    [InlineData("--record {0}", "--record: {0} is not a regular file")]
    [InlineData("--record {0}/link", "--record: {0}/link is not a regular file")]
    [InlineData("--replay {0}/bad", "--replay: {0}/bad line 1: not a recorded session")]
    [InlineData("--replay {0}/old", "--replay: {0}/old line 1: a recording of version 0; this player reads version 1")]
    public void A_recording_is_never_written_over_anything_but_a_regular_file_and_a_bad_one_is_not_replayed(string args, string why)
    {
        PlayerProcess.RequireDisplay();
        File.WriteAllText(Path.Combine(data, "bad"), "not json");
        File.WriteAllText(Path.Combine(data, "old"), "{\"format\":\"game-session\",\"version\":0,\"seed\":1}");
        // The link leads to the file "bad". If the player followed it and recorded, the text of
        // "bad" would change, which the last assertion would notice.
        File.CreateSymbolicLink(Path.Combine(data, "link"), Path.Combine(data, "bad"));
        // With --check the player only examines its options, so a case wrongly accepted ends with
        // code 0 instead of starting a session.
        using var p = new PlayerProcess([.. string.Format(args, data).Split(' '), "--data", Path.Combine(data, "d"), "--check"]);
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("player: " + string.Format(why, data), p.Output);
        Assert.Equal("not json", File.ReadAllText(Path.Combine(data, "bad")));
    }

    /// <summary>
    /// A null removes DISPLAY from the player's environment, while "" sets it to nothing; both must
    /// give the same message. The last two cases name a local and a TCP display on which no server
    /// is expected.
    /// </summary>
    [Theory]
    [InlineData(null, "DISPLAY is not set")]
    [InlineData("", "DISPLAY is not set")]
    [InlineData(":1999", "the display ':1999' named by DISPLAY does not answer")]
    [InlineData("127.0.0.1:1999.0", "the display '127.0.0.1:1999.0' named by DISPLAY does not answer")]
    public void Without_a_display_the_window_is_not_tried_and_the_message_says_what_to_do(string? display, string why)
    {
        // An X server for display :1999 would have its socket at this path, and the case that
        // expects no answer would then mean nothing.
        Assert.False(File.Exists("/tmp/.X11-unix/X1999"), "display :1999 exists here");
        using var p = new PlayerProcess(["--data", data, "--frames", "5"], new Dictionary<string, string?> { ["DISPLAY"] = display });
        Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("player: no window can open: " + why + ".", p.Output);
        Assert.Contains("Run with --headless, or on a virtual display: xvfb-run -a player", p.Output);
        // GLFW is the library that opens windows, so its name in the output would mean that its
        // own error reached the user.
        Assert.DoesNotContain("GLFW", p.Output);
    }

    [Theory]
    [InlineData("below a file", true)]
    [InlineData("below a file", false)]
    [InlineData("a file", true)]
    [InlineData("read-only", true)]
    public void A_data_folder_that_cannot_be_written_stops_the_player_at_once_with_one_message(string kind, bool headless)
    {
        if (!headless) PlayerProcess.RequireDisplay();
        var file = Path.Combine(data, "file");
        File.WriteAllText(file, "");
        string[]? launcher = null;
        // A folder cannot be made below a regular file, so "below a file" fails on creation, while
        // "a file" names something that exists but is no folder.
        var folder = kind switch
        {
            "below a file" => Path.Combine(file, "data"),
            "a file" => file,
            _ => Directory.CreateDirectory(Path.Combine(data, "read-only")).FullName,
        };
        if (kind == "read-only" && !OperatingSystem.IsWindows())
        {
            // The temporary folder starts out open to its owner only. Mode 755 lets another user
            // pass through it, so that the refusal comes from the inner folder, whose mode 555
            // allows reading and entering but no writing.
            File.SetUnixFileMode(data, (UnixFileMode)0b111_101_101);
            File.SetUnixFileMode(folder, (UnixFileMode)0b101_101_101);
            // The superuser writes anywhere, so the player runs as nobody there.
            if (Environment.UserName == "root") launcher = ["setpriv", "--reuid=65534", "--regid=65534", "--clear-groups"];
        }
        // The windowed run has no frame limit, so only the refusal can end it before the timeout.
        string[] args = headless ? ["--headless", "--frames", "600", "--data", folder] : ["--data", folder];
        // HOME points to the temporary folder because a player started as another user may have no
        // access to the home of the user running the tests.
        using var p = new PlayerProcess(args, new Dictionary<string, string?> { ["HOME"] = Path.GetTempPath() }, launcher);
        Assert.Equal(1, p.WaitForExit(TimeSpan.FromSeconds(30)));
        var why = kind == "read-only" ? "no permission to write there" : file + " is a file, not a folder";
        var lines = p.Output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Comparing the whole list requires exactly one message and nothing else. Empty lines are
        // dropped because the end of each stream adds one.
        Assert.Equal([$"player: the data folder {folder} cannot be written: {why}. Choose another with --data DIR."], lines);
    }

    [Fact]
    public void The_check_looks_at_the_options_and_the_data_folder_and_runs_nothing()
    {
        // Neither "new" nor "data" exists yet: the check must create both, and leave no trial file
        // behind.
        var folder = Path.Combine(data, "new", "data");
        using var p = new PlayerProcess("--check", "--headless", "--data", folder);
        Assert.Equal(0, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.True(Directory.Exists(folder));
        Assert.Empty(Directory.GetFileSystemEntries(folder));
        Assert.DoesNotContain("stopped after", p.Output);
    }

    [Fact]
    public void Cancelling_the_retry_box_of_a_boot_that_finds_no_server_exits_with_a_failure()
    {
        PlayerProcess.RequireDisplay();
        var game = Repository.PathOf("game");
        var output = Path.Combine(data, "out");
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
        // Port 0 lets the system choose a free port. Once the listener stops, nothing answers at
        // that address, so each download attempt fails quickly.
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var nothing = $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";
        listener.Stop();

        using var p = new PlayerProcess("--data", Path.Combine(data, "data"), "--shipped", Path.Combine(output, "shipped"),
            "--remote", nothing, "--size", "960x540");
        // Splitting gives one part more than there are messages, so the loop ends at four parts,
        // which is three failures, or at the deadline.
        var deadline = DateTime.UtcNow.AddSeconds(60);
        // The box comes up after the third failed attempt.
        while (p.Output.Split("加载更新列表失败：").Length < 4 && DateTime.UtcNow < deadline) Thread.Sleep(100);
        Assert.True(DateTime.UtcNow < deadline, "no retry box; output:\n" + p.Output);
        // The message is logged before the box is sure to be on screen, so the click waits a
        // little. The window is 960 × 540 with its middle at (480, 270), which puts the click at
        // (590, 350) from the top-left corner.
        Thread.Sleep(500);
        // 取消, right of the middle of the box at the middle of the window.
        Mouse.ClickInWindowOf(p.Id, 480 + 110, 270 + 80);
        Assert.Equal(1, p.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains("player: the boot was given up at its question; the game did not start", p.Output);
    }

    /// <summary>
    /// The first case gives no option and so pins V8 as the default machine.
    /// </summary>
    [Theory]
    [InlineData("V8 ")]
    [InlineData("Jint ", "--script-machine", "jint")]
    [InlineData("V8 ", "--script-machine", "v8")]
    public void The_help_names_the_script_machine_of_the_run(string machine, params string[] args)
    {
        // The machine is chosen before --help, so the help must reflect the options already given.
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
        // The listener stays open until the player has ended, which keeps the port taken for the
        // whole run.
        var other = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        other.Start();
        try
        {
            int port = ((System.Net.IPEndPoint)other.LocalEndpoint).Port;
            using var p = new PlayerProcess("--inspect", port.ToString(), "--headless", "--frames", "1", "--data", data);
            Assert.Equal(2, p.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Contains($"the inspector port {port} is taken", p.Output);
            // The player must not announce a debugger it could not start.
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
        // No frame count is given, so the player runs until the signal below stops it.
        using var p = new PlayerProcess("--data", data, "--size", "640x360");
        string id = "";
        var deadline = DateTime.UtcNow.AddSeconds(30);
        while (id.Length == 0 && DateTime.UtcNow < deadline)
        {
            Thread.Sleep(200);
            // The search prints one id per line, or nothing while no window exists. Only the first
            // id is used afterwards.
            id = PlayerProcess.Run("xdotool", "search", "--pid", p.Id.ToString(), "--name", ".").Trim();
        }
        Assert.True(id.Length > 0, "no window appeared; output:\n" + p.Output);
        var geometry = PlayerProcess.Run("xdotool", "getwindowgeometry", id.Split('\n')[0]);
        Assert.Contains("640x360", geometry);

        // Without a window manager there is no close button to press; a stop signal asks the same.
        PlayerProcess.Run("kill", "-TERM", p.Id.ToString());
        // Code 0 shows that the player handled the signal and closed in order; a process simply
        // ended by SIGTERM would report 143, that is 128 + 15.
        int code = p.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(code == 0, $"exit code {code}; output:\n{p.Output}");
        Assert.Contains("player: stopped after", p.Output);
    }
}
