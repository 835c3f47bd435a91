/*
 * Subscribes one handler to two log sources and sends each line to standard error and the optional
 * file. The constructor opens the file before subscribing, and Dispose unsubscribes before closing
 * it.
 */
using Engine;

namespace Player;

/// <summary>Writes every log line, the engine's and those the debug console keeps to itself, to standard error
/// and, when asked, to a log file.</summary>
internal sealed class LogWriter : IDisposable
{
    /// <summary>
    /// Keeps lines from different threads whole and in the same order in both outputs.
    /// </summary>
    readonly object sync = new();
    readonly StreamWriter? file;

    public LogWriter(string? path)
    {
        if (path != null)
        {
            // The full path gives even a bare file name a folder to create.
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (dir != null) Directory.CreateDirectory(dir);
            // Each run starts the file anew; flushing after each write keeps the last lines if the
            // process dies.
            file = new StreamWriter(path, append: false) { AutoFlush = true };
        }
        Application.logMessageReceived += Write;
        Host.Diag.Log.keptFromEngineLog += Write;
    }

    void Write(string message, string stackTrace, LogType type)
    {
        string level = type switch
        {
            LogType.Error => "error",
            LogType.Assert => "assert",
            LogType.Warning => "warning",
            LogType.Exception => "exception",
            _ => "log",
        };
        var line = $"{DateTime.Now:HH:mm:ss.fff} [{level}] {message}";
        // The trace is added for exceptions only; other types drop it.
        if (type == LogType.Exception && stackTrace.Length > 0) line += "\n" + stackTrace;
        lock (sync)
        {
            Console.Error.WriteLine(line);
            file?.WriteLine(line);
        }
    }

    public void Dispose()
    {
        Application.logMessageReceived -= Write;
        Host.Diag.Log.keptFromEngineLog -= Write;
        lock (sync) file?.Dispose();
    }
}
