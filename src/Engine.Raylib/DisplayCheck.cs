using System.Net.Sockets;

namespace Engine.Raylib;

/// <summary>Whether the window can open. raylib's window library crashes the process when it finds no X display,
/// before the window code can report anything, so the X server that DISPLAY names is asked first. Only a
/// connection is tried: Xlib itself, used here ahead of the window library, made that library crash now and then.</summary>
public static class DisplayCheck
{
    const int FirstTcpPort = 6000;
    static readonly TimeSpan TcpTimeout = TimeSpan.FromSeconds(3);

    /// <summary>Why no window can open here, or null when a display answers.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name)) return "DISPLAY is not set";
        return Answers(name) ? null : $"the display '{name}' named by DISPLAY does not answer";
    }

    /// <summary>DISPLAY is [HOST]:NUMBER[.SCREEN]: no host (or "unix") is the local socket, any other host TCP.</summary>
    static bool Answers(string display)
    {
        int colon = display.LastIndexOf(':');
        if (colon < 0 || !int.TryParse(display[(colon + 1)..].Split('.')[0], out int number) || number < 0) return false;
        var host = display[..colon];
        return host is "" or "unix" ? LocalAnswers(number) : TcpAnswers(host, FirstTcpPort + number);
    }

    static bool LocalAnswers(int number)
    {
        // The server listens on an abstract name and on a file of the same name; either will do.
        var path = "/tmp/.X11-unix/X" + number;
        foreach (var endpoint in new[] { new UnixDomainSocketEndPoint("\0" + path), new UnixDomainSocketEndPoint(path) })
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            try
            {
                socket.Connect(endpoint);
                return true;
            }
            catch (SocketException) { }
        }
        return false;
    }

    static bool TcpAnswers(string host, int port)
    {
        using var tcp = new TcpClient();
        try { return tcp.ConnectAsync(host, port).Wait(TcpTimeout); }
        catch (AggregateException) { return false; }
        catch (SocketException) { return false; }
    }
}
