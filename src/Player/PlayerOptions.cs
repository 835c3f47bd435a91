namespace Player;

/// <summary>The player's command line.</summary>
public sealed class PlayerOptions
{
    public bool headless;
    public int frames;
    public string? dataFolder;
    public string? shippedFolder;
    public string? remoteUrl;
    public int width = 1280;
    public int height = 720;
    public string? logFile;
    public string? scene;
    public string? cameraFile;
    public string? scriptMachine;
    public int inspectPort;
    public double scriptTimeLimit = 5;
    public bool dev;
    public bool help;

    public const string Usage = """
        usage: player [options]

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
          -h, --help          show this help

        Keys: F5 asks the server once for a newer version and restarts the scripts with it when there is one.
        """;

    /// <summary>Parses the arguments; throws <see cref="ArgumentException"/> with a readable message on bad input.</summary>
    public static PlayerOptions Parse(string[] args)
    {
        var o = new PlayerOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "-h" or "--help": o.help = true; break;
                case "--headless": o.headless = true; break;
                case "--dev": o.dev = true; break;
                case "--frames":
                    var f = Value();
                    if (!int.TryParse(f, out o.frames) || o.frames < 0) throw new ArgumentException($"--frames: '{f}' is not a frame count");
                    break;
                case "--data": o.dataFolder = Value(); break;
                case "--shipped": o.shippedFolder = Value(); break;
                case "--remote":
                    o.remoteUrl = Value();
                    if (!Uri.TryCreate(o.remoteUrl, UriKind.Absolute, out _)) throw new ArgumentException($"--remote: '{o.remoteUrl}' is not a URL");
                    break;
                case "--size":
                    var s = Value();
                    var p = s.Split('x');
                    if (p.Length != 2 || !int.TryParse(p[0], out o.width) || !int.TryParse(p[1], out o.height) || o.width <= 0 || o.height <= 0)
                        throw new ArgumentException($"--size: '{s}' is not WIDTHxHEIGHT");
                    break;
                case "--log": o.logFile = Value(); break;
                case "--scene": o.scene = Value(); break;
                case "--camera":
                    o.cameraFile = Path.GetFullPath(Value());
                    if (!File.Exists(o.cameraFile)) throw new ArgumentException($"--camera: no file {o.cameraFile}");
                    break;
                case "--script-machine":
                    o.scriptMachine = Value().ToLowerInvariant();
                    if (o.scriptMachine is not ("v8" or "jint")) throw new ArgumentException($"--script-machine: '{o.scriptMachine}' is not v8 or jint");
                    break;
                case "--script-time-limit":
                    var limit = Value();
                    if (!double.TryParse(limit, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out o.scriptTimeLimit)
                        || o.scriptTimeLimit < 0 || double.IsInfinity(o.scriptTimeLimit))
                        throw new ArgumentException($"--script-time-limit: '{limit}' is not a number of seconds");
                    break;
                case "--inspect":
                    var port = Value();
                    if (!int.TryParse(port, out o.inspectPort) || o.inspectPort is <= 0 or > 65535) throw new ArgumentException($"--inspect: '{port}' is not a port number");
                    break;
                default: throw new ArgumentException($"unknown option '{a}'");
            }
        }
        return o;
    }
}
