using System.Collections.Concurrent;

namespace Vyn.Runtime;

/// <summary>The network layer of one environment: the scripts' global <c>WebSocket</c>, whose events wait in a
/// queue until the main thread delivers them from <c>vyn_net_update</c>. Each machine adds its script glue.</summary>
internal abstract class NetLayer
{
    static bool s_paused;

    readonly ConcurrentQueue<NetEvent> events = new();
    readonly Dictionary<int, NetSocket> sockets = [];
    int lastId;
    volatile bool destroyed;

    public static void Pause(bool paused) => s_paused = paused;

    /// <summary>Events that arrived and wait for delivery.</summary>
    internal int queued => events.Count;

    protected bool Destroyed => destroyed;

    public void Post(NetEvent e)
    {
        if (!destroyed) events.Enqueue(e);
    }

    /// <summary>Delivers the events that arrived before this call; a handler's error is logged, not kept.</summary>
    public void Deliver()
    {
        for (int n = events.Count; n > 0 && !s_paused && !destroyed && events.TryDequeue(out var e); n--)
        {
            if (!sockets.TryGetValue(e.socket, out var socket)) continue;
            if (e.kind == NetEventKind.Open)
            {
                if (socket.abortedBeforeOpen) continue;
                socket.openDelivered = true;
            }
            if (e.kind == NetEventKind.Close)
            {
                sockets.Remove(e.socket);
                socket.Dispose();
            }
            string type = e.kind switch
            {
                NetEventKind.Open => "open",
                NetEventKind.Error => "error",
                NetEventKind.Close => "close",
                _ => "message",
            };
            Dispatch(socket, type, e);
        }
    }

    /// <summary>Calls the script's dispatcher with (socket, type, data, code, reason): data is the text, an
    /// ArrayBuffer of a binary message, or for "close" whether it was clean.</summary>
    protected abstract void Dispatch(NetSocket socket, string type, NetEvent e);

    public virtual void Destroy()
    {
        destroyed = true;
        foreach (var s in sockets.Values)
        {
            s.Abort();
            s.Dispose();
        }
        sockets.Clear();
        events.Clear();
    }

    /// <summary>The error for a URL that is not a ws:// or wss:// address.</summary>
    protected static string NotAllowed(string url) => $"'{url}' is not a ws:// or wss:// URL: its scheme is not allowed";

    /// <summary>The URL as a ws:// or wss:// address, or null.</summary>
    protected static Uri? WebSocketUri(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && uri.Scheme is "ws" or "wss" ? uri : null;

    protected int Open(object script, Uri uri, IEnumerable<string> protocols)
    {
        int id = ++lastId;
        sockets[id] = new NetSocket(this, id, script, uri, protocols);
        return id;
    }

    protected NetSocket? Socket(int id) => sockets.GetValueOrDefault(id);

    protected static string ReadScript()
    {
        using var stream = typeof(NetLayer).Assembly.GetManifestResourceStream("Vyn.Runtime.WebSocket.js")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }
}
