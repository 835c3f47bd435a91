/*
 * Runs one client WebSocket on pool threads and turns what happens to it into events queued on its
 * NetLayer for the main thread. The constructor starts RunAsync, which connects, posts Open,
 * starts the send loop and then stays in the receive loop until the socket closes or fails.
 * SendText, SendBinary and Close only put items in a channel that the send loop drains in order,
 * so their callers do not wait for the network. The layer disposes the socket when it delivers its
 * Close event, or calls Abort and then Dispose when it is itself destroyed.
 */
using System.Net.WebSockets;
using System.Text;
using System.Threading.Channels;

namespace Vyn.Runtime;

/// <summary>One client socket. Its connection, sending and receiving run on pool threads and only post events.</summary>
internal sealed class NetSocket : IDisposable
{
    // No close frame came: the connection failed or was cut.
    const int AbnormalClosure = 1006;

    readonly record struct Outgoing(byte[] bytes, WebSocketMessageType type, int code = 0, string? reason = null);

    public readonly int id;
    // The script's WebSocket object, kept alive while the socket lives.
    public readonly object script;
    readonly NetLayer layer;
    readonly ClientWebSocket ws = new();
    readonly CancellationTokenSource cts = new();
    /// <summary>
    /// Unbounded, so a write is refused only once Abort or Dispose has completed the writer; the
    /// item is then silently dropped.
    /// </summary>
    readonly Channel<Outgoing> outgoing = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true });
    /// <summary>
    /// Volatile because pool threads read it; it only chooses the error text, not whether an event
    /// is posted.
    /// </summary>
    volatile bool closing;
    // Main-thread state: what the script has been told.
    public bool openDelivered;
    /// <summary>
    /// Makes the layer skip an Open event that was already queued when the script closed the
    /// socket.
    /// </summary>
    public bool abortedBeforeOpen;

    public NetSocket(NetLayer layer, int id, object script, Uri uri, IEnumerable<string> protocols)
    {
        this.layer = layer;
        this.id = id;
        this.script = script;
        foreach (var p in protocols) ws.Options.AddSubProtocol(p);
        // Started last, because the task reads the fields set above.
        _ = Task.Run(() => RunAsync(uri));
    }

    public void SendText(string text) => outgoing.Writer.TryWrite(new Outgoing(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text));

    public void SendBinary(byte[] bytes) => outgoing.Writer.TryWrite(new Outgoing(bytes, WebSocketMessageType.Binary));

    /// <summary>A close before the script saw the socket open fails the connection, as in browsers; after, it
    /// starts the closing handshake.</summary>
    public void Close(int code, string reason)
    {
        closing = true;
        if (openDelivered)
        {
            // Queued behind earlier messages, so those go out first. The receive loop keeps
            // running to read the server's answer, which produces the Close event.
            outgoing.Writer.TryWrite(new Outgoing([], WebSocketMessageType.Close, code, reason));
            return;
        }
        abortedBeforeOpen = true;
        // A pending connect or receive then throws, and Failed reports the end to the script.
        cts.Cancel();
        ws.Abort();
    }

    public void Abort()
    {
        closing = true;
        outgoing.Writer.TryComplete();
        cts.Cancel();
        ws.Abort();
    }

    public void Dispose()
    {
        outgoing.Writer.TryComplete();
        ws.Dispose();
        cts.Dispose();
    }

    async Task RunAsync(Uri uri)
    {
        try
        {
            await ws.ConnectAsync(uri, cts.Token);
        }
        catch (Exception e)
        {
            Failed(closing ? "closed before the connection was made" : e.Message);
            return;
        }
        // Posted before either loop starts, so Open precedes every message in the queue.
        Post(new NetEvent(id, NetEventKind.Open, text: ws.SubProtocol ?? ""));
        _ = SendLoopAsync();
        await ReceiveLoopAsync();
    }

    async Task SendLoopAsync()
    {
        try
        {
            await foreach (var m in outgoing.Reader.ReadAllAsync(cts.Token))
            {
                if (m.type == WebSocketMessageType.Close)
                {
                    // Sends the close frame without waiting for the reply, which the receive loop
                    // reads; items queued later are not sent.
                    await ws.CloseOutputAsync((WebSocketCloseStatus)m.code, m.reason, cts.Token);
                    return;
                }
                await ws.SendAsync(m.bytes, m.type, endOfMessage: true, cts.Token);
            }
        }
        catch (Exception e) when (!cts.IsCancellationRequested)
        {
            // Posts no Close, which is left to the receive loop.
            Post(new NetEvent(id, NetEventKind.Error, text: e.Message));
        }
        catch (OperationCanceledException)
        {
        }
    }

    async Task ReceiveLoopAsync()
    {
        var buffer = new byte[16 * 1024];
        var message = new MemoryStream();
        while (true)
        {
            ValueWebSocketReceiveResult r;
            try
            {
                r = await ws.ReceiveAsync(buffer.AsMemory(), cts.Token);
            }
            catch (Exception e)
            {
                Failed(closing ? "closed" : e.Message);
                return;
            }
            if (r.MessageType == WebSocketMessageType.Close)
            {
                if (ws.State == WebSocketState.CloseReceived)
                {
                    // The server began the closing: answer it so the close is clean on both sides.
                    try { await ws.CloseOutputAsync(ws.CloseStatus ?? WebSocketCloseStatus.NormalClosure, ws.CloseStatusDescription, cts.Token); }
                    catch (Exception) { }
                }
                // A close frame without a status gives code 1005 (Empty).
                Post(new NetEvent(id, NetEventKind.Close, text: ws.CloseStatusDescription ?? "", code: (int)(ws.CloseStatus ?? WebSocketCloseStatus.Empty), clean: true));
                return;
            }
            // Fragments gather here until the message ends: 40,000 bytes need at least three reads
            // of up to 16,384.
            message.Write(buffer, 0, r.Count);
            if (!r.EndOfMessage) continue;
            var bytes = message.ToArray();
            message.SetLength(0);
            Post(r.MessageType == WebSocketMessageType.Text
                ? new NetEvent(id, NetEventKind.Text, text: Encoding.UTF8.GetString(bytes))
                : new NetEvent(id, NetEventKind.Binary, bytes: bytes));
        }
    }

    void Failed(string message)
    {
        // Error goes first, since delivering Close removes the socket and later events for its id
        // are skipped.
        Post(new NetEvent(id, NetEventKind.Error, text: message));
        Post(new NetEvent(id, NetEventKind.Close, text: "", code: AbnormalClosure, clean: false));
    }

    void Post(NetEvent e) => layer.Post(e);
}
