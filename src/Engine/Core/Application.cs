using System.Diagnostics;

namespace Engine;

public enum PlatformKind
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

    public static PlatformKind platform { get; set; } = DefaultPlatform();
    public static bool isMobilePlatform => platform is PlatformKind.Android or PlatformKind.IPhonePlayer;
    public static string version { get; set; } = "1.0.0";
    public static int targetFrameRate { get; set; } = 60;
    public static bool isQuitting { get; private set; }

    public static void Quit()
    {
        if (isQuitting) return;
        isQuitting = true;
        quitRequested?.Invoke();
    }

    /// <summary>Opens a web address with the system's default handler. Only absolute http and https addresses are
    /// opened: any other kind could make the handler run a program.</summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogWarning("not opened, not a web address: " + url);
            return;
        }
        urlOpener(uri.AbsoluteUri);
    }

    /// <summary>What <see cref="OpenURL"/> hands a checked address to: the system's handler, or a test's stand-in.</summary>
    internal static Action<string> urlOpener = SystemOpen;

    static void SystemOpen(string url)
    {
        // The address is one argument of the handler, never parsed by a shell.
        var start = OperatingSystem.IsWindows()
            ? new ProcessStartInfo(url) { UseShellExecute = true }
            : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { ArgumentList = { url } };
        try { Process.Start(start)?.Dispose(); }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Debug.LogWarning($"cannot open {url}: {e.Message}");
        }
    }

    static PlatformKind DefaultPlatform() =>
        OperatingSystem.IsWindows() ? PlatformKind.WindowsPlayer
        : OperatingSystem.IsMacOS() ? PlatformKind.OSXPlayer
        : PlatformKind.LinuxPlayer;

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
        urlOpener = SystemOpen;
    }
}
