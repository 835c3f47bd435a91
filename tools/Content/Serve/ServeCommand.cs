/*
 * Runs a ResourceServer from command-line arguments until SIGINT or SIGTERM arrives. Run gathers
 * the folder, port, rate and fault rules, starts the server with them and blocks its own thread
 * while requests are answered on background tasks. A bad argument throws ArgumentException before
 * the server is created, which leaves reporting it to the caller.
 */
using System.Runtime.InteropServices;

namespace Content.Serve;

/// <summary>"content serve": serves a remote folder on the loopback address until stopped.</summary>
public static class ServeCommand
{
    /// <summary>
    /// The glob's "*" also runs across "/", so *.ab matches a/b.ab.
    /// </summary>
    public const string Usage = """
        usage: content serve DIR [options]

        Serves DIR over HTTP on 127.0.0.1 until Ctrl+C. The query string of a request is ignored.

          --port N              port to listen on; 0 picks a free one (default 8080)
          --rate BYTES          limit response bodies to BYTES per second
          --fail PAT=STATUS     answer requests whose path matches PAT with the HTTP status
          --delay PAT=MS        wait MS milliseconds before answering matching requests
          --cut PAT=BYTES       send only the first BYTES of the body, then close the connection
          --stall PAT=BYTES     send only the first BYTES of the body, then stay silent with the connection open
          --corrupt PAT         flip bytes in the second half of matching bodies
          --foreign-signature PAT  answer matching ".sig" files with a well-formed signature by another key

        PAT is a glob over the path without its leading "/" ("*" any run, "?" one character), for
        example "*.ab" or "version.txt". Append "*N" to a fault to make it hit only the first N matching
        requests, for example --fail "version.txt=500*3". Faults may be repeated.
        """;

    public static int Run(string[] args)
    {
        string? dir = null;
        int port = 8080, rate = 0;
        var rules = new List<FaultRule>();
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop's own increment then passes it. The next
            // argument is taken whatever it looks like: in "--port --rate" the text --rate is
            // parsed as the port and refused.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--port":
                    if (!int.TryParse(Value(), out port) || port is < 0 or > 65535) throw new ArgumentException("--port needs a port number");
                    break;
                case "--rate":
                    if (!int.TryParse(Value(), out rate) || rate < 0) throw new ArgumentException("--rate needs a byte count");
                    break;
                // Rules keep their command-line order, and the first status rule that hits decides
                // the answer. From version.txt=500*3 Parse takes the count 3 first, then the value
                // 500.
                case "--fail": rules.Add(FaultRule.Parse(FaultRule.Kind.Status, Value())); break;
                case "--delay": rules.Add(FaultRule.Parse(FaultRule.Kind.Delay, Value())); break;
                case "--cut": rules.Add(FaultRule.Parse(FaultRule.Kind.Cut, Value())); break;
                case "--stall": rules.Add(FaultRule.Parse(FaultRule.Kind.Stall, Value())); break;
                case "--corrupt": rules.Add(FaultRule.Parse(FaultRule.Kind.Corrupt, Value())); break;
                case "--foreign-signature": rules.Add(FaultRule.Parse(FaultRule.Kind.ForeignSignature, Value())); break;
                default:
                    if (a.StartsWith('-') || dir != null) throw new ArgumentException($"unexpected '{a}'");
                    dir = a;
                    break;
            }
        }
        if (dir == null) throw new ArgumentException("serve needs the folder to serve");

        // The constructor already listens, so the address printed next holds the real port even
        // when 0 was asked for.
        using var server = new ResourceServer(dir, port, rules, rate) { Log = Console.Error };
        Console.WriteLine($"serving {Path.GetFullPath(dir)} at {server.BaseUrl}");
        using var done = new ManualResetEventSlim();
        // Cancel holds back the signal's default action, which would end the process at once. Wait
        // returns instead, and leaving the method disposes the registrations and the event, then
        // the server.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; done.Set(); });
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; done.Set(); });
        done.Wait();
        return 0;
    }
}
