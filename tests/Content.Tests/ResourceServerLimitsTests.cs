/*
 * Puts a resource server under malformed requests, idle connections, a low open-file limit and
 * symbolic links, and checks both its answers and that it still serves afterwards. Most tests talk
 * to a server inside the test process, through raw sockets where the exact bytes or the closing
 * matter and through HttpClient elsewhere. The open-file test starts the server as a child
 * process, since the limit applies to a whole process. The served folder lies one level below the
 * temporary root, which leaves room for files outside it that links can point to.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;
using Content.Serve;

namespace Content.Tests;

/// <summary>The resource server under hostile or careless clients: malformed and oversized requests, idle
/// connections by the thousand, links out of the served folder. It answers what it can and keeps serving.</summary>
public sealed class ResourceServerLimitsTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("serve-limits").FullName;
    readonly string dir;
    readonly StringWriter log = new();
    // The server writes from its own threads; a synchronized writer locks itself, so a read under the same lock is whole.
    readonly TextWriter sharedLog;
    readonly ResourceServer server;

    public ResourceServerLimitsTests()
    {
        dir = Directory.CreateDirectory(Path.Combine(root, "remote")).FullName;
        File.WriteAllText(Path.Combine(dir, "version.txt"), "7");
        sharedLog = TextWriter.Synchronized(log);
        server = new ResourceServer(dir) { Log = sharedLog };
    }

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(root, true);
    }

    string Logged()
    {
        lock (sharedLog) return log.ToString();
    }

    /// <summary>
    /// Stands in for the word LONG in the request texts below, to push a path or a header value
    /// past the server's limits.
    /// </summary>
    static readonly string Long = new('x', 100_000);

    [Theory]
    [InlineData("GET /ver\0sion.txt HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET /version.txt%00 HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET /version.txt%zz HTTP/1.1\r\nHost: x\r\n\r\n", 400)]
    [InlineData("GET /version.txt HTTP/1.1\r\nHost: x\r\nX-Bad: a\0b\r\n\r\n", 400)]
    [InlineData("GET /version.txt HTTP/1.1\nHost: x\n\n", 400)]
    [InlineData("GET /version.txt HTTP/1.1\r\nHost: x\rY\r\n\r\n", 400)]
    [InlineData("GARBAGE\r\n\r\n", 400)]
    [InlineData("GET version.txt HTTP/1.1\r\n\r\n", 400)]
    [InlineData("GET /version.txt\r\n\r\n", 400)]
    [InlineData("GET /version.txt HTTP/1.1\r\nno colon here\r\n\r\n", 400)]
    [InlineData("GET /version.txt HTTP/1.1\r\n folded: value\r\n\r\n", 400)]
    [InlineData("POST /version.txt HTTP/1.1\r\nContent-Length: -5\r\n\r\n", 400)]
    [InlineData("POST /version.txt HTTP/1.1\r\nContent-Length: 3\r\nContent-Length: 4\r\n\r\nabcd", 400)]
    [InlineData("POST /version.txt HTTP/1.1\r\nTransfer-Encoding: chunked\r\n\r\n0\r\n\r\n", 501)]
    [InlineData("GET /version.txt HTTP/2.0\r\n\r\n", 505)]
    [InlineData("GET /LONG HTTP/1.1\r\n\r\n", 414)]
    [InlineData("GET /version.txt HTTP/1.1\r\nX-Long: LONG\r\n\r\n", 431)]
    public async Task A_malformed_or_oversized_request_is_answered_with_its_status_and_the_server_goes_on(string request, int status)
    {
        // Replace is case-sensitive, so the header name X-Long stays as it is and only its value
        // grows.
        var (answered, closed) = await Raw(request.Replace("LONG", Long));

        Assert.Equal(status, answered);
        Assert.True(closed, "the connection stayed open after a refusal");
        Assert.Contains($"refused a request with {status}", Logged());
        // A new client means a new connection, so this shows that the refusal ended only the
        // connection it was given on.
        Assert.Equal("7", await Get("version.txt"));
    }

    [Fact]
    public async Task Heads_are_read_whatever_the_pieces_they_arrive_in_and_what_follows_a_head_is_the_next_request()
    {
        // Three requests go over one connection. Content-Length 5 ends the first body after HELLO,
        // and the GET directly behind it starts the second. Its head, padded with 20,000 bytes, is
        // complete only when the third write brings the missing LF and the blank line. The third
        // request asks for closing, which lets ReadToEnd return before its deadline.
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        // A POST body and a second request in one write, then a head cut between its CR and LF.
        await Send(stream, "POST /version.txt HTTP/1.1\r\nContent-Length: 5\r\n\r\nHELLOGET /version.txt HTTP/1.1\r\nX-Pad: " + new string('p', 20_000));
        await Send(stream, "\r");
        await Send(stream, "\n\r\nGET /version.txt HTTP/1.1\r\nConnection: close\r\n\r\n");

        var (text, _) = await ReadToEnd(stream);

        // Split gives one piece more than there are matches, hence the minus one.
        Assert.Equal(3, text.Split("HTTP/1.1 200 OK").Length - 1);
        Assert.EndsWith("\r\n\r\n7", text);
        Assert.Equal(3, server.RequestCount);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_connection_that_sends_no_whole_request_within_the_idle_time_is_closed(bool trickling)
    {
        server.IdleTimeout = TimeSpan.FromMilliseconds(300);
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        var watch = Stopwatch.StartNew();
        // The read is started before anything is sent and completes with 0 once the server closes,
        // so it serves as the closing signal for both cases.
        var closed = stream.ReadAsync(new byte[1]).AsTask();
        // Sends one byte about every 50 ms without ever completing a request. A server that
        // restarted its idle time at each byte would hold on until this loop gives up after 5 s,
        // and the range check below would fail.
        while (trickling && !closed.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(5))
        {
            try { await Send(stream, "G"); } catch (IOException) { break; }
            await Task.WhenAny(closed, Task.Delay(50));
        }

        Assert.Equal(0, await closed.WaitAsync(TimeSpan.FromSeconds(5)));
        // The lower bound leaves some slack under the 300 ms timeout; the upper one stays below
        // the 5 s of the trickling loop.
        Assert.InRange(watch.Elapsed.TotalSeconds, 0.25, 4);
        await WaitFor(() => server.OpenConnections == 0);
    }

    [Fact]
    public async Task When_every_connection_is_taken_the_oldest_idle_one_makes_room()
    {
        server.MaxConnections = 4;
        var idle = new List<TcpClient>();
        try
        {
            // Six idle connections already exceed the four allowed, and the request that follows
            // is a seventh. It can be answered only if idle ones are dropped, and the first one
            // opened must be among them.
            for (int i = 0; i < 6; i++)
            {
                var c = new TcpClient();
                await c.ConnectAsync(IPAddress.Loopback, server.Port);
                idle.Add(c);
            }

            Assert.Equal("7", await Get("version.txt"));
            Assert.InRange(server.OpenConnections, 0, 4);
            Assert.Equal(0, await idle[0].GetStream().ReadAsync(new byte[1]).AsTask().WaitAsync(TimeSpan.FromSeconds(5)));
        }
        finally
        {
            foreach (var c in idle) c.Dispose();
        }
    }

    [Theory]
    [InlineData(1024)]
    [InlineData(256)]
    public async Task With_the_open_file_limit_lower_than_its_idle_connections_it_keeps_answering(int limit)
    {
        using var child = ServeUnderLimit(limit, out var baseUrl);
        var port = new Uri(baseUrl).Port;
        var idle = new List<Socket>();
        try
        {
            // 1100 is more than either limit, so the child cannot hold every connection at once.
            // The test process holds all the client sockets itself and needs a higher limit of its
            // own.
            for (int i = 0; i < 1100; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                await s.ConnectAsync(IPAddress.Loopback, port);
                idle.Add(s);
            }
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(20) };
            Assert.Equal("7", await http.GetStringAsync(baseUrl + "version.txt"));
            // Closing the idle sockets and asking again checks that the server also recovers once
            // the pressure is gone.
            foreach (var s in idle) s.Dispose();
            idle.Clear();
            Assert.Equal("7", await http.GetStringAsync(baseUrl + "version.txt"));
            Assert.False(child.HasExited, "the server ended");
        }
        finally
        {
            foreach (var s in idle) s.Dispose();
            // The child must have ended before its error output is read to the end below, because
            // that read returns only when the stream closes.
            if (!child.HasExited) child.Kill();
            child.WaitForExit();
        }
        Assert.DoesNotContain("Out of memory", child.StandardError.ReadToEnd());
    }

    [Theory]
    [InlineData("out.txt", 404)]
    [InlineData("outdir/secret.txt", 404)]
    [InlineData("in.txt", 200)]
    public async Task A_link_is_followed_only_while_it_stays_in_the_served_folder(string path, int status)
    {
        File.WriteAllText(Path.Combine(root, "secret.txt"), "secret");
        File.CreateSymbolicLink(Path.Combine(dir, "out.txt"), Path.Combine(root, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(dir, "outdir"), root);
        // The relative target is resolved from the folder of the link, so this one stays inside
        // the served folder.
        File.CreateSymbolicLink(Path.Combine(dir, "in.txt"), "version.txt");

        using var http = new HttpClient();
        var answer = await http.GetAsync(server.BaseUrl + path);

        Assert.Equal(status, (int)answer.StatusCode);
        Assert.DoesNotContain("secret", await answer.Content.ReadAsStringAsync());
        // A missing file gives 404 too; the log line proves that the link was the reason.
        if (status == 404) Assert.Contains($"refused /{path}: /{path} leads outside the served folder", Logged());
    }

    [Fact]
    public async Task A_folder_reached_through_a_link_is_served()
    {
        // Here the served folder is itself a link. Comparing resolved file paths with the
        // unresolved folder name would refuse every file in it.
        var link = Path.Combine(root, "link");
        Directory.CreateSymbolicLink(link, dir);
        using var linked = new ResourceServer(link);
        using var http = new HttpClient();
        Assert.Equal("7", await http.GetStringAsync(linked.BaseUrl + "version.txt"));
    }

    /// <summary>"content serve" in a child process whose open-file limit is lowered to the given count.</summary>
    Process ServeUnderLimit(int limit, out string baseUrl)
    {
        // Port 0 lets the system choose a free port, so the real address has to be read from the
        // child's output.
        var psi = new ProcessStartInfo("prlimit", [$"--nofile={limit}", "--", "dotnet", Path.Combine(AppContext.BaseDirectory, "content.dll"), "serve", dir, "--port", "0"])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        var child = Process.Start(psi)!;
        // Blocks until the child prints its first line, which also makes the caller wait for the
        // server to start. Null means that the output ended without a line.
        var line = child.StandardOutput.ReadLine() ?? throw new InvalidOperationException("the server printed nothing: " + child.StandardError.ReadToEnd());
        // Takes all that follows " at ", whose four characters are skipped. Callers append a file
        // name directly, so the address must end in a slash.
        baseUrl = line[(line.IndexOf(" at ", StringComparison.Ordinal) + 4)..];
        return child;
    }

    async Task<string> Get(string path)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        return await http.GetStringAsync(server.BaseUrl + path);
    }

    /// <summary>Sends the bytes as they stand; the status answered and whether the server closed afterwards.</summary>
    async Task<(int status, bool closed)> Raw(string request)
    {
        using var client = new TcpClient();
        await client.ConnectAsync(IPAddress.Loopback, server.Port);
        var stream = client.GetStream();
        try { await Send(stream, request); }
        catch (IOException) { }  // a refusal may close the connection before all is sent
        var (text, closed) = await ReadToEnd(stream);
        // "HTTP/1.1 " fills positions 0 to 8, so the three digits of the status start at 9. An
        // answer shorter than that makes the test fail with an exception here.
        return (int.Parse(text.AsSpan(9, 3)), closed);
    }

    /// <summary>
    /// Latin-1 turns each character up to 255 into one byte, so NULs and bare line ends reach the
    /// server unchanged.
    /// </summary>
    static async Task Send(NetworkStream stream, string text) => await stream.WriteAsync(Encoding.Latin1.GetBytes(text));

    /// <summary>What arrives until the server closes, or for 10 s; and whether it closed.</summary>
    static async Task<(string text, bool closed)> ReadToEnd(NetworkStream stream)
    {
        // The deadline spans all reads together. A connection error counts as closed, like an
        // orderly end; only running out of time gives false, with whatever had arrived by then.
        var received = new MemoryStream();
        var buffer = new byte[8192];
        using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(10));
        try
        {
            int n;
            while ((n = await stream.ReadAsync(buffer, deadline.Token)) > 0) received.Write(buffer, 0, n);
        }
        catch (IOException) { }
        catch (OperationCanceledException) { return (Encoding.Latin1.GetString(received.ToArray()), false); }
        return (Encoding.Latin1.GetString(received.ToArray()), true);
    }

    /// <summary>
    /// Polls up to 100 times, 50 ms apart, so for about 5 s, and then asserts the condition once
    /// more.
    /// </summary>
    static async Task WaitFor(Func<bool> condition)
    {
        for (int i = 0; i < 100 && !condition(); i++) await Task.Delay(50);
        Assert.True(condition());
    }
}
