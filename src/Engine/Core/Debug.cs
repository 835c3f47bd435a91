/*
 * Funnels each log call through Write into Application.RaiseLog as a message text, a stack trace
 * text and a LogType. Only exceptions carry a real stack trace; LogError puts just its context
 * line there.
 */
namespace Engine;

public enum LogType
{
    Error = 0,
    Assert = 1,
    Warning = 2,
    Log = 3,
    Exception = 4,
}

/// <summary>The engine log. Every message goes to the subscribers of <see cref="Application.logMessageReceived"/>,
/// on the thread that logged it.</summary>
public static class Debug
{
    public static void Log(object? message) => Write(message, "", LogType.Log);
    public static void Log(object? message, EngineObject? context) => Write(message, "", LogType.Log);
    public static void LogWarning(object? message) => Write(message, "", LogType.Warning);
    public static void LogWarning(object? message, EngineObject? context) => Write(message, "", LogType.Warning);
    public static void LogError(object? message) => Write(message, "", LogType.Error);
    public static void LogError(object? message, EngineObject? context) => Write(message, ContextLine(context), LogType.Error);
    public static void LogAssertion(object? message) => Write(message, "", LogType.Assert);
    public static void LogException(Exception e) => LogException(e, null);

    /// <summary>
    /// An exception that was never thrown has a null StackTrace, which becomes empty text before
    /// the context line is joined on.
    /// </summary>
    public static void LogException(Exception e, EngineObject? context) =>
        Write($"{e.GetType().Name}: {e.Message}", (e.StackTrace ?? "") + ContextLine(context), LogType.Exception);

    /// <summary>
    /// The leading line break sets the context below the trace; a node named Door gives "(context:
    /// Door (SceneNode))".
    /// </summary>
    static string ContextLine(EngineObject? context) => context == null ? "" : $"\n(context: {context})";

    /// <summary>
    /// A null message, or one whose ToString returns null, is logged as "Null".
    /// </summary>
    static void Write(object? message, string stackTrace, LogType type) =>
        Application.RaiseLog(message?.ToString() ?? "Null", stackTrace, type);
}
