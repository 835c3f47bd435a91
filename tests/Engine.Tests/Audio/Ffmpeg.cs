using System.Diagnostics;

namespace Engine.Tests.Audio;

/// <summary>Makes test media with the ffmpeg program, which the project's setup installs.</summary>
static class Ffmpeg
{
    public static void Run(string arguments)
    {
        var info = new ProcessStartInfo("ffmpeg", "-hide_banner -loglevel error -y " + arguments)
        {
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        using var p = Process.Start(info)!;
        string err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"ffmpeg {arguments} failed: {err}");
    }
}
