using System.Net;
using System.Net.Sockets;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.ClearScript.V8;

namespace Vyn.Runtime.V8;

/// <summary>The door of the DevTools inspector. The library's own inspector agent answers any request that reaches
/// its port, so a web page the developer visits could reach it by DNS rebinding and run script. So the port is ours:
/// we listen on 127.0.0.1, let through only requests whose Host names this computer by a loopback address or
/// "localhost" with our port, and WebSockets from the debugger's own origins, and hand those to the agent of the
/// newest machine. The agent is given the port we hold, where it cannot listen itself.</summary>
internal static class V8Inspector
{
    // The library's table of what V8 calls back; these slots make the inspector agent of a new machine and hand it
    // V8's messages for the debugger.
    const int CreateAgentSlot = 14;
    const int SendMessageSlot = 15;
    const int TableLength = 62;
    const int MaxHead = 16 * 1024;

    static TcpListener? s_listener;
    static int s_port;
    static nint s_createAgent;
    static nint s_sendMessage;
    static Func<nint, string>? s_text;
    static volatile object? s_agent;
    static object? s_newest;
    public static JvmLog? log;

    /// <summary>Listens on 127.0.0.1 at <paramref name="port"/> (0: stops); a port in use throws
    /// <see cref="InvalidOperationException"/> saying it is taken.</summary>
    public static void Open(int port)
    {
        s_listener?.Stop();
        s_listener = null;
        s_agent = null;
        s_port = port;
        if (port == 0) return;
        var listener = new TcpListener(IPAddress.Loopback, port);
        try
        {
            listener.Start();
        }
        catch (SocketException e)
        {
            s_port = 0;
            throw new InvalidOperationException(e.SocketErrorCode == SocketError.AddressAlreadyInUse
                ? $"the inspector port {port} is taken: another program listens on it"
                : $"the inspector cannot listen on 127.0.0.1:{port}: {e.Message}");
        }
        s_listener = listener;
        _ = Accept(listener);
    }

    /// <summary>Makes the next machine's agent ours to feed; called before the machine is made.</summary>
    public static unsafe void Prepare()
    {
        if (s_createAgent != 0) return;
        var managed = typeof(V8ScriptEngine).Assembly.GetType("Microsoft.ClearScript.V8.SplitProxy.V8SplitProxyManaged", true)!;
        var count = managed.GetField("methodCount", BindingFlags.NonPublic | BindingFlags.Static)?.GetValue(null);
        var table = (nint)managed.GetProperty("MethodTable", BindingFlags.Public | BindingFlags.Static)!.GetValue(null)!;
        if (count is not TableLength || table == 0) throw new MissingMemberException("the V8 library's callback table is not the one this inspector knows");
        s_text = TextReader();
        s_createAgent = Marshal.ReadIntPtr(table, CreateAgentSlot * IntPtr.Size);
        s_sendMessage = Marshal.ReadIntPtr(table, SendMessageSlot * IntPtr.Size);
        Marshal.WriteIntPtr(table, CreateAgentSlot * IntPtr.Size, (nint)(delegate* unmanaged[Stdcall]<nint, nint, int, byte, nint, nint>)&CreateAgent);
        Marshal.WriteIntPtr(table, SendMessageSlot * IntPtr.Size, (nint)(delegate* unmanaged[Stdcall]<nint, nint, void>)&SendMessage);
    }

    /// <summary>Reads the library's native string of a message.</summary>
    static Func<nint, string> TextReader()
    {
        var assembly = typeof(V8ScriptEngine).Assembly;
        var text = assembly.GetType("Microsoft.ClearScript.V8.SplitProxy.StdString", true)!;
        var pointer = assembly.GetType("Microsoft.ClearScript.V8.SplitProxy.StdString+Ptr", true)!;
        var getValue = text.GetMethod("GetValue", BindingFlags.Public | BindingFlags.Static, [pointer])!;
        var fromBits = pointer.GetMethods(BindingFlags.Public | BindingFlags.Static)
            .First(m => m.Name == "op_Explicit" && m.ReturnType == pointer && m.GetParameters()[0].ParameterType == typeof(IntPtr));
        var bits = System.Linq.Expressions.Expression.Parameter(typeof(nint));
        return System.Linq.Expressions.Expression.Lambda<Func<nint, string>>(
            System.Linq.Expressions.Expression.Call(getValue, System.Linq.Expressions.Expression.Convert(bits, pointer, fromBits)), bits).Compile();
    }

    /// <summary>V8's message for the debugger, on its way: a pause at a breakpoint holds the watchdog until the
    /// script goes on.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    static unsafe void SendMessage(nint agent, nint content)
    {
        try
        {
            string message = s_text!(content);
            var start = message.AsSpan(0, Math.Min(message.Length, 64));
            if (start.Contains("\"Debugger.paused\"", StringComparison.Ordinal)) Watchdog.Hold(true);
            else if (start.Contains("\"Debugger.resumed\"", StringComparison.Ordinal)) Watchdog.Hold(false);
        }
        catch (Exception e)
        {
            log?.Invoke(Encoding.UTF8.GetBytes("V8 inspector: " + e.Message));
        }
        ((delegate* unmanaged[Stdcall]<nint, nint, void>)s_sendMessage)(agent, content);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvStdcall)])]
    static unsafe nint CreateAgent(nint name, nint version, int port, byte remote, nint callback)
    {
        nint agent = ((delegate* unmanaged[Stdcall]<nint, nint, int, byte, nint, nint>)s_createAgent)(name, version, s_port, 0, callback);
        s_newest = GCHandle.FromIntPtr(agent).Target;
        return agent;
    }

    /// <summary>The agent the machine just made got; requests go to it from now on.</summary>
    public static object? Attach()
    {
        var agent = s_newest;
        s_newest = null;
        if (agent != null) s_agent = agent;
        return agent;
    }

    public static void Detach(object? agent)
    {
        if (agent != null && s_agent == agent) s_agent = null;
    }

    static async Task Accept(TcpListener listener)
    {
        while (true)
        {
            Socket socket;
            try { socket = await listener.AcceptSocketAsync(); }
            catch (Exception e) when (e is SocketException or ObjectDisposedException or InvalidOperationException) { return; }
            _ = Task.Run(() => Admit(socket));
        }
    }

    static void Admit(Socket socket)
    {
        try
        {
            string? head = PeekHead(socket);
            string? refusal = head == null ? "no complete request head" : Refusal(head);
            if (refusal != null)
            {
                log?.Invoke(Encoding.UTF8.GetBytes("V8 inspector: refused a request: " + refusal));
                Answer(socket, "403 Forbidden", refusal);
                return;
            }
            if (s_agent is not { } agent)
            {
                Answer(socket, "503 Service Unavailable", "the scripts have not started yet");
                return;
            }
            HandOver(agent, socket);
        }
        catch (Exception e) when (e is SocketException or ObjectDisposedException or IOException)
        {
            socket.Dispose();
        }
    }

    /// <summary>The request's head, read without taking it from the socket, so that the agent reads it again.</summary>
    static string? PeekHead(Socket socket)
    {
        var buffer = new byte[MaxHead];
        var end = DateTime.UtcNow.AddSeconds(5);
        while (DateTime.UtcNow < end)
        {
            if (!socket.Poll(100_000, SelectMode.SelectRead)) continue;
            int n = socket.Receive(buffer, SocketFlags.Peek);
            if (n == 0) return null;
            string text = Encoding.Latin1.GetString(buffer, 0, n);
            int at = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (at >= 0) return text[..at];
            if (n == buffer.Length) return null;
            Thread.Sleep(10);
        }
        return null;
    }

    /// <summary>Why a request head is refused, or null to let it through.</summary>
    internal static string? Refusal(string head)
    {
        string? host = null, origin = null, upgrade = null;
        foreach (string line in head.Split("\r\n").Skip(1))
        {
            int colon = line.IndexOf(':');
            if (colon <= 0) continue;
            string name = line[..colon].Trim(), value = line[(colon + 1)..].Trim();
            if (name.Equals("Host", StringComparison.OrdinalIgnoreCase)) host = value;
            else if (name.Equals("Origin", StringComparison.OrdinalIgnoreCase)) origin = value;
            else if (name.Equals("Upgrade", StringComparison.OrdinalIgnoreCase)) upgrade = value;
        }
        if (host == null || !IsLoopback(host)) return $"its Host \"{host}\" is not this computer's loopback address or localhost with port {s_port}";
        if (upgrade != null && origin != null && !IsOwnOrigin(origin)) return $"a WebSocket from the origin \"{origin}\" is not the debugger's";
        return null;
    }

    static bool IsLoopback(string host)
    {
        string name = host;
        string? port = null;
        int close = host.LastIndexOf(']');
        int colon = host.LastIndexOf(':');
        if (colon > close && (close >= 0 || host.IndexOf(':') == colon))
        {
            name = host[..colon];
            port = host[(colon + 1)..];
        }
        if (port != null && port != s_port.ToString(System.Globalization.CultureInfo.InvariantCulture)) return false;
        if (name.Equals("localhost", StringComparison.OrdinalIgnoreCase)) return true;
        if (name.StartsWith('[') && name.EndsWith(']')) name = name[1..^1];
        return IPAddress.TryParse(name, out var address) && IPAddress.IsLoopback(address) && name.Count(c => c == '.') is 0 or 3;
    }

    static bool IsOwnOrigin(string origin)
    {
        if (origin is "devtools://devtools" or "chrome-devtools://devtools") return true;
        return Uri.TryCreate(origin, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https"
            && uri.AbsolutePath == "/" && IsLoopback(uri.Authority);
    }

    static void Answer(Socket socket, string status, string text)
    {
        using (socket)
        {
            byte[] body = Encoding.UTF8.GetBytes(text + "\n");
            string head = $"HTTP/1.1 {status}\r\nContent-Type: text/plain; charset=UTF-8\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
            socket.Send(Encoding.ASCII.GetBytes(head));
            socket.Send(body);
            socket.Shutdown(SocketShutdown.Both);
        }
    }

    /// <summary>Gives the connection to the agent as its own listener would.</summary>
    static void HandOver(object agent, Socket socket)
    {
        var context = Type.GetType("Microsoft.ClearScript.Util.Web.WebContext, ClearScript.Core", true)!;
        var create = context.GetMethod("CreateAsync", BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static, [typeof(Socket)])!;
        var created = agent.GetType().GetMethod("OnWebContextCreated", BindingFlags.NonPublic | BindingFlags.Instance)!;
        var task = (Task)create.Invoke(null, [socket])!;
        task.ContinueWith(t => created.Invoke(agent, [t]), TaskScheduler.Default);
    }
}
