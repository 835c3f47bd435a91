using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Bench;

/// <summary>An X display to open windows on: the one in DISPLAY, or a virtual one (Xvfb) started for the run.</summary>
sealed class VirtualDisplay : IDisposable
{
    readonly Process? xvfb;

    VirtualDisplay(Process? xvfb) => this.xvfb = xvfb;

    public static VirtualDisplay Open(int width, int height)
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return new VirtualDisplay(null);
        for (int n = 90; n <= 120; n++)
        {
            if (InUse(n)) continue;
            var psi = new ProcessStartInfo("Xvfb", [$":{n}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"])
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
            for (int i = 0; i < 50 && !File.Exists($"/tmp/.X11-unix/X{n}"); i++) Thread.Sleep(100);
            SetDisplay($":{n}");
            return new VirtualDisplay(process);
        }
        throw new InvalidOperationException("no free X display number between :90 and :120");
    }

    /// <summary>A lock whose server is gone does not hold its number: Xvfb takes such a display over.</summary>
    static bool InUse(int n)
    {
        string lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return File.Exists($"/tmp/.X11-unix/X{n}");
        try
        {
            return !int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid) || kill(pid, 0) == 0 || Marshal.GetLastPInvokeError() != NoSuchProcess;
        }
        catch (IOException)
        {
            return true;
        }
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

    const int Terminate = 15, NoSuchProcess = 3;

    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    public void Dispose()
    {
        if (xvfb == null) return;
        SetDisplay(null);
        // Asked to end, the server removes its lock and socket; killed, it leaves them to hold the number.
        kill(xvfb.Id, Terminate);
        if (!xvfb.WaitForExit(5000)) xvfb.Kill();
        xvfb.WaitForExit();
        xvfb.Dispose();
    }
}
