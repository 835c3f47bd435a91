/*
 * Subscribes to the engine's log event on construction and keeps each line until Dispose
 * unsubscribes; the lock lets lines arrive from another thread while a test reads.
 */
using Engine;

namespace Host.Tests.Map;

/// <summary>The engine log lines written while it lives.</summary>
sealed class LogLines : IDisposable
{
    readonly List<(string message, LogType type)> lines = new();

    public LogLines() => Application.logMessageReceived += OnLog;

    void OnLog(string message, string _, LogType type)
    {
        lock (lines) lines.Add((message, type));
    }

    public string[] Of(LogType type)
    {
        // ToArray runs the lazy query inside the lock.
        lock (lines) return lines.Where(l => l.type == type).Select(l => l.message).ToArray();
    }

    public void Dispose() => Application.logMessageReceived -= OnLog;
}
