/*
 * Turns the command-line arguments into one options object, which Program reads while it starts
 * the player. Parse walks the arguments once; an option with a value takes it from the next
 * argument, and some values pass through a helper that checks them. Bad input ends in an
 * ArgumentException, whose message Program prints before it exits with code 2. The fields hold
 * their defaults until an option overwrites them, so null or 0 can mean that an option was not
 * given.
 */
namespace Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    /// <summary>
    /// Also set by --replay, so true does not prove that the user typed --headless.
    /// </summary>
    public bool headless;
    public int frames;
    /// <summary>
    /// While this is null, Program falls back to Application.persistentDataPath.
    /// </summary>
    public string? dataFolder;
    public string? shippedFolder;
    public string? remoteUrl;
    public int width = 1280;
    public int height = 720;
    public string? logFile;
    public string? scene;
    public string? cameraFile;
    public string? scriptMachine;
    /// <summary>
    /// 0 means that no debugger was asked for, which is why Parse refuses 0 as a port.
    /// </summary>
    public int inspectPort;
    public double scriptTimeLimit = 5;
    public bool dev;
    public bool check;
    public bool help;
    public string? recordFile;
    public string? replayFile;

    /// <summary>The command that messages name: the script the user ran (scripts/run.sh says which in
    /// PLAYER_COMMAND) or the player itself.</summary>
    public static string Command => Environment.GetEnvironmentVariable("PLAYER_COMMAND") is { Length: > 0 } c ? c : "player";

    /// <summary>
    /// This text goes through string.Format, which puts the command name in place of {0}. A literal
    /// brace added to it must be doubled, or formatting throws when the help is shown.
    /// </summary>
    const string UsageText = """
        usage: {0} [options]

        Runs the game: a window by default, or the same run without one.

          --headless          run without a window
          --frames N          stop after N frames (default: run until quit)
          --data DIR          writable data folder (cache, stored settings)
          --shipped DIR       folder of the files shipped with the game
          --remote URL        base URL of the remote resources (ends in /)
          --size WxH          window size in pixels (default 1280x720)
          --log FILE          also write the log to FILE
          --scene NAME        start with the named scene instead of the boot (e.g. showcase)
          --camera FILE       a picture or movie file the QR scanner reads instead of the camera
                              (default: the video device /dev/video0 when the machine has one)
          --script-machine M  run the scripts on v8 or jint (default: the build's, V8 where it loads)
          --inspect PORT      let a script debugger (Chrome DevTools, VS Code) attach at 127.0.0.1:PORT (V8)
          --script-time-limit S  stop a script that runs S seconds without returning to the host (default 5,
                              0 for none; no limit while the debugger holds a breakpoint)
          --dev               ask the server every 2 s for a newer published version and, when there is
                              one, restart the scripts with it (scripts/run.sh --dev also republishes
                              game/ whenever a file in it changes)
          --record FILE       write what the window session feeds the game (input, window size, frame times,
                              the seed of the scripts' random numbers) to FILE, a new or a regular file
          --replay FILE       play a recorded session again without a window, on its recorded frame times
          --check             check the options, the display and the data folder, then exit
                              (scripts/run.sh does so before it builds anything)
          -h, --help          show this help

        Keys: F5 asks the server once for a newer version and restarts the scripts with it when there is one.
        """;

    public static string Usage => string.Format(UsageText, Command);

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static PlayerOptions Parse(string[] args)
    {
        // Options are applied in the order given, so a repeated one overwrites the earlier value:
        // "--frames 5 --frames 9" leaves 9.
        var o = new PlayerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves the loop's own index on, so the value is not read as an option in the next
            // round. With "--frames 10 --dev", the call at i = 0 returns "10" and leaves i at 1,
            // and the loop goes on with "--dev" at 2.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                // Parsing goes on after the help option, so a bad argument elsewhere on the line
                // is still reported instead of the help.
                case "-h" or "--help": o.help = true; break;
                case "--headless": o.headless = true; break;
                case "--dev": o.dev = true; break;
                case "--check": o.check = true; break;
                case "--frames": o.frames = FrameCount(Value()); break;
                case "--data": o.dataFolder = Value(); break;
                case "--shipped": o.shippedFolder = Value(); break;
                case "--remote": o.remoteUrl = RemoteUrl(Value()); break;
                case "--size": (o.width, o.height) = Size(Value()); break;
                case "--log": o.logFile = Value(); break;
                case "--scene": o.scene = Value(); break;
                case "--camera":
                    // Made absolute before the check, so the error message shows the full path
                    // that was looked up.
                    o.cameraFile = Path.GetFullPath(Value());
                    if (!File.Exists(o.cameraFile)) throw new ArgumentException($"--camera: no file {o.cameraFile}");
                    break;
                case "--script-machine":
                    o.scriptMachine = Value().ToLowerInvariant();
                    if (o.scriptMachine is not ("v8" or "jint")) throw new ArgumentException($"--script-machine: '{o.scriptMachine}' is not v8 or jint");
                    break;
                case "--script-time-limit":
                    var limit = Value();
                    // The invariant culture makes "2.5" mean two and a half whatever the machine's
                    // locale. 0 passes because it stands for no limit, and a number too large for
                    // a double, such as "1e999", parses as infinity and is refused.
                    if (!double.TryParse(limit, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out o.scriptTimeLimit)
                        || o.scriptTimeLimit < 0 || double.IsInfinity(o.scriptTimeLimit))
                        throw new ArgumentException($"--script-time-limit: '{limit}' is not a number of seconds");
                    break;
                case "--record": o.recordFile = Path.GetFullPath(Value()); break;
                case "--replay":
                    o.replayFile = Path.GetFullPath(Value());
                    if (!File.Exists(o.replayFile)) throw new ArgumentException($"--replay: no file {o.replayFile}");
                    // A replay opens no window, so this also spares it the display check in
                    // Program.
                    o.headless = true;
                    break;
                case "--inspect":
                    var port = Value();
                    if (!int.TryParse(port, out o.inspectPort) || o.inspectPort is <= 0 or > 65535) throw new ArgumentException($"--inspect: '{port}' is not a port number (1 to 65535)");
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        // Both checks wait until the loop has ended, so the order of the options does not matter.
        // This one has to come first: --replay sets headless, and the next check would otherwise
        // tell the user to leave out a --headless that was never typed.
        if (o.recordFile != null && o.replayFile != null) throw new ArgumentException("--record and --replay cannot be used together");
        if (o.recordFile != null && o.headless) throw new ArgumentException("--record records a window session; leave out --headless");
        return o;
    }

    static int FrameCount(string text)
    {
        if (!int.TryParse(text, out int frames)) throw new ArgumentException($"--frames: '{text}' is not a whole number");
        // 0 is let through as "no limit", the same as leaving the option out.
        if (frames < 0) throw new ArgumentException($"--frames: '{text}' is negative; give 0 (no limit) or more");
        return frames;
    }

    static string RemoteUrl(string text)
    {
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri)) throw new ArgumentException($"--remote: '{text}' is not an absolute URL (such as http://127.0.0.1:8080/)");
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) throw new ArgumentException($"--remote: '{text}' is not an http or https URL");
        // The text is returned as typed, not in the form Uri would normalise it to; a missing
        // slash at the end is not added.
        return text;
    }

    static (int, int) Size(string text)
    {
        var p = text.Split('x');
        // Only a lower-case x separates the numbers: "1280x720" gives two parts, "1280X720" one
        // and "1x2x3" three, and the last two are refused.
        if (p.Length != 2 || !int.TryParse(p[0], out int width) || !int.TryParse(p[1], out int height))
            throw new ArgumentException($"--size: '{text}' is not WIDTHxHEIGHT (such as 1280x720)");
        if (width < 1 || height < 1) throw new ArgumentException($"--size: '{text}': the width and the height must be at least 1 pixel");
        return (width, height);
    }
}
