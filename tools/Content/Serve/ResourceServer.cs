using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Content.Serve;

/// <summary>A small static-file HTTP server for the remote folder, bound to the loopback address, with
/// faults that can be injected per path to exercise the update flow's failure handling. The query string is
/// ignored for finding the file, as a CDN would for cache-busting suffixes.</summary>
public sealed class ResourceServer : IDisposable
{
    readonly ServedFolder folder;
    readonly ConnectionSlots slots = new();
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task acceptLoop;
    readonly List<FaultRule> faults = new();
    readonly Lazy<System.Security.Cryptography.ECDsa> foreignKey = new(() => System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256));
    readonly Lock logLock = new();
    int requestCount;

    public ResourceServer(string root, int port = 0, IEnumerable<FaultRule>? rules = null, int bytesPerSecond = 0)
    {
        folder = new ServedFolder(root);
        if (rules != null) faults.AddRange(rules);
        BytesPerSecond = bytesPerSecond;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

    /// <summary>Where refused requests, failures and exhausted descriptors are told; nowhere by default.</summary>
    public TextWriter Log { get; set; } = TextWriter.Null;

    /// <summary>Open connections at most; by default what the open-file limit allows.</summary>
    internal int MaxConnections { get => slots.Capacity; set => slots.Capacity = value; }

    /// <summary>How long a connection may wait for (the rest of) a request before it is closed.</summary>
    internal TimeSpan IdleTimeout { get => slots.IdleTimeout; set => slots.IdleTimeout = value; }

    internal int OpenConnections => slots.Count;

    /// <summary>Bandwidth limit for response bodies; 0 means none.</summary>
    public int BytesPerSecond { get; set; }

    /// <summary>Paths of the requests served so far, in order, with their query.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>
    /// Goes up just before the target is added to Requests, so it can briefly be one ahead of that
    /// list.
    /// </summary>
    public int RequestCount => Volatile.Read(ref requestCount);

    /// <summary>What was answered to each request, in order, noted before the body is sent.</summary>
    public List<ServedResponse> Responses { get; } = new();

    /// <summary>
    /// Tests that walk Responses while requests are still running need to take the same lock.
    /// </summary>
    void Note(string target, int status, int delayMs, int bodyBytes = 0, int bytesPerSecond = 0)
    {
        lock (Responses) Responses.Add(new ServedResponse(target, status, delayMs, bodyBytes, bytesPerSecond));
    }

    /// <summary>
    /// Counts from the next request on: one already being answered, perhaps waiting in a delay,
    /// works on its own copy of the list.
    /// </summary>
    public void AddFault(FaultRule rule)
    {
        lock (faults) faults.Add(rule);
    }

    public void ClearFaults()
    {
        lock (faults) faults.Clear();
    }

    async Task AcceptLoop()
    {
        string? lastError = null;
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                await slots.WaitForRoom(stop.Token);
                client = await listener.AcceptTcpClientAsync(stop.Token);
                lastError = null;
            }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException e)
            {
                // Out of descriptors (or any other failure of one accept): make room and go on accepting.
                if (stop.IsCancellationRequested) return;
                if (e.Message != lastError) Tell($"accepting a connection failed: {e.Message}; closing an idle one and trying again");
                lastError = e.Message;
                slots.CloseOldestIdle();
                try { await Task.Delay(50, stop.Token); } catch (OperationCanceledException) { return; }
                continue;
            }
            var connection = slots.Add(client);
            _ = Task.Run(() => Serve(connection));
        }
    }

    async Task Serve(ConnectionSlots.Connection connection)
    {
        string? target = null;
        try
        {
            var client = connection.client;
            client.NoDelay = true;
            var stream = client.GetStream();
            var reader = new HeadReader(stream);
            while (!stop.IsCancellationRequested)
            {
                ConnectionSlots.Idle(connection);
                target = null;
                var request = await ReadRequest(reader, client);
                if (request == null) return;
                ConnectionSlots.Busy(connection);
                target = request.target;
                Interlocked.Increment(ref requestCount);
                lock (Requests) Requests.Add(request.target);
                if (!await Respond(stream, request) || !request.keepAlive) return;
            }
        }
        catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException) { }
        catch (Exception e)
        {
            Tell($"answering {target ?? "a request"} failed: {e.GetType().Name}: {e.Message}");
            try { await WriteSimple(connection.client.GetStream(), 500, "internal error", close: true); }
            catch (Exception e2) when (e2 is IOException or SocketException or ObjectDisposedException or InvalidOperationException) { }
        }
        finally
        {
            slots.Remove(connection);
        }
    }

    /// <summary>The next request with its body read and dropped; none when the connection is to close, after the
    /// status a malformed one is refused with.</summary>
    async Task<RequestHead?> ReadRequest(HeadReader reader, TcpClient client)
    {
        var read = await reader.ReadHead(stop.Token);
        if (read.head == null && read.status == 0) return null;
        var parsed = read.head != null ? RequestHead.Parse(read.head) : new RequestHead.Parsed(null, read.status, read.reason);
        if (parsed.head == null)
        {
            Tell($"refused a request with {parsed.status}: {parsed.reason}");
            await WriteSimple(client.GetStream(), parsed.status, parsed.reason!, close: true);
            await CloseAfterRefusal(client);
            return null;
        }
        return await reader.Skip(parsed.head.contentLength, stop.Token) ? parsed.head : null;
    }

    /// <summary>Ends the sending side and drops what the client still sends for a moment: closed at once with
    /// unread bytes, the connection would be reset and the client could lose the answer.</summary>
    static async Task CloseAfterRefusal(TcpClient client)
    {
        client.Client.Shutdown(SocketShutdown.Send);
        using var linger = new CancellationTokenSource(TimeSpan.FromSeconds(2));
        var sink = new byte[8192];
        try
        {
            for (long drained = 0; drained < 1 << 20;)
            {
                int n = await client.GetStream().ReadAsync(sink, linger.Token);
                if (n == 0) return;
                drained += n;
            }
        }
        catch (OperationCanceledException) { }
    }

    void Tell(string message)
    {
        lock (logLock) Log.WriteLine($"serve: {message}");
    }

    /// <summary>Sends one response; false when the connection must close.</summary>
    async Task<bool> Respond(NetworkStream stream, RequestHead request)
    {
        var (method, target, path) = (request.method, request.target, request.path);
        FaultRule[] rules;
        lock (faults) rules = faults.ToArray();

        int delayed = 0;
        foreach (var r in rules)
            if (r.kind == FaultRule.Kind.Delay && r.TryHit(path))
            {
                await Task.Delay(r.value, stop.Token);
                delayed += r.value;
            }
        foreach (var r in rules)
            if (r.kind == FaultRule.Kind.Status && r.TryHit(path))
            {
                Note(target, r.value, delayed);
                await WriteSimple(stream, r.value, $"injected {r.value}");
                return true;
            }

        var file = folder.Resolve(path, out var refusal);
        if (refusal != null) Tell($"refused {target}: {refusal}");
        if (method is not ("GET" or "HEAD" or "POST"))
        {
            Note(target, 405, delayed);
            await WriteSimple(stream, 405, "method not allowed");
            return true;
        }
        if (file == null)
        {
            Note(target, 404, delayed);
            await WriteSimple(stream, 404, "not found");
            return true;
        }

        var body = await File.ReadAllBytesAsync(file, stop.Token);
        int cutAt = -1, stallAt = -1;
        foreach (var r in rules)
        {
            if (r.kind == FaultRule.Kind.Corrupt && body.Length > 0 && r.TryHit(path))
            {
                body = (byte[])body.Clone();
                for (int i = body.Length / 2; i < body.Length; i += 997) body[i] ^= 0x5A;
            }
            if (r.kind == FaultRule.Kind.Cut && r.TryHit(path)) cutAt = Math.Min(r.value, body.Length);
            if (r.kind == FaultRule.Kind.Stall && r.TryHit(path)) stallAt = Math.Min(r.value, body.Length);
            if (r.kind == FaultRule.Kind.ForeignSignature && file.EndsWith(".sig", StringComparison.Ordinal) && r.TryHit(path))
                body = ForeignSignature(file[..^4]);
        }

        var header = $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType(file)}\r\nContent-Length: {body.Length}\r\n" +
                     (cutAt >= 0 ? "Connection: close\r\n" : "") + "\r\n";
        int toSend = method == "HEAD" ? 0 : stallAt >= 0 ? stallAt : cutAt >= 0 ? cutAt : body.Length;
        int rate = BytesPerSecond;
        Note(target, 200, delayed, toSend, Math.Max(rate, 0));
        await stream.WriteAsync(Encoding.ASCII.GetBytes(header), stop.Token);
        if (method == "HEAD") return true;
        await SendThrottled(stream, body.AsMemory(0, toSend), rate);
        await stream.FlushAsync(stop.Token);
        if (stallAt >= 0)
        {
            // Silent with the connection open, until the client gives up or the server stops.
            _ = await stream.ReadAsync(new byte[1], stop.Token);
            return false;
        }
        // A cut-off body ends with the connection, short of its announced length.
        return cutAt < 0;
    }

    /// <summary>
    /// Paces against the start time instead of pausing a fixed time per chunk, so late wake-ups
    /// don't add up. At 100000 bytes per second a chunk is 5000 bytes, and after 25000 the next one
    /// is due at 0.25 s; a sender that is behind does not wait.
    /// </summary>
    async Task SendThrottled(NetworkStream stream, ReadOnlyMemory<byte> body, int rate)
    {
        if (rate <= 0)
        {
            await stream.WriteAsync(body, stop.Token);
            return;
        }
        var started = DateTime.UtcNow;
        // Below 20 bytes per second the division gives 0, and without the minimum of 1 the loop
        // would never advance.
        int chunk = Math.Max(1, Math.Min(rate / 20, 64 * 1024));
        for (int sent = 0; sent < body.Length;)
        {
            int n = Math.Min(chunk, body.Length - sent);
            await stream.WriteAsync(body.Slice(sent, n), stop.Token);
            sent += n;
            var due = started + TimeSpan.FromSeconds(sent / (double)rate);
            var wait = due - DateTime.UtcNow;
            if (wait > TimeSpan.Zero) await Task.Delay(wait, stop.Token);
        }
    }

    /// <summary>A well-formed signature of the signed file, made with a key of nobody's: what a forger would send.</summary>
    /// <summary>The genuine signature file's line over the same data, signed by another key: only the key tells it apart.</summary>
    byte[] ForeignSignature(string signedFile)
    {
        var data = File.Exists(signedFile) ? File.ReadAllBytes(signedFile) : [];
        var genuine = File.Exists(signedFile + ".sig") ? File.ReadAllBytes(signedFile + ".sig") : [];
        int end = Array.IndexOf(genuine, (byte)'\n');
        var line = end > 0 ? Encoding.ASCII.GetString(genuine, 0, end) : "catalogue 0";
        byte[] signature;
        lock (foreignKey)
            signature = foreignKey.Value.SignData(Host.Resources.CatalogueSignature.SignedBytes(line, data),
                System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.DSASignatureFormat.Rfc3279DerSequence);
        return Host.Resources.CatalogueSignature.FileBytes(line, signature);
    }

    static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    static async Task WriteSimple(NetworkStream stream, int status, string text, bool close = false)
    {
        var body = Encoding.UTF8.GetBytes(text);
#pragma warning disable format
        var reason = status switch
        {
            400 => "Bad Request", 404 => "Not Found", 405 => "Method Not Allowed", 414 => "URI Too Long",
            431 => "Request Header Fields Too Large", 500 => "Internal Server Error", 501 => "Not Implemented",
            503 => "Service Unavailable", 505 => "HTTP Version Not Supported", _ => "Status",
        };
#pragma warning restore format
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n" +
                   (close ? "Connection: close\r\n" : "") + "\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        slots.Dispose();
        stop.Dispose();
    }
}
