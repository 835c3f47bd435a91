/*
 * Checks the script debugger's door by talking to it over real sockets: plain HTTP requests,
 * handwritten WebSocket handshakes and one full debugging session. The constructor sets the
 * inspector port and then makes a V8 machine, which the tests reach through that port. Status
 * writes raw requests so that a test controls the Host and Origin lines exactly, while Send and
 * Receive carry the debugger's JSON messages. The port and the time limit are settings on Jvm
 * rather than on the machine, so they are put back after use.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using System.Text.RegularExpressions;
using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>The script debugger is V8's own DevTools inspector behind our door on the loopback address, which
/// answers only requests that name this computer and WebSockets from the debugger.</summary>
public class InspectorTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, and field initialisers run before the
    /// constructor's body, so each case has its own port ready when the constructor hands it over.
    /// </summary>
    readonly int port = FreePort();
    readonly Vm vm;

    public InspectorTests()
    {
        // The port must be set before the machine is made, because the machine opens its inspector
        // on the port it finds set then.
        Jvm.jvm_set_inspector_port(port);
        vm = new Vm("v8");
    }

    public void Dispose()
    {
        vm.Dispose();
        Jvm.jvm_set_inspector_port(0);
    }

    /// <summary>
    /// Binding to port 0 lets the system pick an unused port. The probe is stopped before
    /// returning, since the inspector could not bind a port that the probe still held.
    /// </summary>
    static int FreePort()
    {
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }

    [Fact]
    public async Task A_machine_made_with_an_inspector_port_serves_a_DevTools_target_on_loopback()
    {
        Assert.Contains(vm.log, l => l.Contains($"127.0.0.1:{port}"));
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
        string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
        Assert.Contains($"ws://127.0.0.1:{port}/", targets);
    }

    [Theory]
    [InlineData("127.0.0.1:{port}", "200")]
    [InlineData("localhost:{port}", "200")]
    [InlineData("LOCALHOST", "200")]
    [InlineData("evil.example:{port}", "403")]
    [InlineData("127.0.0.1.evil.example:{port}", "403")]
    [InlineData("localhost.evil.example", "403")]
    [InlineData("127.0.0.1:1", "403")]
    [InlineData("", "403")]
    public void Only_a_loopback_Host_is_answered(string host, string status)
    {
        string head = host.Length == 0 ? "" : $"Host: {host.Replace("{port}", port.ToString())}\r\n";
        Assert.Equal(status, Status($"GET /json/list HTTP/1.1\r\n{head}\r\n"));
    }

    /// <summary>
    /// A null origin sends no Origin line, as a client outside a browser does, and is accepted. The
    /// text "null" is a real header value and is refused, as is a loopback origin on another port.
    /// </summary>
    [Theory]
    [InlineData(null, "101")]
    [InlineData("devtools://devtools", "101")]
    [InlineData("http://127.0.0.1:{port}", "101")]
    [InlineData("http://evil.example", "403")]
    [InlineData("http://localhost:8080", "403")]
    [InlineData("null", "403")]
    public async Task A_WebSocket_is_taken_only_from_the_debuggers_origin(string? origin, string status)
    {
        using var http = new HttpClient();
        string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
        // The target's path is made by the inspector, so it is read from the list first; a guessed
        // path would test the path and not the origin.
        string path = Regex.Match(targets, $@"ws://127\.0\.0\.1:{port}(/[0-9a-f-]+)").Groups[1].Value;
        string originLine = origin == null ? "" : $"Origin: {origin.Replace("{port}", port.ToString())}\r\n";
        Assert.Equal(status, Status($"GET {path} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            $"Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n{originLine}\r\n"));
    }

    [Fact]
    public void A_port_already_taken_is_said_and_nothing_claims_to_listen()
    {
        var other = new TcpListener(IPAddress.Loopback, 0);
        other.Start();
        try
        {
            int taken = ((IPEndPoint)other.LocalEndpoint).Port;
            // The port is tried when it is set, so the error comes here, before a machine exists
            // that could claim to listen.
            var e = Assert.Throws<InvalidOperationException>(() => Jvm.jvm_set_inspector_port(taken));
            Assert.Contains($"the inspector port {taken} is taken", e.Message);
        }
        finally
        {
            other.Stop();
        }
    }

    [Fact]
    public async Task A_script_held_at_a_breakpoint_longer_than_the_time_limit_goes_on_when_the_debugger_lets_it()
    {
        // The script is held for about 1 s against a limit of 0.3 s, so it survives only if paused
        // time is not counted.
        Jvm.jvm_set_time_limit(0.3);
        try
        {
            using var http = new HttpClient();
            string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
            string url = Regex.Match(targets, $@"ws://127\.0\.0\.1:{port}/[0-9a-f-]+").Value;
            using var debugger = new System.Net.WebSockets.ClientWebSocket();
            await debugger.ConnectAsync(new Uri(url), CancellationToken.None);
            await Send(debugger, """{"id":1,"method":"Debugger.enable"}""");
            // The evaluation below blocks its thread while the script is held, so the resume has
            // to come from another task. That task reads messages until the pause is announced.
            var resumed = Task.Run(async () =>
            {
                while (!(await Receive(debugger)).Contains("\"Debugger.paused\"")) { }
                await Task.Delay(1000);
                await Send(debugger, """{"id":2,"method":"Debugger.resume"}""");
            });
            // The reply to Debugger.enable is not awaited, so this gives it time to take effect.
            // Without it the debugger statement would not pause and the task above would go on
            // waiting.
            await Task.Delay(200);

            nint r = Jvm.jvm_evalstring(vm.env, Vm.U("var held = 40; debugger; held + 2"), Vm.U("held.js"));
            await resumed;
            Assert.Equal(0, Jvm.jvm_getexception(vm.env));
            Assert.Equal(42, Jvm.jvm_tonumber(vm.ctx, r));
        }
        finally
        {
            Jvm.jvm_set_time_limit(5);
        }
    }

    static Task Send(System.Net.WebSockets.ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), System.Net.WebSockets.WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>
    /// One message may arrive in several frames, so the pieces are joined until EndOfMessage is
    /// set.
    /// </summary>
    static async Task<string> Receive(System.Net.WebSockets.ClientWebSocket socket)
    {
        var buffer = new byte[1 << 16];
        var text = new StringBuilder();
        System.Net.WebSockets.WebSocketReceiveResult got;
        do
        {
            got = await socket.ReceiveAsync(buffer, CancellationToken.None);
            text.Append(Encoding.UTF8.GetString(buffer, 0, got.Count));
        } while (!got.EndOfMessage);
        return text.ToString();
    }

    /// <summary>
    /// Returns the second word of the status line, so "HTTP/1.1 403 Forbidden" gives "403". The
    /// read timeout turns a silent server into a failure instead of a hang.
    /// </summary>
    string Status(string request)
    {
        using var client = new TcpClient();
        client.Connect(IPAddress.Loopback, port);
        var stream = client.GetStream();
        stream.ReadTimeout = 10_000;
        stream.Write(Encoding.ASCII.GetBytes(request));
        var buffer = new byte[256];
        int n = stream.Read(buffer);
        string line = Encoding.ASCII.GetString(buffer, 0, n).Split("\r\n")[0];
        return line.Split(' ')[1];
    }
}
