/*
 * Covers the ordinary service of the resource server and the faults that can be added to it: files
 * and missing paths, statuses, cuts, corruption, delay and bandwidth. Every test gets a new
 * temporary folder with one binary file and one version file, and a server and client of its own,
 * so faults and recorded answers do not carry over. Faults are written as text and parsed by
 * FaultRule before they are added. The last two tests check that bad fault texts are refused and
 * that only the loopback address accepts connections.
 */
using System.Net;
using System.Net.Sockets;
using Content.Serve;

namespace Content.Tests;

public class ResourceServerTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("remote").FullName;
    readonly HttpClient http = new();
    /// <summary>
    /// The values step by 7 modulo 256, so index 37 holds 259 - 256 = 3. The pattern repeats only
    /// after 256 bytes, which makes lost or shifted bytes show up in a comparison.
    /// </summary>
    readonly byte[] payload = Enumerable.Range(0, 50_000).Select(i => (byte)(i * 7)).ToArray();
    readonly ResourceServer server;

    public ResourceServerTests()
    {
        Directory.CreateDirectory(Path.Combine(dir, "assets/android"));
        File.WriteAllBytes(Path.Combine(dir, "assets/android/ui_1a.ab"), payload);
        File.WriteAllText(Path.Combine(dir, "assets/android/version.txt"), "7");
        server = new ResourceServer(dir);
    }

    public void Dispose()
    {
        server.Dispose();
        http.Dispose();
        Directory.Delete(dir, true);
    }

    string Url(string path) => server.BaseUrl + path;

    [Fact]
    public async Task Files_are_served_with_their_length_and_the_query_is_ignored()
    {
        Assert.NotEqual(0, server.Port);
        Assert.Equal(payload, (await http.GetByteArrayAsync(Url("assets/android/ui_1a.ab"))));
        Assert.Equal("7", (await http.GetStringAsync(Url("assets/android/version.txt?v=638000000000"))));
        // The query plays no part in finding the file, but the request is recorded with it.
        Assert.Contains("/assets/android/version.txt?v=638000000000", server.Requests);
    }

    [Theory]
    [InlineData("assets/android/missing.ab")]
    [InlineData("%2e%2e/%2e%2e/etc/passwd")]
    [InlineData("assets%5candroid%5cversion.txt")]
    public async Task Missing_files_and_paths_that_leave_the_folder_are_not_found(string path)
    {
        var r = await http.GetAsync(Url(path));
        Assert.Equal(HttpStatusCode.NotFound, r.StatusCode);
    }

    [Fact]
    public async Task A_status_fault_hits_only_its_paths_and_only_as_often_as_asked()
    {
        // The text reads as path pattern, status and number of uses. The first and third requests
        // below use up the two 500s; the bundle request between them does not match and costs
        // none, so the fourth gets the file.
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Status, "*/version.txt=500*2"));
        Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync(Url("assets/android/version.txt"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(Url("assets/android/ui_1a.ab"))).StatusCode);
        Assert.Equal(HttpStatusCode.InternalServerError, (await http.GetAsync(Url("assets/android/version.txt"))).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await http.GetAsync(Url("assets/android/version.txt"))).StatusCode);
    }

    [Fact]
    public async Task A_cut_body_ends_short_of_its_announced_length()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Cut, "*.ab=1000"));
        // Only 1000 of the 50,000 announced bytes arrive, so the client throws instead of
        // returning a short array. The exception may come from the HTTP layer or the stream, and
        // both are accepted.
        var e = await Assert.ThrowsAnyAsync<Exception>(() => http.GetByteArrayAsync(Url("assets/android/ui_1a.ab")));
        Assert.True(e is HttpRequestException or IOException, e.ToString());
    }

    [Fact]
    public async Task A_corrupted_body_has_the_right_length_and_wrong_bytes()
    {
        // This kind needs no value, only the count. After one spoiled answer the second download
        // must be whole again.
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Corrupt, "*.ab*1"));
        var bad = (await http.GetByteArrayAsync(Url("assets/android/ui_1a.ab")));
        Assert.Equal(payload.Length, bad.Length);
        Assert.NotEqual(payload, bad);
        Assert.Equal(payload, (await http.GetByteArrayAsync(Url("assets/android/ui_1a.ab"))));
    }

    [Fact]
    public async Task Delay_and_bandwidth_slow_only_the_answers_they_name()
    {
        server.AddFault(FaultRule.Parse(FaultRule.Kind.Delay, "*/version.txt=300"));
        Assert.Equal("7", await http.GetStringAsync(Url("assets/android/version.txt")));
        await http.GetByteArrayAsync(Url("assets/android/ui_1a.ab"));
        // At this rate the 50,000 bytes take about half a second. Slowness is judged from the
        // recorded answers below, not by a clock.
        server.BytesPerSecond = 100_000;
        Assert.Equal(payload, await http.GetByteArrayAsync(Url("assets/android/ui_1a.ab")));
        server.BytesPerSecond = 0;
        server.ClearFaults();
        await http.GetStringAsync(Url("assets/android/version.txt"));

        // The list is shared with the server and serves as its own lock. Each entry holds the
        // path, status, delay in milliseconds, body length and rate, in the order of the requests;
        // the last shows both settings lifted.
        lock (server.Responses)
            Assert.Equal(new ServedResponse[]
            {
                new("/assets/android/version.txt", 200, 300, 1, 0),
                new("/assets/android/ui_1a.ab", 200, 0, payload.Length, 0),
                new("/assets/android/ui_1a.ab", 200, 0, payload.Length, 100_000),
                new("/assets/android/version.txt", 200, 0, 1, 0),
            }, server.Responses);
    }

    /// <summary>
    /// One case for each part of the text: a status that is not a three-digit code, a missing value
    /// and an empty pattern.
    /// </summary>
    [Theory]
    [InlineData(FaultRule.Kind.Status, "x=42")]
    [InlineData(FaultRule.Kind.Delay, "x")]
    [InlineData(FaultRule.Kind.Cut, "=5")]
    public void Bad_fault_texts_are_refused(FaultRule.Kind kind, string text) =>
        Assert.Throws<ArgumentException>(() => FaultRule.Parse(kind, text));

    [Fact]
    public void The_server_listens_on_the_loopback_address_only()
    {
        // The machine's own other addresses: connecting to them stays on this host.
        var addresses = System.Net.NetworkInformation.NetworkInterface.GetAllNetworkInterfaces()
            .SelectMany(n => n.GetIPProperties().UnicastAddresses).Select(u => u.Address)
            .Where(a => a.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(a)).ToList();
        // With no other address the loop below would check nothing and still pass, so the test is
        // reported as skipped.
        Assert.SkipWhen(addresses.Count == 0, "this host has no address besides the loopback one to try");
        foreach (var a in addresses)
        {
            using var c = new TcpClient();
            Assert.ThrowsAny<SocketException>(() => c.Connect(a, server.Port));
        }
    }
}
