using Engine;

namespace Host.Diag;

/// <summary>Keeps an error that repeats, such as a script throwing on every frame, from flooding the log: an error
/// is logged the first time and once more when it repeats, then only as a count every few seconds, so the first lines
/// and the totals stay readable. An error not seen for that long is new again. Any thread may log.</summary>
internal static class RepeatedErrors
{
    /// <summary>Seconds between two counts of the same error.</summary>
    public const double ReportInterval = 5;

    // Errors that differ every time (a counter in the message) are no repeats; past this many, they are only logged.
    const int MaxTracked = 64;

    sealed class Entry
    {
        public long total;
        public long pending;
        public double lastSeen;
        public double lastReport;
    }

    static readonly object sync = new();
    static readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);

    /// <summary>Logs <paramref name="text"/> as an error unless it is a repeat that only counts.</summary>
    public static void LogError(string text, EngineObject? context = null)
    {
        string? line = Admit(text, Time.realtimeSinceStartupAsDouble);
        if (line != null) Debug.LogError(line, context);
    }

    /// <summary>The line to log for one occurrence, or null when it is only counted.</summary>
    static string? Admit(string text, double now)
    {
        string? countLine = null;
        lock (sync)
        {
            if (!entries.TryGetValue(text, out var entry))
            {
                if (entries.Count < MaxTracked) entries[text] = new Entry { total = 1, lastSeen = now, lastReport = now };
                return text;
            }
            entry.total++;
            entry.lastSeen = now;
            if (entry.total == 2)
            {
                entry.lastReport = now;
                return text;
            }
            entry.pending++;
            if (now - entry.lastReport >= ReportInterval) countLine = Report(text, entry, now);
        }
        return countLine;
    }

    /// <summary>Logs the counts that are due and forgets errors that have stopped; the main loop calls it.</summary>
    public static void Tick()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        List<string>? lines = null;
        lock (sync)
        {
            if (entries.Count == 0) return;
            foreach (var (text, entry) in entries)
            {
                if (entry.pending > 0 && now - entry.lastReport >= ReportInterval) (lines ??= new()).Add(Report(text, entry, now));
                else if (entry.pending == 0 && now - entry.lastSeen >= ReportInterval) entries.Remove(text);
            }
        }
        if (lines != null) foreach (var line in lines) Debug.LogError(line);
    }

    /// <summary>Logs every count not yet logged and forgets all errors, as the script host goes.</summary>
    public static void Flush()
    {
        double now = Time.realtimeSinceStartupAsDouble;
        List<string> lines = new();
        lock (sync)
        {
            foreach (var (text, entry) in entries)
                if (entry.pending > 0) lines.Add(Report(text, entry, now));
            entries.Clear();
        }
        foreach (var line in lines) Debug.LogError(line);
    }

    internal static void Forget()
    {
        lock (sync) entries.Clear();
    }

    static string Report(string text, Entry entry, double now)
    {
        string line = $"the error \"{Summary(text)}\" came {entry.pending} more times in {now - entry.lastReport:0.#} s, {entry.total} times in all";
        entry.pending = 0;
        entry.lastReport = now;
        return line;
    }

    // A script error's first line is its heading ("call error"), so the message on the second line goes along.
    static string Summary(string text)
    {
        string two = string.Join(" ", text.Split('\n', 3).Take(2));
        return two.Length <= 200 ? two : two[..200] + "…";
    }
}
