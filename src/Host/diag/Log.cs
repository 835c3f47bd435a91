using Engine;
using Host.Resources;

namespace Host.Diag;

/// <summary>The log front of the host and the scripts. Errors carry the catalogue and script versions.</summary>
public class Log
{
    /// <summary>The script version number; set by scripts.</summary>
    public static int svnver;

    /// <summary>Plain and warning lines that the debug console keeps from the engine log once it is set up, from
    /// any thread; whoever writes the engine log somewhere (the player's log file) wants these as well.</summary>
    public static event Application.LogCallback? keptFromEngineLog;

    internal static void RaiseKept(string message, string stackTrace, LogType type)
    {
        try { keptFromEngineLog?.Invoke(message, stackTrace, type); }
        catch (Exception e) { Console.Error.WriteLine($"log listener failed: {e.Message}"); }
    }

    /// <summary>To the debug console; before it is set up, to the engine log.</summary>
    public static void log(object? message) => OutPutPanel.ins.log(message?.ToString() ?? "Null");
    public static void logWarning(object? message) => OutPutPanel.ins.logWarning(message?.ToString() ?? "Null");
    public static void logError(object? message) => Debug.LogError(appendVerInfo(message?.ToString()));
    public static void logError(object? message, EngineObject? context) => Debug.LogError(appendVerInfo(message?.ToString()), context);

    public static string appendVerInfo(string? message) =>
        string.Format("<v:{0}.{1}>{2}", ResLoader.assetbundleVersion, svnver, message);
}
