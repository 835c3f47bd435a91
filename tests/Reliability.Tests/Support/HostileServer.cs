using System.Net;
using System.Net.Sockets;
using System.Text;
using Content.Serve;

namespace Reliability.Tests.Support;

/// <summary>A server of its own on 127.0.0.1 that serves a remote folder as it is, except that the paths one
/// behaviour matches get a body that never ends or that trickles: what a hostile server or a man in the middle
/// can send, and the content tool's server does not.</summary>
public sealed class HostileServer : IDisposable
{
    public enum Body { Endless, Trickle }

    /// <summary>Between two bytes of a trickle: just under the short stall time of the tests (0.5 s), so that
    /// only a floor rate can end it.</summary>
    public static readonly TimeSpan TrickleGap = TimeSpan.FromSeconds(0.4);

    readonly string root;
    readonly TcpListener listener = new(IPAddress.Loopback, 0);
    readonly CancellationTokenSource stop = new();
    readonly List<(FaultRule match, Body body)> behaviours = new();

    public HostileServer(string root)
    {
        this.root = root;
        listener.Start();
        _ = AcceptLoop();
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    /// <summary>From now on, paths that match the glob get that body.</summary>
    public void Add(string glob, Body body)
    {
        lock (behaviours) behaviours.Add((new FaultRule { kind = FaultRule.Kind.Corrupt, pattern = glob }, body));
    }

    public void Clear()
    {
        lock (behaviours) behaviours.Clear();
    }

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
                var path = Uri.UnescapeDataString((await ReadHead(stream)).Split('?')[0]);
                Body? body = null;
                lock (behaviours) body = behaviours.Where(b => b.match.Matches(path)).Select(b => (Body?)b.body).FirstOrDefault();
                var file = Path.GetFullPath(Path.Combine(root, path.TrimStart('/')));
                if (!file.StartsWith(Path.GetFullPath(root), StringComparison.Ordinal) || !File.Exists(file))
                {
                    await Write(stream, "HTTP/1.1 404 Not Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");
                    return;
                }
                var bytes = await File.ReadAllBytesAsync(file);
                switch (body)
                {
                    case Body.Endless:
                        await Write(stream, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(bytes, stop.Token);
                        var more = new byte[16384];
                        while (!stop.IsCancellationRequested) await stream.WriteAsync(more, stop.Token);
                        break;
                    case Body.Trickle:
                        // A text is led by white space, which a version text may carry, so that a one-digit version
                        // trickles too; other files keep their length.
                        if (file.EndsWith(".txt", StringComparison.Ordinal)) bytes = [.. "        "u8, .. bytes];
                        await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                        foreach (var b in bytes)
                        {
                            await stream.WriteAsync(new[] { b }, stop.Token);
                            await Task.Delay(TrickleGap, stop.Token);
                        }
                        break;
                    default:
                        await Write(stream, $"HTTP/1.1 200 OK\r\nContent-Length: {bytes.Length}\r\nConnection: close\r\n\r\n");
                        await stream.WriteAsync(bytes, stop.Token);
                        break;
                }
            }
            catch (Exception) { }
        }
    }

    Task Write(Stream s, string head) => s.WriteAsync(Encoding.ASCII.GetBytes(head), stop.Token).AsTask();

    static async Task<string> ReadHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (head.Length < 4 || head[^1] != '\n' || head[^2] != '\r' || head[^3] != '\n' || head[^4] != '\r')
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("the client went away");
            head.Append((char)one[0]);
        }
        return head.ToString().Split(' ')[1];
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
    }
}
