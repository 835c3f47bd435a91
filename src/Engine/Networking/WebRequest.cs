using System.Text;

namespace Engine;

/// <summary>One GET or POST to an http(s) URL, or one read of a local file (a file:// URL or a plain path). It runs
/// off the main thread once sent; <see cref="isDone"/> is polled, or the operation awaited, from the main thread.
/// A failure never throws: the request ends with <see cref="error"/> set.</summary>
public sealed class WebRequest : IDisposable
{
    sealed class Operation : AsyncOperation
    {
        readonly WebRequest owner;
        public Operation(WebRequest owner) => this.owner = owner;
        public override float progress => owner.downloadProgress;
    }

    const string Aborted = "Request aborted";

    // Redirects are followed by hand, so that where the server sent the request can be checked and said.
    static readonly HttpClient client = new(new SocketsHttpHandler { PooledConnectionLifetime = TimeSpan.FromMinutes(5), AllowAutoRedirect = false })
    {
        // Each request keeps its own deadlines (responseTimeout, stallTimeout), which the client's one cannot.
        Timeout = System.Threading.Timeout.InfiniteTimeSpan,
    };

    /// <summary>How long an HTTP request may wait for the response headers.</summary>
    public static TimeSpan responseTimeout { get; set; } = TimeSpan.FromSeconds(100);

    /// <summary>How long a response body may go without a byte arriving before the request gives up.</summary>
    public static TimeSpan stallTimeout { get; set; } = TimeSpan.FromSeconds(20);

    /// <summary>The slowest a response body may arrive, in bytes per second, measured over every period of
    /// <see cref="stallTimeout"/>: a body that trickles a byte now and then gives up like one that stopped.</summary>
    public static int minimumRate { get; set; } = 1024;

    const int MaxRedirects = 10;
    // Announced bodies up to this size get their array at once; larger ones grow as they arrive, so an announced
    // length alone takes no memory.
    const int PreallocateLimit = 1 << 24;

    readonly object sync = new();
    readonly byte[]? body;
    readonly string? contentType;
    readonly bool makesTexture;
    readonly List<(string name, string value)> headers = new();
    readonly CancellationTokenSource cancel = new();
    Operation? operation;
    long received;
    long expected = -1;
    long status;
    byte[]? result;
    string? decodedText;
    Texture2D? picture;
    string? failure;
    bool finished;
    bool disposed;

    WebRequest(string url, string method, byte[]? body, string? contentType, bool makesTexture)
    {
        this.url = url ?? throw new ArgumentNullException(nameof(url));
        this.method = method;
        this.body = body;
        this.contentType = contentType;
        this.makesTexture = makesTexture;
    }

    public static WebRequest Get(string url) => new(url, "GET", null, null, false);

    /// <summary>A GET whose body is decoded, off the main thread, into <see cref="texture"/>.</summary>
    public static WebRequest GetTexture(string url) => new(url, "GET", null, null, true);

    /// <summary>A POST of the UTF-8 bytes of <paramref name="body"/>.</summary>
    public static WebRequest Post(string url, string body, string contentType = "application/x-www-form-urlencoded") =>
        Post(url, Encoding.UTF8.GetBytes(body ?? throw new ArgumentNullException(nameof(body))), contentType);

    public static WebRequest Post(string url, byte[] body, string contentType = "application/octet-stream") =>
        new(url, "POST", body ?? throw new ArgumentNullException(nameof(body)), contentType, false);

    public string url { get; }
    public string method { get; }

    /// <summary>The most body bytes this request takes; a server that announces or sends more ends it with an
    /// error. Negative: no limit but what one array can hold.</summary>
    public long maxBytes { get; set; } = -1;

    /// <summary>Accepted for the callers that set it; requests run side by side whatever it says.</summary>
    public ThreadPriority threadPriority { get; set; } = ThreadPriority.Normal;

    public bool isDone => operation?.isDone ?? false;

    /// <summary>0 to 1 while the body arrives, from its announced length; 0 while that is unknown, 1 once done.</summary>
    public float downloadProgress
    {
        get
        {
            if (isDone) return 1f;
            long total = Volatile.Read(ref expected);
            return total <= 0 ? 0f : (float)Math.Min(1.0, (double)Volatile.Read(ref received) / total);
        }
    }

    public long downloadedBytes => Volatile.Read(ref received);

    /// <summary>The HTTP status once the headers arrived, 200 for a local file that was read, else 0.</summary>
    public long responseCode => Volatile.Read(ref status);

    /// <summary>The body once done: also the body of an HTTP error status, null after a network or file failure.</summary>
    public byte[]? bytes => isDone ? result : null;

    /// <summary>The body as UTF-8 text without a byte order mark.</summary>
    public string? text
    {
        get
        {
            var b = bytes;
            return b == null ? null : decodedText ??= Utf8Text.Decode(b);
        }
    }

    /// <summary>The decoded picture of a request made by <see cref="GetTexture"/>; it stays the caller's after <see cref="Dispose"/>.</summary>
    public Texture2D? texture => isDone ? picture : null;

    /// <summary>Null on success; otherwise what went wrong, for example "HTTP/1.1 404 Not Found".</summary>
    public string? error => isDone ? failure : null;

    /// <summary>Adds a header to send; a header the content owns (such as Content-Type) replaces the default.</summary>
    public void SetRequestHeader(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length == 0 || name.Any(c => c <= ' ' || c >= 127 || "()<>@,;:\\\"/[]?={}".Contains(c)))
            throw new ArgumentException($"'{name}' is not a header name.", nameof(name));
        if (value.Contains('\r') || value.Contains('\n'))
            throw new ArgumentException($"The value of the header '{name}' holds a line break.", nameof(value));
        if (operation != null) throw new InvalidOperationException("Headers cannot change once the request was sent.");
        headers.Add((name, value));
    }

    public AsyncOperation Send()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        if (operation != null) throw new InvalidOperationException($"The request for {url} was already sent.");
        var op = new Operation(this);
        operation = op;
        var token = cancel.Token;
        _ = Task.Run(() => RunAsync(token));
        return op;
    }

    /// <summary>Stops a request under way (it ends with "Request aborted") and drops its body.</summary>
    public void Dispose()
    {
        bool abort;
        lock (sync)
        {
            if (disposed) return;
            disposed = true;
            abort = operation != null && !finished;
            if (abort)
            {
                finished = true;
                failure = Aborted;
            }
            result = null;
            decodedText = null;
        }
        cancel.Cancel();
        if (abort) operation!.FinishFromAnyThread();
    }

    async Task RunAsync(CancellationToken token)
    {
        byte[]? data = null;
        string? problem = null;
        Texture2D? decoded = null;
        try
        {
            if (IsHttp(url)) (data, problem) = await FetchAsync(token);
            else if (url.Contains("://") && !url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) problem = $"The URL {url} has a scheme that only http, https and file requests know.";
            else if (method != "GET") problem = $"A local file cannot take a {method}: {url}";
            else (data, problem) = await ReadFileAsync(LocalPath(url), token);

            if (problem == null && makesTexture)
            {
                try { decoded = Texture2D.Decode(new MemoryStream(data!, writable: false)); }
                catch (InvalidDataException e) { problem = $"No texture can be made from {url}: {e.Message}"; }
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            problem = Aborted;
            data = null;
        }
        catch (Exception e)
        {
            problem = e.Message;
            data = null;
        }
        lock (sync)
        {
            if (finished) return;
            finished = true;
            result = data;
            picture = decoded;
            failure = problem;
        }
        operation!.FinishFromAnyThread();
    }

    async Task<(byte[]? data, string? problem)> FetchAsync(CancellationToken token)
    {
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(token);
        deadline.CancelAfter(responseTimeout);
        var (answer, refused) = await SendFollowingRedirectsAsync(deadline.Token, token);
        if (answer == null) return (null, refused);

        using (var response = answer)
        {
            Volatile.Write(ref status, (long)response.StatusCode);
            long announced = response.Content.Headers.ContentLength ?? -1;
            if (announced >= 0 && TooLarge(announced) is { } tooLarge) return (null, tooLarge);
            Volatile.Write(ref expected, announced);
            byte[] data;
            var stall = stallTimeout;
            var pace = new Pace(stall, minimumRate);
            try
            {
                await using var stream = await response.Content.ReadAsStreamAsync(token);
                data = await ReadAllAsync(stream, deadline.Token, () => deadline.CancelAfter(stall), () => CheckBody(pace));
            }
            catch (OperationCanceledException) when (!token.IsCancellationRequested) { return (null, Stalled(stall)); }
            catch (BodyRefused e) { return (null, e.Message); }
            catch (IOException e) { return (null, CutOff(e.Message)); }
            catch (HttpRequestException e) { return (null, CutOff(e.Message)); }
            long total = Volatile.Read(ref expected);
            if (total >= 0 && data.Length != total) return (null, CutOff(null));
            if (!response.IsSuccessStatusCode) return (data, StatusLine(response));
            return (data, null);
        }
    }

    static string StatusLine(HttpResponseMessage response)
    {
        var reason = string.IsNullOrEmpty(response.ReasonPhrase) ? "" : " " + response.ReasonPhrase;
        return $"HTTP/{response.Version.Major}.{response.Version.Minor} {(int)response.StatusCode}{reason}";
    }

    HttpRequestMessage NewMessage(HttpMethod verb, Uri target, bool withBody)
    {
        var request = new HttpRequestMessage(verb, target);
        if (withBody && body != null)
        {
            request.Content = new ByteArrayContent(body);
            request.Content.Headers.TryAddWithoutValidation("Content-Type", contentType);
        }
        foreach (var (name, value) in headers)
        {
            if (request.Headers.TryAddWithoutValidation(name, value) || request.Content == null) continue;
            request.Content.Headers.Remove(name);
            request.Content.Headers.TryAddWithoutValidation(name, value);
        }
        return request;
    }

    /// <summary>The final response, or why there is none: every hop must stay on http(s), never step down from
    /// https to http, and never come back to a URL it has been at.</summary>
    async Task<(HttpResponseMessage? response, string? problem)> SendFollowingRedirectsAsync(CancellationToken deadline, CancellationToken token)
    {
        var target = new Uri(url);
        var verb = method == "POST" ? HttpMethod.Post : HttpMethod.Get;
        var visited = new List<Uri> { target };
        while (true)
        {
            HttpResponseMessage response;
            using (var request = NewMessage(verb, target, verb == HttpMethod.Post))
            {
                try { response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, deadline); }
                catch (HttpRequestException e) { return (null, $"Cannot connect to {target.Authority}: {e.Message}"); }
                catch (OperationCanceledException) when (!token.IsCancellationRequested) { return (null, $"The request for {url} timed out: no answer within {Seconds(responseTimeout)}."); }
            }
            if ((int)response.StatusCode is not (301 or 302 or 303 or 307 or 308)) return (response, null);

            string line = StatusLine(response);
            string? location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
            bool keepsMethod = (int)response.StatusCode is 307 or 308;
            response.Dispose();
            if (string.IsNullOrWhiteSpace(location)) return (null, $"The server answered {target} with {line} but named no place to go to.");
            if (!Uri.TryCreate(target, location, out var next)) return (null, $"The server redirected {target} to \"{location}\", which is no URL.");
            if (next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps)
                return (null, $"The server redirected {target} to {location}, which is not an http or https URL.");
            if (target.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp)
                return (null, $"The server redirected {target} from https down to plain http: {location}.");
            if (visited.Contains(next))
                return (null, $"The server redirected {url} in a loop: {string.Join(" -> ", visited)} -> {next}.");
            if (visited.Count > MaxRedirects)
                return (null, $"The server redirected {url} more than {MaxRedirects} times; the last hop was to {next}.");
            visited.Add(next);
            if (!keepsMethod) verb = HttpMethod.Get;
            target = next;
        }
    }

    string? TooLarge(long announced)
    {
        long limit = maxBytes >= 0 ? maxBytes : Array.MaxLength;
        if (announced <= limit) return null;
        return maxBytes >= 0
            ? $"The server announced {announced} bytes for {url}, more than the {maxBytes} it may send."
            : $"The server announced {announced} bytes for {url}, more than one download can hold.";
    }

    void CheckBody(Pace pace)
    {
        long got = Volatile.Read(ref received);
        long limit = maxBytes >= 0 ? maxBytes : Array.MaxLength;
        if (got > limit) throw new BodyRefused(maxBytes >= 0
            ? $"The server sent more than the {maxBytes} bytes {url} may have; the download was stopped."
            : $"The server sent more for {url} than one download can hold; the download was stopped.");
        if (pace.TooSlow(got) is { } window)
            throw new BodyRefused($"The download of {url} is too slow: under {pace.rate} bytes per second for {Seconds(window)} {Progress()}.");
    }

    sealed class BodyRefused(string message) : Exception(message);

    /// <summary>Whether a body keeps the floor rate over each period of the stall time.</summary>
    sealed class Pace(TimeSpan period, int floor)
    {
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan periodStart;
        long periodBytes;

        public int rate => floor;

        /// <summary>The length of the period that fell below the floor, or none.</summary>
        public TimeSpan? TooSlow(long received)
        {
            var now = clock.Elapsed;
            var elapsed = now - periodStart;
            if (floor <= 0 || elapsed < period) return null;
            if (received - periodBytes < floor * elapsed.TotalSeconds) return elapsed;
            periodStart = now;
            periodBytes = received;
            return null;
        }
    }

    static string Seconds(TimeSpan t) => $"{t.TotalSeconds:0.###} s";

    string Stalled(TimeSpan stall) => $"The download of {url} stalled: no data for {Seconds(stall)} {Progress()}.";

    string Progress()
    {
        long total = Volatile.Read(ref expected);
        var got = Volatile.Read(ref received);
        return total >= 0 ? $"after {got} of {total} bytes" : $"after {got} bytes";
    }

    string CutOff(string? cause)
    {
        var what = Progress();
        return cause == null ? $"The download of {url} was cut off {what}." : $"The download of {url} was cut off {what}: {cause}";
    }

    async Task<(byte[]? data, string? problem)> ReadFileAsync(string path, CancellationToken token)
    {
        try
        {
            await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, 1 << 16, useAsync: true);
            Volatile.Write(ref expected, stream.Length);
            var data = await ReadAllAsync(stream, token);
            if (data.Length != Volatile.Read(ref expected)) return (null, $"Couldn't read file {path}: it changed while it was read");
            Volatile.Write(ref status, 200);
            return (data, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The resource loader treats an error starting with "Couldn't read" as a cached file gone bad.
            string reason = e is FileNotFoundException or DirectoryNotFoundException ? "there is no such file" : e.Message;
            return (null, $"Couldn't read file {path}: {reason}");
        }
    }

    /// <summary>Reads to the end of the stream; with an announced length, no further. <paramref name="beforeRead"/>
    /// runs before every read, to restart a stall deadline, <paramref name="afterRead"/> after every read that
    /// brought bytes, to refuse a body that goes too far or too slowly.</summary>
    async Task<byte[]> ReadAllAsync(Stream stream, CancellationToken token, Action? beforeRead = null, Action? afterRead = null)
    {
        long total = Volatile.Read(ref expected);
        if (total is >= 0 and <= PreallocateLimit)
        {
            var data = new byte[total];
            int filled = 0, n;
            while (filled < data.Length)
            {
                beforeRead?.Invoke();
                if ((n = await stream.ReadAsync(data.AsMemory(filled), token)) <= 0) break;
                filled += n;
                Interlocked.Add(ref received, n);
                afterRead?.Invoke();
            }
            return filled == data.Length ? data : data[..filled];
        }
        using var buffer = new MemoryStream();
        var chunk = new byte[1 << 16];
        while (true)
        {
            beforeRead?.Invoke();
            int read = await stream.ReadAsync(chunk, token);
            if (read <= 0) break;
            Interlocked.Add(ref received, read);
            afterRead?.Invoke();
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static bool IsHttp(string url) =>
        url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase);

    /// <summary>The file a file:// URL or a plain path names. Callers build these URLs from paths without escaping,
    /// so percent escapes are decoded only when the path as written does not exist.</summary>
    static string LocalPath(string url)
    {
        if (!url.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return url;
        var path = url[7..];
        if (path.StartsWith("localhost/", StringComparison.OrdinalIgnoreCase)) path = path[9..];
        if (OperatingSystem.IsWindows() && path.Length > 2 && path[0] == '/' && path[2] == ':') path = path[1..];
        if (path.Contains('%') && !File.Exists(path)) path = Uri.UnescapeDataString(path);
        return path;
    }
}
