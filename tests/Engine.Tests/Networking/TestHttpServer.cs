/*
 * Serves HTTP to the tests from background tasks. The constructor starts listening and launches
 * AcceptLoop, which hands each connection to Serve; that reads one request, records it in the
 * received queue and runs the handler registered for its path, or answers 404. Handlers write to
 * the raw stream, so they decide on timing, length and content. Tests add routes from their own
 * thread while connections are served, hence the concurrent collections.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests.Networking;

/// <summary>A small HTTP/1.1 server on 127.0.0.1 that writes raw responses, so tests can send what real servers
/// send when things go wrong: error statuses, bodies cut short, bodies that trickle. One request per connection.</summary>
sealed class TestHttpServer : IDisposable
{
    public sealed record Request(string method, string path, Dictionary<string, string> headers, byte[] body);

    /// <summary>
    /// Port 0 lets the system choose a free port; Url reads the chosen one back, which works once
    /// the listener has started.
    /// </summary>
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly ConcurrentDictionary<string, Func<Request, NetworkStream, Task>> routes = new();
    readonly CancellationTokenSource stop = new();

    public readonly ConcurrentQueue<Request> received = new();

    public TestHttpServer()
    {
        listener.Start();
        _ = AcceptLoop();
    }

    public string Url(string path) => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}{path}";

    /// <summary>
    /// The key must equal the request's target exactly, query string included; a second call for a
    /// path replaces the first.
    /// </summary>
    public void Route(string path, Func<Request, NetworkStream, Task> handler) => routes[path] = handler;

    public void Route(string path, int status, string reason, byte[] body) =>
        Route(path, (_, s) => Respond(s, status, reason, body));

    /// <summary>
    /// A contentLength above the body's length fakes a cut-off: 400 bytes sent under a declared
    /// 1000, then the connection closes.
    /// </summary>
    public static async Task Respond(Stream s, int status, string reason, byte[] body, long? contentLength = null)
    {
        await WriteHead(s, status, reason, contentLength ?? body.Length);
        await s.WriteAsync(body);
    }

    public static Task WriteHead(Stream s, int status, string reason, long contentLength) =>
        s.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} {reason}\r\nContent-Length: {contentLength}\r\nConnection: close\r\n\r\n")).AsTask();

    async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            _ = Serve(client);
        }
    }

    async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Queued before the handler runs, so a test can see a request whose answer is
                // still held back.
                received.Enqueue(request);
                if (routes.TryGetValue(request.path, out var handler)) await handler(request, stream);
                else await Respond(stream, 404, "Not Found", "no such path"u8.ToArray());
            }
            catch (Exception) { }
        }
    }

    static async Task<Request> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        // Reading one byte at a time stops exactly at the blank line, leaving the body's first
        // byte in the stream.
        while (!(head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the client went away");
            head.Add(one[0]);
        }
        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var first = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            // Splitting at the first colon keeps later ones in the value, such as the port in a
            // Host header.
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        // Without a Content-Length the body is taken as empty.
        var body = new byte[headers.TryGetValue("Content-Length", out var n) ? int.Parse(n) : 0];
        await stream.ReadExactlyAsync(body);
        return new Request(first[0], first[1], headers, body);
    }

    public void Dispose()
    {
        // Cancelling ends AcceptLoop. Handlers already running are not cancelled here, so a test
        // with a waiting handler has to release it.
        stop.Cancel();
        listener.Stop();
    }
}
