namespace Engine;

public enum RuntimePlatform
{
    LinuxPlayer = 13,
    WindowsPlayer = 2,
    OSXPlayer = 1,
    Android = 11,
    IPhonePlayer = 8,
}

/// <summary>The running application: its folders, its platform, the quit request and the log subscription.</summary>
public static class Application
{
    public delegate void LogCallback(string condition, string stackTrace, LogType type);

    static string? persistent;
    static string? streaming;

    /// <summary>Every engine log message, from any thread.</summary>
    public static event LogCallback? logMessageReceived;

    /// <summary>Raised once when <see cref="Quit"/> is first called.</summary>
    public static event Action? quitRequested;

    /// <summary>The writable data folder; the player sets it, tests point it at a temporary folder.</summary>
    public static string persistentDataPath
    {
        get => persistent ??= Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "gamehost");
        set => persistent = Path.GetFullPath(value);
    }

    /// <summary>The folder of files shipped with the application.</summary>
    public static string streamingAssetsPath
    {
        get => streaming ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => streaming = Path.GetFullPath(value);
    }

    public static RuntimePlatform platform { get; set; } = DefaultPlatform();
    public static bool isMobilePlatform => platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;
    public static string version { get; set; } = "1.0.0";
    public static int targetFrameRate { get; set; } = 60;
    public static bool isQuitting { get; private set; }

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitRequested?.Invoke();
    }

    static RuntimePlatform DefaultPlatform() =>
        OperatingSystem.IsWindows() ? RuntimePlatform.WindowsPlayer
        : OperatingSystem.IsMacOS() ? RuntimePlatform.OSXPlayer
        : RuntimePlatform.LinuxPlayer;

    internal static void RaiseLog(string condition, string stackTrace, LogType type)
    {
        var handlers = logMessageReceived;
        if (handlers == null) return;
        foreach (LogCallback h in handlers.GetInvocationList())
        {
            // A failing listener must not take the logging thread down with it.
            try { h(condition, stackTrace, type); }
            catch (Exception e) { Console.Error.WriteLine($"log listener failed: {e.Message}"); }
        }
    }

    internal static void Reset()
    {
        isQuitting = false;
        quitRequested = null;
        platform = DefaultPlatform();
    }
}
