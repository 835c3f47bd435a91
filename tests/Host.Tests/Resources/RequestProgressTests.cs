/*
 * Drives AssetRequest and DownloadRequest by hand through AddNewRequest, LoadNextBegin and
 * LoadNextOver, and checks the byte counts and progress after the steps. The running entry's share
 * comes from a real WWWCaching download against HalfServer, which stalls midway and so holds the
 * loader at 0.5. The server's address goes into static configuration, which the constructor sets
 * after a reset and Dispose resets again.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Engine;
using game;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Resources;

/// <summary>The progress of requests over several entries: finished entries count whole, the running ones by
/// their loader's progress, each truncated to whole bytes.</summary>
public sealed class RequestProgressTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly HalfServer server = new();

    public RequestProgressTests()
    {
        HostStatics.Reset();
        Config.remoteResUrl = server.BaseUrl;
        // The port differs from server to server, so the remote root has to be reset once the new
        // address is in place.
        AssetCaching.ResetRemoteRoot();
    }

    public void Dispose()
    {
        server.Dispose();
        HostStatics.Reset();
    }

    static Asset Entry(string name, int size) => new(new ResInfo(name, "h" + name, size, null, 0, 0));

    /// <summary>
    /// The last argument marks an entry as local: 1 counts as already downloaded, 0 as still to
    /// fetch.
    /// </summary>
    static ResInfo Info(string name, int size, bool local) => new(name, "h" + name, size, null, 0, (byte)(local ? 1 : 0));

    /// <summary>A download whose loader stands at exactly half of its body.</summary>
    WWWCaching HalfWayLoader()
    {
        // The stated size equals the announced length of 1000, and the server sends 500, so
        // progress stops at 0.5, which a float holds exactly.
        var www = WWWCaching.Download(AssetPriority.High1, "x.ab", "h", 1000, AssetDecompressType.None);
        runner.RunUntilRealOrFail(() => www.progress == 0.5f, "half of the body");
        return www;
    }

    [Fact]
    public void An_asset_request_counts_finished_entries_whole_and_running_ones_by_their_loader()
    {
        var request = new AssetRequest(AssetPriority.High1, true);
        request.AddNewRequest(Entry("a.ab", 1000));
        request.AddNewRequest(Entry("b.ab", 3001));
        Assert.Equal(0f, request.progress);

        request.LoadNextOver(0, null);
        Assert.Equal(1000, request.loadSize);
        Assert.Equal(1000 / 4001f, request.progress);

        using var loader = HalfWayLoader();
        request.LoadNextBegin(1, loader);
        // Half of 3001 is 1500.5, truncated to 1500; the odd size is there to show the truncation.
        Assert.Equal(1000 + 1500, request.loadSize);
        Assert.Equal(2500 / 4001f, request.progress);

        request.LoadNextOver(1, null);
        Assert.Equal(1f, request.progress);
        Assert.True(request.isDone);
    }

    [Fact]
    public void A_download_request_that_counts_local_entries_starts_above_zero()
    {
        var request = new DownloadRequest(AssetPriority.High1, containDownloaded: true);
        request.AddNewRequest(Info("local.ab", 100, local: true));
        request.AddNewRequest(Info("remote.ab", 300, local: false));
        // Only the remote entry is left to load, yet the local one's bytes count on both sides:
        // 100 of 400 gives 0.25.
        Assert.Equal(1, request.maxCount);
        Assert.Equal(0.25f, request.progress);

        using var loader = HalfWayLoader();
        request.LoadNextBegin(loader);
        // Half of the remote 300 bytes joins the local 100, so 250 of 400 gives 0.625.
        Assert.Equal(100 + 150, request.loadSize);
        Assert.Equal(0.625f, request.progress);

        request.LoadNextOver(null);
        Assert.Equal(1f, request.progress);
    }

    [Fact]
    public void Without_sizes_progress_counts_entries_and_an_empty_request_stands_at_zero()
    {
        var sizeless = new AssetRequest(AssetPriority.Low1, true);
        for (int i = 0; i < 4; i++) sizeless.AddNewRequest(Entry($"e{i}.ab", 0));
        // With a total size of zero there are no bytes to divide by, so one finished entry of four
        // gives 0.25.
        sizeless.LoadNextOver(0, null);
        Assert.Equal(0.25f, sizeless.progress);
        sizeless.LoadNextOver(1, "broken");
        // An entry that ends with an error is not counted as finished, so progress stays at one of
        // four.
        Assert.Equal(0.25f, sizeless.progress);
        Assert.Equal("broken", sizeless.error);

        var empty = new DownloadRequest(AssetPriority.Low1, containDownloaded: false);
        empty.AddNewRequest(Info("local.ab", 100, local: true));
        // Without containDownloaded the local entry is left out, so the request is done at once
        // although its progress reads 0, not 1.
        Assert.Equal(0, empty.maxCount);
        Assert.Equal(0f, empty.progress);
        Assert.True(empty.isDone);
    }

    /// <summary>Answers every request with a 1000-byte body of which it sends the first 500 bytes, then waits until
    /// disposed.</summary>
    sealed class HalfServer : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, which BaseUrl can read only after Start.
        /// </summary>
        readonly TcpListener listener = new(IPAddress.Loopback, 0);
        readonly CancellationTokenSource stop = new();

        public HalfServer()
        {
            listener.Start();
            _ = Task.Run(Serve);
        }

        public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

        async Task Serve()
        {
            try
            {
                while (true)
                {
                    var client = await listener.AcceptTcpClientAsync(stop.Token);
                    // Each connection gets its own task, since a stalled one would otherwise block
                    // the next accept.
                    _ = Task.Run(async () =>
                    {
                        using var connection = client;
                        var stream = client.GetStream();
                        var head = new byte[4096];
                        // The request is read but not looked at: every path gets the same answer.
                        _ = await stream.ReadAsync(head, stop.Token);
                        await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"), stop.Token);
                        await stream.WriteAsync(new byte[500], stop.Token);
                        // Closing here would cut the body short and end the download; the open
                        // connection keeps it waiting at half.
                        await Task.Delay(Timeout.Infinite, stop.Token);
                    });
                }
            }
            catch (OperationCanceledException) { }
            catch (ObjectDisposedException) { }
            catch (SocketException) { }
            // Disposed before the first accept started.
            catch (InvalidOperationException) { }
        }

        public void Dispose()
        {
            // Cancelling ends the pending accept and the endless delays, which closes the client
            // connections.
            stop.Cancel();
            listener.Stop();
        }
    }
}
