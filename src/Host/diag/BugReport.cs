namespace Host.Diag;

/// <summary>Lets the scripts report a fatal error once per run.</summary>
public static class BugReport
{
    public static bool happened;

    public static void Report(string error)
    {
        if (happened) return;
        happened = true;
        Log.logError(error);
    }
}
