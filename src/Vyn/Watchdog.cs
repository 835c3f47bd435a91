using System.Diagnostics;
using System.Globalization;

namespace Vyn.Runtime;

/// <summary>Stops a single entry into the scripts (an evaluation, a call, a network event, with the promise jobs
/// behind it) that runs longer than <see cref="Limit"/>, so that a runaway script cannot freeze the host. An entry
/// only counts itself: one background thread looks eight times per limit and times an entry from the first look
/// that finds it running, so the host's calls stay as cheap as they were and an entry is stopped at most a quarter
/// of the limit late. No limit holds while a debugger holds the script at a breakpoint; its time starts again when
/// it goes on.</summary>
internal static class Watchdog
{
    static long s_limit = 5 * Stopwatch.Frequency;
    // Counts the outermost entries' beginnings and ends: odd while one runs.
    static long s_entries;
    static Action? s_stop;
    static volatile bool s_held;
    static Thread? s_thread;
    static readonly Lock s_starting = new();

    /// <summary>How long one entry may run; <see cref="TimeSpan.Zero"/> for no limit.</summary>
    public static TimeSpan Limit
    {
        get => TimeSpan.FromSeconds((double)Volatile.Read(ref s_limit) / Stopwatch.Frequency);
        set => Volatile.Write(ref s_limit, value <= TimeSpan.Zero ? 0 : Math.Max(1, (long)(value.TotalSeconds * Stopwatch.Frequency)));
    }

    public static string OverranText =>
        $"the script ran longer than the limit of {Limit.TotalSeconds.ToString("0.###", CultureInfo.InvariantCulture)} s and was stopped";

    /// <summary>The outermost entry begins; <paramref name="stop"/> interrupts it from the watchdog's thread.</summary>
    public static void Enter(Action stop)
    {
        s_stop = stop;
        Volatile.Write(ref s_entries, s_entries + 1);
    }

    public static void Leave() => Volatile.Write(ref s_entries, s_entries + 1);

    /// <summary>A debugger holds the script at a breakpoint (true) or lets it go on (false).</summary>
    public static void Hold(bool held) => s_held = held;

    public static void Start()
    {
        if (s_thread != null) return;
        lock (s_starting)
        {
            if (s_thread != null) return;
            s_thread = new Thread(Watch) { IsBackground = true, Name = "script watchdog" };
            s_thread.Start();
        }
    }

    static void Watch()
    {
        long seen = 0, since = 0, stopped = 0;
        while (true)
        {
            long limit = Volatile.Read(ref s_limit);
            Thread.Sleep(limit == 0 ? 250 : (int)Math.Clamp(limit * 125 / Stopwatch.Frequency, 5, 250));
            long entry = Volatile.Read(ref s_entries);
            long now = Stopwatch.GetTimestamp();
            if ((entry & 1) == 0 || entry != seen || s_held)
            {
                seen = entry;
                since = now;
                continue;
            }
            if (limit == 0 || entry == stopped || now - since < limit) continue;
            stopped = entry;
            s_stop?.Invoke();
        }
    }
}
