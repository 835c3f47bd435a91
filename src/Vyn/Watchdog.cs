using System.Diagnostics;

namespace Vyn.Runtime;

/// <summary>Stops a single entry into the scripts (an evaluation, a call, a network event, with the promise jobs
/// behind it) that runs longer than <see cref="Limit"/>, so that a runaway script cannot freeze the host. An
/// entry only writes a timestamp; one background thread reads it, so the host's calls stay as cheap as they were.
/// No limit holds while a debugger holds the script at a breakpoint, and the entry's time starts again when it goes on.</summary>
internal static class Watchdog
{
    static long s_limit = 5 * Stopwatch.Frequency;
    // The outermost running entry: when it began (0 when none) and how its machine is stopped.
    static long s_since;
    static Action? s_stop;
    static long s_stopped;
    static Thread? s_thread;
    static volatile bool s_held;

    /// <summary>How long one entry may run; <see cref="TimeSpan.Zero"/> for no limit.</summary>
    public static TimeSpan Limit
    {
        get => TimeSpan.FromSeconds((double)Volatile.Read(ref s_limit) / Stopwatch.Frequency);
        set => Volatile.Write(ref s_limit, value <= TimeSpan.Zero ? 0 : Math.Max(1, (long)(value.TotalSeconds * Stopwatch.Frequency)));
    }

    /// <summary>The limit as the log says it.</summary>
    public static string LimitText => Limit.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture) + " s";

    public static string OverranText => $"the script ran longer than the limit of {LimitText} and was stopped";

    /// <summary>The outermost entry begins; <paramref name="stop"/> interrupts it from the watchdog's thread.</summary>
    public static void Enter(Action stop)
    {
        s_stop = stop;
        Volatile.Write(ref s_since, Stopwatch.GetTimestamp());
    }

    public static void Leave() => Volatile.Write(ref s_since, 0);

    /// <summary>A debugger holds the script at a breakpoint (true) or lets it go on (false).</summary>
    public static void Hold(bool held)
    {
        s_held = held;
        if (held) return;
        long since = Volatile.Read(ref s_since);
        if (since != 0) Interlocked.CompareExchange(ref s_since, Stopwatch.GetTimestamp(), since);
    }

    /// <summary>Whether the running entry was stopped for running too long.</summary>
    public static bool Overran
    {
        get
        {
            long since = Volatile.Read(ref s_since);
            return since != 0 && Volatile.Read(ref s_stopped) == since;
        }
    }

    public static void Start()
    {
        if (s_thread != null) return;
        lock (typeof(Watchdog))
        {
            if (s_thread != null) return;
            s_thread = new Thread(Watch) { IsBackground = true, Name = "script watchdog" };
            s_thread.Start();
        }
    }

    static void Watch()
    {
        while (true)
        {
            long limit = Volatile.Read(ref s_limit);
            // A few looks per limit: an entry is stopped at most a quarter of the limit late.
            Thread.Sleep(limit == 0 ? 250 : (int)Math.Clamp(limit * 250 / Stopwatch.Frequency, 5, 250));
            long since = Volatile.Read(ref s_since);
            if (since == 0 || limit == 0 || s_held || since == Volatile.Read(ref s_stopped)) continue;
            if (Stopwatch.GetTimestamp() - since < limit) continue;
            Volatile.Write(ref s_stopped, since);
            s_stop?.Invoke();
        }
    }
}
