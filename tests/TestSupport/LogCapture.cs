/*
 * Subscribes to the engine's log event on construction and appends each message with its type to
 * one list, which the reading methods copy or count under the same lock until Dispose
 * unsubscribes.
 */
using Engine;

namespace TestSupport;

/// <summary>Captures engine log lines, from any thread, until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    public readonly List<(string message, LogType type)> lines = new();

    public LogCapture() => Application.logMessageReceived += OnLog;

    void OnLog(string message, string stackTrace, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public string[] Of(LogType type)
    {
        // ToArray runs the query inside the lock, so the caller gets a snapshot.
        lock (lines) return lines.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    public string[] All()
    {
        lock (lines) return lines.Select(l => l.message).ToArray();
    }

    public int Count
    {
        get { lock (lines) return lines.Count; }
    }

    public void Clear()
    {
        lock (lines) lines.Clear();
    }

    public void Dispose() => Application.logMessageReceived -= OnLog;
}
