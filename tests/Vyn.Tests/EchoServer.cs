/*
 * Serves WebSocket clients on a loopback port the system picks, for tests that need a live peer.
 * The constructor starts an accept loop in the background, and each connection gets its own task
 * that answers the HTTP upgrade and then echoes messages until either side closes. Tests follow
 * progress through the public semaphore, queue and event. Dispose cancels the token shared by the
 * accept loop and the connections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;

namespace Vyn.Tests;

/// <summary>A WebSocket server on 127.0.0.1 that sends every message back, with its own small handshake.</summary>
sealed class EchoServer : IDisposable
{
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    /// <summary>
    /// Released once after each echo has been sent, so waiting on it n times waits for n replies.
    /// </summary>
    public readonly SemaphoreSlim echoed = new(0);
    /// <summary>
    /// Closes begun by the client, as "code:description"; those the server begins after "bye" are
    /// not added.
    /// </summary>
    public readonly ConcurrentQueue<string> closes = new();
    /// <summary>
    /// Set when a connection's task ends for whatever reason, and it stays set from then on.
    /// </summary>
    public readonly ManualResetEventSlim connectionEnded = new();

    public EchoServer()
    {
        listener.Start();
        _ = AcceptAsync();
    }

    public string Url => $"ws://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/echo";

    async Task AcceptAsync()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Cancelling the token or stopping the listener makes the accept throw, which ends the
            // loop.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = ServeAsync(client);
        }
    }

    async Task ServeAsync(TcpClient client)
    {
        using var _ = client;
        var stream = client.GetStream();
        try
        {
            string request = await ReadRequestAsync(stream);
            // The header name with its colon is 18 characters long, so the slice leaves the key.
            string key = request.Split("\r\n").First(l => l.StartsWith("Sec-WebSocket-Key:", StringComparison.OrdinalIgnoreCase))[18..].Trim();
            // The WebSocket standard has the server prove it understood the request by hashing the
            // key with this fixed GUID; a client rejects any other answer.
            string accept = Convert.ToBase64String(SHA1.HashData(Encoding.ASCII.GetBytes(key + "258EAFA5-E914-47DA-95CA-C5AB0DC85B11")));
            await stream.WriteAsync(Encoding.ASCII.GetBytes(
                $"HTTP/1.1 101 Switching Protocols\r\nUpgrade: websocket\r\nConnection: Upgrade\r\nSec-WebSocket-Accept: {accept}\r\n\r\n"));
            using var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions { IsServer = true });
            var buffer = new byte[64 * 1024];
            while (true)
            {
                var r = await ws.ReceiveAsync(buffer, stop.Token);
                if (r.MessageType == WebSocketMessageType.Close)
                {
                    closes.Enqueue($"{(int)r.CloseStatus!}:{r.CloseStatusDescription}");
                    await ws.CloseOutputAsync(r.CloseStatus!.Value, r.CloseStatusDescription, stop.Token);
                    break;
                }
                // A message has to arrive whole in one receive, so it must fit the 64 KiB buffer.
                if (!r.EndOfMessage) throw new InvalidOperationException("the tests send short messages");
                string text = r.MessageType == WebSocketMessageType.Text ? Encoding.UTF8.GetString(buffer, 0, r.Count) : "";
                if (text == "bye")
                {
                    // The text "bye" makes the server start the close, with 4001 from the range
                    // for private use. The receive after it waits for the client's close frame.
                    await ws.CloseOutputAsync((WebSocketCloseStatus)4001, "server leaves", stop.Token);
                    await ws.ReceiveAsync(buffer, stop.Token);
                    break;
                }
                await ws.SendAsync(buffer.AsMemory(0, r.Count), r.MessageType, true, stop.Token);
                echoed.Release();
            }
        }
        catch (Exception)
        {
        }
        finally
        {
            connectionEnded.Set();
        }
    }

    static async Task<string> ReadRequestAsync(NetworkStream stream)
    {
        var bytes = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly after the blank line, so no bytes of the first
        // WebSocket frame are swallowed with the handshake.
        while (bytes.Count < 4 || bytes[^4] != '\r' || bytes[^3] != '\n' || bytes[^2] != '\r' || bytes[^1] != '\n')
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the client left during the handshake");
            bytes.Add(one[0]);
        }
        return Encoding.ASCII.GetString(bytes.ToArray());
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
