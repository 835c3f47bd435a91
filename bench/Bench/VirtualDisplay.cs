using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>An X display to open windows on: the one in DISPLAY, or a virtual one (Xvfb) started for the run.</summary>
sealed class VirtualDisplay : IDisposable
{
    /// <summary>
    /// Null when DISPLAY was already set, which turns Dispose into a no-op.
    /// </summary>
    readonly Process? xvfb;

    VirtualDisplay(Process? xvfb) => this.xvfb = xvfb;

    public static VirtualDisplay Open(int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualDisplay(null);
        // Xvfb picks a free number itself and writes it once it serves: lock files left by a killed server do not
        // hold a number, and no window opens before the display is there.
        var psi = new ProcessStartInfo("Xvfb", ["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        Process process;
        try
        {
            process = Process.Start(psi)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"no display and no Xvfb to make one ({e.Message}); scripts/setup.sh installs it", e);
        }
        process.BeginErrorReadLine();
        var number = process.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(number.Result))
        {
            process.Kill();
            process.WaitForExit();
            throw new InvalidOperationException("Xvfb did not start a display");
        }
        SetDisplay(":" + number.Result.Trim());
        return new VirtualDisplay(process);
    }

    /// <summary>The window library reads the C environment, which the runtime's own copy does not reach on Linux.</summary>
    static void SetDisplay(string? value)
    {
        Environment.SetEnvironmentVariable("DISPLAY", value);
        if (value == null) unsetenv("DISPLAY");
        else setenv("DISPLAY", value, 1);
    }

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    static extern int unsetenv(string name);

    const int Terminate = 15;

    [DllImport("libc")]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (xvfb == null) return;
        SetDisplay(null);
        // Asked to end, the server removes its lock and socket; killed, it leaves them behind.
        kill(xvfb.Id, Terminate);
        if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}
