/*
 * Speaks HTTP/1.1 directly over TCP, with one accept loop and one task per connection. The
 * constructor starts both listener and loop, so clients can connect as soon as it returns. Serve
 * reads one request after another from a connection and passes each to Respond, which applies the
 * fault rules, finds the file and tells whether the connection may go on. The connection tasks
 * share the request, response and fault lists and lock each list on itself while using it. Dispose
 * cancels the stop token, which ends the loop and the waits that take it.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Content.Serve;

/// <summary>A small static-file HTTP server for the remote folder, bound to the loopback address, with
/// faults that can be injected per path to exercise the update flow's failure handling. The query string is
/// ignored for finding the file, as a CDN would for cache-busting suffixes.</summary>
public sealed class ResourceServer : IDisposable
{
    readonly string root;
    readonly TcpListener listener;
    readonly CancellationTokenSource stop = new();
    readonly Task acceptLoop;
    readonly List<FaultRule> faults = new();
    /// <summary>
    /// Made at the first foreign signature and then kept, so the signatures from one server share
    /// one key.
    /// </summary>
    readonly Lazy<System.Security.Cryptography.ECDsa> foreignKey = new(() => System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256));
    int requestCount;

    public ResourceServer(string root, int port = 0, IEnumerable<FaultRule>? rules = null, int bytesPerSecond = 0)
    {
        this.root = Path.GetFullPath(root);
        if (!Directory.Exists(this.root)) throw new DirectoryNotFoundException($"no folder to serve: {this.root}");
        if (rules != null) faults.AddRange(rules);
        BytesPerSecond = bytesPerSecond;
        listener = new TcpListener(IPAddress.Loopback, port);
        listener.Start();
        // With port 0 the system picks a free port, which is known only after Start.
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        // Comes last because a request may arrive at once and needs the faults, the rate and the
        // root in place.
        acceptLoop = Task.Run(AcceptLoop);
    }

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}/";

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
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            // Stopping shows up as any of these exceptions, depending on whether the token or the
            // closed listener is noticed first; each ends the loop quietly.
            try { client = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (OperationCanceledException) { return; }
            catch (ObjectDisposedException) { return; }
            catch (SocketException) { return; }
            // Not awaited, so a delayed or stalled client does not hold up the others.
            _ = Task.Run(() => Serve(client));
        }
    }

    async Task Serve(TcpClient client)
    {
        using var _ = client;
        client.NoDelay = true;
        var stream = client.GetStream();
        // Clients that hang up, and the server stopping, surface as these exceptions; they end
        // this connection only, and the using above closes it.
        try
        {
            while (!stop.IsCancellationRequested)
            {
                var request = await ReadRequestHead(stream);
                if (request == null) return;
                Interlocked.Increment(ref requestCount);
                lock (Requests) Requests.Add(request.Value.target);
                if (!await Respond(stream, request.Value.method, request.Value.target)) return;
            }
        }
        catch (IOException) { }
        catch (SocketException) { }
        catch (ObjectDisposedException) { }
        catch (OperationCanceledException) { }
    }

    /// <summary>
    /// Reads byte by byte up to the blank line, because anything read beyond it would belong to the
    /// body or the next request and there is no buffer to keep it in. Null tells Serve to close
    /// without an answer: the client has gone, the head is over 16384 characters, or the request
    /// line has no target.
    /// </summary>
    static async Task<(string method, string target)?> ReadRequestHead(NetworkStream stream)
    {
        var head = new StringBuilder();
        var one = new byte[1];
        while (!head.ToString().EndsWith("\r\n\r\n", StringComparison.Ordinal))
        {
            if (await stream.ReadAsync(one) == 0) return null;
            head.Append((char)one[0]);
            if (head.Length > 16 * 1024) return null;
        }
        var lines = head.ToString().Split("\r\n");
        var parts = lines[0].Split(' ');
        if (parts.Length < 2) return null;
        // Stays 0 without the header or when its value does not parse; 15 is the length of
        // "Content-Length:".
        int length = 0;
        foreach (var line in lines.Skip(1))
            if (line.StartsWith("Content-Length:", StringComparison.OrdinalIgnoreCase))
                int.TryParse(line.AsSpan(15).Trim(), out length);
        // A request body (POST) is read and dropped.
        var sink = new byte[Math.Min(Math.Max(length, 1), 64 * 1024)];
        // Unread body bytes would be taken for the head of the next request on this connection.
        for (int left = length; left > 0;)
        {
            int n = await stream.ReadAsync(sink.AsMemory(0, Math.Min(left, sink.Length)));
            if (n == 0) return null;
            left -= n;
        }
        return (parts[0], parts[1]);
    }

    /// <summary>Sends one response; false when the connection must close.</summary>
    async Task<bool> Respond(NetworkStream stream, string method, string target)
    {
        // The query is cut off before unescaping, so an escaped question mark stays in the name:
        // "/a%3Fb?v=3" becomes "/a?b".
        string path = Uri.UnescapeDataString(target.Split('?')[0]);
        FaultRule[] rules;
        // Copied so that the lock is not held across the awaits below.
        lock (faults) rules = faults.ToArray();

        int delayed = 0;
        // Delays add up, so rules of 200 and 300 ms make 500, and they come before an injected
        // status too. The kind is tested before TryHit, since TryHit uses up one of the rule's
        // counted hits.
        foreach (var r in rules)
            if (r.kind == FaultRule.Kind.Delay && r.TryHit(path))
            {
                await Task.Delay(r.value, stop.Token);
                delayed += r.value;
            }
        // Runs before the file is looked up, so a status can be injected for a path that has no
        // file. The first matching rule answers, and later status rules keep their counts.
        foreach (var r in rules)
            if (r.kind == FaultRule.Kind.Status && r.TryHit(path))
            {
                Note(target, r.value, delayed);
                await WriteSimple(stream, r.value, $"injected {r.value}");
                return true;
            }

        var file = Resolve(path);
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
        // These rules act in list order on the body as it stands. A foreign signature replaces the
        // body, so corruption listed before it is lost and corruption listed after it damages the
        // new signature. Cut and stall points are capped at the body length of that moment.
        foreach (var r in rules)
        {
            if (r.kind == FaultRule.Kind.Corrupt && body.Length > 0 && r.TryHit(path))
            {
                body = (byte[])body.Clone();
                // Changes bytes from the middle onwards and keeps the length, so only a check of
                // the content can notice. In a body of 3000 bytes, those at 1500 and 2497 change.
                for (int i = body.Length / 2; i < body.Length; i += 997) body[i] ^= 0x5A;
            }
            if (r.kind == FaultRule.Kind.Cut && r.TryHit(path)) cutAt = Math.Min(r.value, body.Length);
            if (r.kind == FaultRule.Kind.Stall && r.TryHit(path)) stallAt = Math.Min(r.value, body.Length);
            // Dropping the 4 characters of ".sig" gives the path of the file whose signature is
            // being asked for.
            if (r.kind == FaultRule.Kind.ForeignSignature && file.EndsWith(".sig", StringComparison.Ordinal) && r.TryHit(path))
                body = ForeignSignature(file[..^4]);
        }

        // Announces the full length even when less will be sent; that is how the client can tell a
        // cut or stalled body from a complete one.
        var header = $"HTTP/1.1 200 OK\r\nContent-Type: {ContentType(file)}\r\nContent-Length: {body.Length}\r\n" +
                     (cutAt >= 0 ? "Connection: close\r\n" : "") + "\r\n";
        // A stall goes before a cut: for 1000 bytes with a stall at 300 and a cut at 500, 300 are
        // sent.
        int toSend = method == "HEAD" ? 0 : stallAt >= 0 ? stallAt : cutAt >= 0 ? cutAt : body.Length;
        // Read once, so the noted rate is the one used for sending even if the property changes
        // meanwhile.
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
    byte[] ForeignSignature(string signedFile)
    {
        // A missing signed file is treated as empty data, so the answer is still a well-formed
        // signature. The lock is there because connections share the one key object.
        var data = File.Exists(signedFile) ? File.ReadAllBytes(signedFile) : [];
        lock (foreignKey) return foreignKey.Value.SignData(data, System.Security.Cryptography.HashAlgorithmName.SHA256, System.Security.Cryptography.DSASignatureFormat.Rfc3279DerSequence);
    }

    /// <summary>The file under the served folder, or none for anything outside it or missing.</summary>
    string? Resolve(string path)
    {
        var rel = path.TrimStart('/');
        // Works on the unescaped path, so an escaped ".." is seen here as well. Null leads to a
        // 404 in Respond.
        if (rel.Length == 0 || rel.Contains('\\') || rel.Split('/').Any(s => s is ".." or "."))
            return null;
        var full = Path.GetFullPath(Path.Combine(root, rel));
        // Catches a rooted part, with which Path.Combine drops the served folder. The separator in
        // the prefix keeps a neighbour such as "data2" from counting as inside "data".
        if (!full.StartsWith(root + Path.DirectorySeparatorChar, StringComparison.Ordinal)) return null;
        return File.Exists(full) ? full : null;
    }

    static string ContentType(string file) => Path.GetExtension(file).ToLowerInvariant() switch
    {
        ".txt" => "text/plain; charset=utf-8",
        ".json" => "application/json",
        ".png" => "image/png",
        ".jpg" or ".jpeg" => "image/jpeg",
        _ => "application/octet-stream",
    };

    /// <summary>
    /// The length is counted in bytes and lets the client find the end of the answer, so the
    /// connection can carry the next request. Codes not listed get the plain reason "Status".
    /// </summary>
    static async Task WriteSimple(NetworkStream stream, int status, string text)
    {
        var body = Encoding.UTF8.GetBytes(text);
        var reason = status switch { 404 => "Not Found", 405 => "Method Not Allowed", 500 => "Internal Server Error", 503 => "Service Unavailable", _ => "Status" };
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: text/plain; charset=utf-8\r\nContent-Length: {body.Length}\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
    }

    public void Dispose()
    {
        // Cancelling first lets the loop and the waiting connections see the stop. Only the accept
        // loop is waited for, for at most 2 seconds; Wait reports a failed loop as an
        // AggregateException, which is dropped here.
        stop.Cancel();
        listener.Stop();
        try { acceptLoop.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
        stop.Dispose();
    }
}
