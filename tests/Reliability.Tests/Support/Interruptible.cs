using System.Diagnostics;

namespace Reliability.Tests.Support;

/// <summary>Children that these tests stop with SIGINT, as Ctrl+C would. A shell that runs the suite in the
/// background starts it with SIGINT ignored, and children inherit that; `env` puts the default back first.</summary>
public static class Interruptible
{
    public static ProcessStartInfo StartInfo(string file)
    {
        var psi = new ProcessStartInfo("env") { RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add("--default-signal=INT");
        psi.ArgumentList.Add(file);
        return psi;
    }
}
