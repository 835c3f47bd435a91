/*
 * Drives WebRequest from start to end against a local TestHttpServer and against files in a
 * temporary folder. A typical test registers a route, calls Send, steps frames with RunUntilReal
 * until the request is done, then reads its results. Transfers go on in the background while
 * frames run, so nothing may be read as final before isDone. Failures of the transfer or the
 * decoding show up in the error property, whereas misuse of the API throws at the call.
 */
using System.Collections;
using System.Net.Sockets;
using System.Text;
using Engine.Tests.Assets;

namespace Engine.Tests.Networking;

public class WebRequestTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly TestHttpServer server = new();
    readonly string folder = Directory.CreateTempSubdirectory("webrequest-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(folder, true);
    }

    /// <summary>
    /// The bytes wrap at 256, so index 37 gives 259 - 256 = 3. The pattern repeats after 256 bytes,
    /// so most lost or shifted pieces show up in a comparison.
    /// </summary>
    static byte[] Body(int length) => Enumerable.Range(0, length).Select(i => (byte)(i * 7)).ToArray();

    [Fact]
    public void A_get_reports_progress_while_the_body_streams_and_completes_on_the_main_thread()
    {
        var body = Body(200_000);
        // Holds the server between the two halves of the body, so the test can look at a request
        // that is exactly half done.
        var half = new SemaphoreSlim(0);
        server.Route("/big", async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, "OK", body.Length);
            await s.WriteAsync(body.AsMemory(0, 100_000));
            // The limit lets the handler go on after five seconds even if the test failed before
            // releasing it.
            await half.WaitAsync(TimeSpan.FromSeconds(5));
            await s.WriteAsync(body.AsMemory(100_000));
        });
        using var request = WebRequest.Get(server.Url("/big"));
        Assert.Equal(0f, request.downloadProgress);
        var op = request.Send();
        // Gathers one entry per callback, so a list of exactly one true proves both a single call
        // and the main thread.
        var completedOn = new List<bool>();
        op.completed += _ => completedOn.Add(MainThread.isMainThread);

        // The count rests at 100,000 while the server waits, which makes progress 100,000 /
        // 200,000 = 0.5. The bytes stay null until the whole body is in.
        runner.RunUntilReal(() => request.downloadedBytes == 100_000);
        Assert.False(request.isDone);
        Assert.Equal(0.5f, request.downloadProgress, 3);
        Assert.Equal(0.5f, op.progress, 3);
        Assert.Equal(200, request.responseCode);
        Assert.Null(request.bytes);

        half.Release();
        // Waits for the callback as well, since isDone alone does not show that it has run.
        runner.RunUntilReal(() => op.isDone && completedOn.Count > 0);
        Assert.Equal(new[] { true }, completedOn);
        Assert.Null(request.error);
        Assert.Equal(body, request.bytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    /// <summary>
    /// Reads a request from inside a resumable task. The text is set after the yield returns, so a
    /// non-null text tells the test that the wait is over; the using block disposes the request
    /// after that read.
    /// </summary>
    class Fetcher : ScriptBehaviour
    {
        public string? text;
        public IEnumerator Fetch(string url)
        {
            using var request = WebRequest.Get(url);
            yield return request.Send();
            text = request.text;
        }
    }

    [Fact]
    public void A_resumable_task_waits_for_the_request_and_reads_text_without_its_byte_order_mark()
    {
        // The first three bytes are the UTF-8 byte order mark, which must not appear in the
        // decoded text.
        server.Route("/t", 200, "OK", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes("资源 ok")]);
        var f = new SceneNode("f").AddComponent<Fetcher>();
        f.StartTask(f.Fetch(server.Url("/t")));
        runner.RunUntilReal(() => f.text != null);
        Assert.Equal("资源 ok", f.text);
    }

    [Theory]
    [InlineData(404, "Not Found", "HTTP/1.1 404 Not Found")]
    [InlineData(500, "Internal Server Error", "HTTP/1.1 500 Internal Server Error")]
    public void An_error_status_ends_with_the_status_line_as_error_and_keeps_the_body(int status, string reason, string expected)
    {
        // An error status is still a complete response, so the body stays readable next to the
        // error.
        server.Route("/e", status, reason, "why"u8.ToArray());
        using var request = WebRequest.Get(server.Url("/e"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.Equal(expected, request.error);
        Assert.Equal(status, request.responseCode);
        Assert.Equal("why", request.text);
    }

    [Fact]
    public void A_body_cut_off_by_the_server_is_an_error_and_yields_no_bytes()
    {
        // Declares 1000 bytes and sends 400 before the connection closes. The count of received
        // bytes survives, but the partial body is withheld.
        server.Route("/cut", (_, s) => TestHttpServer.Respond(s, 200, "OK", Body(400), contentLength: 1000));
        using var request = WebRequest.Get(server.Url("/cut"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.NotNull(request.error);
        Assert.Contains("cut off after 400 of 1000 bytes", request.error);
        Assert.Null(request.bytes);
        Assert.Equal(400, request.downloadedBytes);
    }

    [Fact]
    public void Dispose_during_a_slow_body_aborts_the_request_and_closes_the_connection()
    {
        using var serverSawClose = new ManualResetEventSlim();
        server.Route("/slow", async (_, s) =>
        {
            await TestHttpServer.WriteHead(s, 200, "OK", 1_000_000);
            try
            {
                // The loop takes at least five seconds and sends half of the declared million
                // bytes, so the response cannot complete before the test disposes the request.
                for (int i = 0; i < 500; i++)
                {
                    await s.WriteAsync(Body(1000));
                    await Task.Delay(10);
                }
            }
            catch (IOException) { serverSawClose.Set(); }
        });
        var request = WebRequest.Get(server.Url("/slow"));
        var op = request.Send();
        int completed = 0;
        op.completed += _ => completed++;
        runner.RunUntilReal(() => request.downloadedBytes > 0);

        // Dispose settles the state at once: the request is done, with an error and no bytes,
        // before another frame runs.
        request.Dispose();
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
        Assert.Null(request.bytes);
        // The completed callback has to have run once by the end of this frame.
        runner.Step();
        Assert.Equal(1, completed);
        Assert.True(serverSawClose.Wait(TimeSpan.FromSeconds(5)), "the server kept sending");
        // Checked again after the connection has closed, because the failing transfer must not
        // overwrite the abort message.
        Assert.Equal("Request aborted", request.error);
    }

    [Fact]
    public void A_texture_request_decodes_a_png_bottom_row_first()
    {
        server.Route("/p.png", 200, "OK", Pictures.Quad());
        using var request = WebRequest.GetTexture(server.Url("/p.png"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.Null(request.error);
        var t = request.texture!;
        Assert.Equal((2, 2), (t.width, t.height));
        // Pixels start at the bottom left: blue and white are the bottom row, red and green the
        // top one.
        Assert.Equal(new[] { Pictures.Blue, Pictures.White, Pictures.Red, Pictures.Green }, t.GetPixels32());
    }

    [Fact]
    public void A_texture_request_for_bytes_that_are_no_picture_ends_with_an_error()
    {
        // The status is 200, so the transfer succeeds and the error comes from decoding alone.
        server.Route("/no.png", 200, "OK", "<html>"u8.ToArray());
        using var request = WebRequest.GetTexture(server.Url("/no.png"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.StartsWith("No texture can be made from", request.error);
        Assert.Null(request.texture);
    }

    [Fact]
    public void The_texture_outlives_the_disposed_request()
    {
        var path = Path.Combine(folder, "q.png");
        File.WriteAllBytes(path, Pictures.Quad());
        var request = WebRequest.GetTexture(path);
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        var t = request.texture!;
        // The caller keeps the texture: disposing the request must leave it alive with its four
        // pixels.
        request.Dispose();
        Assert.True(EngineObject.IsAlive(t));
        Assert.Equal(4, t.GetPixels32().Length);
    }

    [Theory]
    [InlineData("file://")]
    [InlineData("")]
    public void Local_files_are_read_from_a_file_url_or_a_plain_path(string prefix)
    {
        // The space in the name checks that an unescaped file URL works as well as a plain path.
        var path = Path.Combine(folder, "a b.bytes");
        File.WriteAllBytes(path, Body(70_000));
        using var request = WebRequest.Get(prefix + path);
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.Null(request.error);
        Assert.Equal(Body(70_000), request.bytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void A_file_url_with_percent_escapes_finds_the_file()
    {
        var path = Path.Combine(folder, "a b.txt");
        File.WriteAllText(path, "x");
        using var request = WebRequest.Get("file://" + path.Replace(" ", "%20"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.Equal("x", request.text);
    }

    [Fact]
    public void A_missing_local_file_ends_with_an_error_that_starts_with_couldnt_read()
    {
        using var request = WebRequest.Get("file://" + Path.Combine(folder, "gone.ab"));
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.StartsWith("Couldn't read file ", request.error);
        Assert.Null(request.bytes);
    }

    [Fact]
    public void A_refused_connection_ends_with_an_error_instead_of_throwing()
    {
        // Opening and closing a listener yields a port that was free a moment ago, so the
        // connection should be refused.
        var probe = new TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        using var request = WebRequest.Get($"http://127.0.0.1:{port}/x");
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.StartsWith($"Cannot connect to 127.0.0.1:{port}", request.error);
        // No response came, so there is no status code and 0 remains.
        Assert.Equal(0, request.responseCode);
    }

    [Fact]
    public void Other_schemes_and_posts_to_local_files_end_with_an_error()
    {
        using var ftp = WebRequest.Get("ftp://127.0.0.1/x");
        using var post = WebRequest.Post(Path.Combine(folder, "p.txt"), "x");
        // Neither call throws; the unsupported scheme and the POST to a file are reported as
        // errors once the requests end.
        ftp.Send();
        post.Send();
        runner.RunUntilReal(() => ftp.isDone && post.isDone);
        Assert.Contains("scheme", ftp.error);
        Assert.StartsWith("A local file cannot take a POST", post.error);
    }

    [Fact]
    public void A_post_sends_its_body_content_type_and_extra_headers()
    {
        // Echoes the body behind a prefix, so the reply proves that the non-ASCII character
        // crossed in both directions.
        server.Route("/post", (r, s) => TestHttpServer.Respond(s, 200, "OK", [.. "got:"u8, .. r.body]));
        using var request = WebRequest.Post(server.Url("/post"), "a=1&b=中");
        // This name travels exactly as spelled, as a header of its own. The Content-Type checked
        // below comes from the string post itself.
        request.SetRequestHeader("Conten-Type", "application/x-www-form-urlencoded");
        request.Send();
        runner.RunUntilReal(() => request.isDone);

        Assert.Equal("got:a=1&b=中", request.text);
        var seen = Assert.Single(server.received);
        Assert.Equal("POST", seen.method);
        Assert.Equal("application/x-www-form-urlencoded", seen.headers["Content-Type"]);
        Assert.Equal("application/x-www-form-urlencoded", seen.headers["Conten-Type"]);
    }

    [Fact]
    public void A_byte_post_can_replace_its_content_type_by_header()
    {
        server.Route("/bin", (r, s) => TestHttpServer.Respond(s, 200, "OK", r.body));
        using var request = WebRequest.Post(server.Url("/bin"), new byte[] { 1, 2, 3 });
        // Set by hand, this takes the place of the content type that a byte post would otherwise
        // send.
        request.SetRequestHeader("Content-Type", "application/x-thing");
        request.Send();
        runner.RunUntilReal(() => request.isDone);
        Assert.Equal(new byte[] { 1, 2, 3 }, request.bytes);
        Assert.Equal("application/x-thing", Assert.Single(server.received).headers["Content-Type"]);
    }

    [Fact]
    public void A_request_is_sent_once_and_rejects_header_injection()
    {
        using var request = WebRequest.Get(server.Url("/x"));
        // A line break in a value would start a further header line, and a name may not contain a
        // space, so both are refused before anything is sent.
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X-A", "1\r\nX-B: 2"));
        Assert.Throws<ArgumentException>(() => request.SetRequestHeader("X A", "1"));
        request.Send();
        // The second Send throws whatever the state of the first, so the test need not wait for an
        // answer.
        Assert.Throws<InvalidOperationException>(() => request.Send());
    }
}
