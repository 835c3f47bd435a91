namespace Engine.Tests.Rendering;

/// <summary>Collects the engine log's messages of one kind while a test runs.</summary>
sealed class LogCatcher : IDisposable
{
    readonly LogType kind;
    public readonly List<string> messages = new();

    public LogCatcher(LogType kind = LogType.Error)
    {
        this.kind = kind;
        Application.logMessageReceived += OnLog;
    }

    void OnLog(string message, string stack, LogType type)
    {
        if (type == kind) messages.Add(message);
    }

    public void Dispose() => Application.logMessageReceived -= OnLog;
}
