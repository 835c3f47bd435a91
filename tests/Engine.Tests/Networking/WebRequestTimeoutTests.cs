/*
 * Checks that a request ends by itself when the server is silent, before the response or in the
 * middle of a body, and that a slow but steady body still completes. The constructor cuts both
 * static timeouts to half a second, and Dispose restores them together with the floor rate, so
 * later tests see the old values. Handlers that must stay silent wait on Hold, which Dispose
 * releases.
 */
namespace Engine.Tests.Networking;

/// <summary>A server that answers late or stops sending in the middle of a body must not hold a request forever.</summary>
public class WebRequestTimeoutTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly TestHttpServer server = new();
    readonly TimeSpan savedResponse = WebRequest.responseTimeout;
    readonly TimeSpan savedStall = WebRequest.stallTimeout;
    readonly int savedRate = WebRequest.minimumRate;
    readonly CancellationTokenSource hold = new();

    public WebRequestTimeoutTests()
    {
        WebRequest.responseTimeout = TimeSpan.FromSeconds(0.5);
        WebRequest.stallTimeout = TimeSpan.FromSeconds(0.5);
    }

    public void Dispose()
    {
        WebRequest.responseTimeout = savedResponse;
        WebRequest.stallTimeout = savedStall;
        WebRequest.minimumRate = savedRate;
        hold.Cancel();
        server.Dispose();
    }

    /// <summary>
    /// The empty continuation lets the task end normally after 30 s or on cancellation, so a
    /// handler that awaits it does not see a cancellation exception.
    /// </summary>
    Task Hold() => Task.Delay(TimeSpan.FromSeconds(30), hold.Token).ContinueWith(_ => { });

    WebRequest Finish(string path)
    {
        var request = WebRequest.Get(server.Url(path));
        request.Send();
        runner.RunUntilReal(() => request.isDone, 10);
        return request;
    }

    [Fact]
    public void A_body_that_stops_after_its_first_bytes_ends_with_a_stall_error_naming_the_url()
    {
        server.Route("/tsbytes/root_1.ab", async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, "OK", 5000);
            // Eight bytes of the announced 5000 arrive and then nothing, which gives the error its
            // "after 8 of 5000 bytes".
            await s.WriteAsync(new byte[8]);
            await Hold();
        });
        var request = Finish("/tsbytes/root_1.ab");
        Assert.Null(request.bytes);
        Assert.Contains("stalled", request.error);
        Assert.Contains(server.Url("/tsbytes/root_1.ab"), request.error);
        Assert.Contains("after 8 of 5000 bytes", request.error);
    }

    [Fact]
    public void A_server_that_never_answers_ends_with_a_timeout()
    {
        // Not even a status line is written, so the response timeout applies here and not the
        // stall time.
        server.Route("/version.txt", (_, _) => Hold());
        var request = Finish("/version.txt");
        Assert.Contains("timed out", request.error);
    }

    [Fact]
    public void A_slow_body_that_never_pauses_for_the_stall_time_and_keeps_the_floor_rate_completes()
    {
        // A byte every 60 ms is at most about 16 per second, twice this floor. Each planned gap is
        // far below 0.5 s while the whole body takes at least 1.2 s, so a timeout over the full
        // download would fail here.
        WebRequest.minimumRate = 8;
        server.Route("/slow", async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, "OK", 20);
            for (int i = 0; i < 20; i++)
            {
                await s.WriteAsync(new[] { (byte)i });
                await Task.Delay(60);
            }
        });
        var request = Finish("/slow");
        Assert.Null(request.error);
        Assert.Equal(Enumerable.Range(0, 20).Select(i => (byte)i), request.bytes!);
    }
}
