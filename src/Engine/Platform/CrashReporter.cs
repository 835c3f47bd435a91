namespace Engine;

/// <summary>The crash-report service: once enabled, errors nobody caught reach the engine log, with the user id
/// the scripts set.</summary>
public static class CrashReporter
{
    static bool enabled;

    public static string userId { get; set; } = "";

    public static void EnableExceptionHandler()
    {
        if (enabled) return;
        enabled = true;
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception ex) Report(ex);
        };
        TaskScheduler.UnobservedTaskException += (_, e) =>
        {
            Report(e.Exception);
            e.SetObserved();
        };
    }

    static void Report(Exception e) => Debug.LogError($"crash report (user {userId}): {e}");
}
