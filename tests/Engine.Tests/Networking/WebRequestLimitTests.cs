/*
 * Runs web requests against a local server that misbehaves on purpose, and checks the error text,
 * the byte count or the requests that reached the server. A test registers a route whose handler
 * writes straight to the response stream; Finish then sends a request and steps frames until it is
 * done. The stall time and floor rate are static on WebRequest, so the constructor shortens the
 * first, some tests set the second, and Dispose puts both back. The stop token ends handlers that
 * would otherwise keep writing.
 */
using System.Text;

namespace Engine.Tests.Networking;

/// <summary>A server that sends without end, trickles, announces more than memory holds or redirects where a
/// request must not go: each ends the request with an error that says what the server did, with the URL.</summary>
public class WebRequestLimitTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly TestHttpServer server = new();
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the value from before the
    /// half second is set.
    /// </summary>
    readonly TimeSpan savedStall = WebRequest.stallTimeout;
    readonly int savedRate = WebRequest.minimumRate;
    readonly CancellationTokenSource stop = new();

    public WebRequestLimitTests() => WebRequest.stallTimeout = TimeSpan.FromSeconds(0.5);

    public void Dispose()
    {
        WebRequest.stallTimeout = savedStall;
        WebRequest.minimumRate = savedRate;
        // Cancelled before the server is disposed, so that a handler still in its write loop has a
        // way to end.
        stop.Cancel();
        server.Dispose();
    }

    /// <summary>
    /// With the default of -1 the request sets no limit of its own, and the error then speaks of
    /// what one download can hold. The wait is in wall-clock seconds.
    /// </summary>
    WebRequest Finish(string path, long maxBytes = -1, double seconds = 10)
    {
        var request = WebRequest.Get(server.Url(path));
        request.maxBytes = maxBytes;
        request.Send();
        runner.RunUntilRealOrFail(() => request.isDone, "request.isDone", seconds);
        return request;
    }

    /// <summary>
    /// The caller writes the whole head, including the blank line that ends it.
    /// </summary>
    static Task Raw(Stream s, string head) => s.WriteAsync(Encoding.ASCII.GetBytes(head)).AsTask();

    /// <summary>A body without a length that never ends, 4 KB at a time, until the client goes away.</summary>
    async Task Endless(Stream s)
    {
        // No Content-Length is sent, so the excess can only show by counting the bytes that
        // arrive.
        await Raw(s, "HTTP/1.1 200 OK\r\nConnection: close\r\n\r\n");
        var chunk = new byte[4096];
        while (!stop.IsCancellationRequested) await s.WriteAsync(chunk, stop.Token);
    }

    [Fact]
    public void An_endless_body_is_cut_off_at_the_requests_limit()
    {
        server.Route("/tsbytes/root_1.ab", (_, s) => Endless(s));
        using var request = Finish("/tsbytes/root_1.ab", maxBytes: 10_335);
        Assert.Null(request.bytes);
        Assert.Equal($"The server sent more than the 10335 bytes {server.Url("/tsbytes/root_1.ab")} may have; the download was stopped.", request.error);
        // At least one byte past the limit must arrive to prove the excess, hence 10,336. The
        // upper end allows an overshoot of 64 KB, since data is read in blocks rather than byte by
        // byte.
        Assert.InRange(request.downloadedBytes, 10_336, 10_335 + 65_536);
    }

    [Theory]
    [InlineData(-1L, "more than one download can hold.")]
    [InlineData(64L, "more than the 64 it may send.")]
    public void An_announced_length_beyond_the_limit_is_refused_before_the_body(long maxBytes, string expected)
    {
        server.Route("/big", async (_, s) =>
        {
            // The head announces 2,147,483,647 bytes. The zero download count checked below shows
            // that the announcement alone ended the request, although 100 body bytes follow.
            await TestHttpServer.WriteHead(s, 200, "OK", int.MaxValue);
            await s.WriteAsync(new byte[100]);
        });
        using var request = Finish("/big", maxBytes);
        Assert.Equal($"The server announced 2147483647 bytes for {server.Url("/big")}, {expected}", request.error);
        Assert.Equal(0, request.downloadedBytes);
    }

    [Fact]
    public void A_body_that_trickles_below_the_floor_rate_gives_up_within_two_stall_periods()
    {
        // One byte every 100 ms is about 10 bytes per second, a tenth of this floor. The gaps stay
        // well under the 0.5 s stall time, so silence is not what ends the request; the full body
        // would need some 20 s.
        WebRequest.minimumRate = 100;
        server.Route("/version.txt", async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, "OK", 200);
            for (int i = 0; i < 200 && !stop.IsCancellationRequested; i++)
            {
                await s.WriteAsync("1"u8.ToArray());
                await Task.Delay(100);
            }
        });
        var started = DateTime.UtcNow;
        using var request = Finish("/version.txt", seconds: 15);
        // Two stall periods make 1 s; the bound of 3 s leaves room for a slow machine.
        Assert.True(DateTime.UtcNow - started < TimeSpan.FromSeconds(3), $"took {DateTime.UtcNow - started}");
        Assert.Null(request.bytes);
        Assert.StartsWith($"The download of {server.Url("/version.txt")} is too slow: under 100 bytes per second for 0.", request.error);
        Assert.EndsWith(" of 200 bytes.", request.error);
    }

    [Fact]
    public void A_body_at_the_floor_rate_or_above_completes()
    {
        WebRequest.minimumRate = 100;
        server.Route("/steady", async (_, s) =>
        {
            // The 40 blocks of 100 bytes add up to the announced 4000. They take at least 1.2 s,
            // longer than two stall periods, at a rate of up to about 3,300 bytes per second
            // against a floor of 100.
            await TestHttpServer.WriteHead(s, 200, "OK", 4000);
            for (int i = 0; i < 40; i++)
            {
                await s.WriteAsync(new byte[100]);
                await Task.Delay(30);
            }
        });
        using var request = Finish("/steady");
        Assert.Null(request.error);
        Assert.Equal(4000, request.bytes!.Length);
    }

    static Task Redirect(Stream s, int status, string location) =>
        Raw(s, $"HTTP/1.1 {status} Moved\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n");

    [Fact]
    public void A_redirect_to_a_file_url_is_refused_naming_both_urls()
    {
        server.Route("/version.txt", (_, s) => Redirect(s, 302, "file:///etc/passwd"));
        using var request = Finish("/version.txt");
        Assert.Equal($"The server redirected {server.Url("/version.txt")} to file:///etc/passwd, which is not an http or https URL.", request.error);
        Assert.Null(request.bytes);
    }

    [Fact]
    public void A_redirect_loop_is_refused_naming_the_loop()
    {
        server.Route("/a", (_, s) => Redirect(s, 302, "/b"));
        // The first hop is a relative path and the second a full URL, so the loop shows only once
        // both are resolved to the same form.
        server.Route("/b", (_, s) => Redirect(s, 301, server.Url("/a")));
        using var request = Finish("/a");
        Assert.Equal($"The server redirected {server.Url("/a")} in a loop: {server.Url("/a")} -> {server.Url("/b")} -> {server.Url("/a")}.", request.error);
    }

    [Fact]
    public void A_redirect_without_a_place_to_go_names_the_status()
    {
        server.Route("/a", (_, s) => Raw(s, "HTTP/1.1 302 Found\r\nContent-Length: 0\r\nConnection: close\r\n\r\n"));
        using var request = Finish("/a");
        Assert.Equal($"The server answered {server.Url("/a")} with HTTP/1.1 302 Found but named no place to go to.", request.error);
    }

    [Fact]
    public void Redirects_on_http_are_followed_and_a_see_other_turns_a_post_into_a_get()
    {
        // The 303 turns the POST into a GET, while the 307 keeps the method it finds, which by
        // then is GET. The list of received requests below proves both.
        server.Route("/post", (_, s) => Redirect(s, 303, "/step"));
        server.Route("/step", (_, s) => Redirect(s, 307, "/done"));
        server.Route("/done", 200, "OK", "arrived"u8.ToArray());
        using var request = WebRequest.Post(server.Url("/post"), "a=1");
        request.Send();
        runner.RunUntilRealOrFail(() => request.isDone, "request.isDone");
        Assert.Null(request.error);
        Assert.Equal("arrived", request.text);
        Assert.Equal(["POST /post", "GET /step", "GET /done"], server.received.Select(r => r.method + " " + r.path));
    }
}
