/*
 * Turns the arguments into a ContentWatcher and runs its build loop on the calling thread until a
 * signal cancels the token. The watcher notes changes from its construction on, so a change made
 * before Run starts is still built. Wrong arguments throw ArgumentException before the watcher
 * exists.
 */
using System.Runtime.InteropServices;

namespace Content.Watch;

/// <summary>"content watch": publishes the content folder again, as a new version, whenever it changes.</summary>
public static class WatchCommand
{
    public const string Usage = """
        usage: content watch DIR [options]

        Watches the content folder DIR and, once its files have stopped changing, publishes it to OUT/remote
        as a new catalogue version (one above the newest in OUT/history) with diffs from every earlier version.
        OUT/shipped stays as it is. A failed build is reported and the last good version stays published.
        Runs until Ctrl+C.

          --out OUT       output folder of an earlier 'content build' (default: out/content)
          --key FILE      private signing key (PEM) (default: OUT/keys/catalogue.pem)
          --settle MS     build once no file has changed for MS milliseconds (default 300)
        """;

    public static int Run(string[] args)
    {
        string? dir = null, output = null, key = null;
        // Milliseconds of quiet needed before a build; each noted change starts the wait again.
        // With 0 a build follows as soon as a change is noted.
        int settle = 300;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Steps the loop index past the value, so each option must call it exactly once.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{a} needs a value");
            switch (a)
            {
                case "-h" or "--help": Console.WriteLine(Usage); return 0;
                case "--out": output = Value(); break;
                case "--key": key = Value(); break;
                case "--settle":
                    if (!int.TryParse(Value(), out settle) || settle < 0) throw new ArgumentException("--settle needs a number of milliseconds");
                    break;
                default:
                    if (a.StartsWith('-') || dir != null) throw new ArgumentException($"unexpected '{a}'");
                    dir = a;
                    break;
            }
        }
        if (dir == null) throw new ArgumentException("watch needs the content folder");
        output ??= Path.Combine("out", "content");
        // The default key lies under the chosen output folder: "--out build" without --key gives
        // build/keys/catalogue.pem. This is why output gets its default first.
        using var watcher = new ContentWatcher(dir, output, key ?? Path.Combine(output, "keys", "catalogue.pem"),
            TimeSpan.FromMilliseconds(settle), Console.Out);
        using var stop = new CancellationTokenSource();
        // Cancel = true keeps the process alive so that Run can return and the using declarations
        // can clean up.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; stop.Cancel(); });
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; stop.Cancel(); });
        // Returns normally on cancellation, because the watcher catches the exception itself. A
        // build already under way is not given the token, so it finishes first.
        watcher.Run(stop.Token);
        return 0;
    }
}
