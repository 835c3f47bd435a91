/*
 * Checks the WebSocket that vyn_net_init gives to scripts, against a local EchoServer and on both
 * machines. The constructor defines a script function, watch, whose handlers write each event as
 * text into the global events array. A test opens a socket, sends, pumps until a script condition
 * holds, and then compares the joined events with one expected string. Network events are queued
 * and reach the handlers when the test thread updates the layer, so nothing arrives between two
 * evaluations without a pump.
 */
using System.Net;
using System.Net.Sockets;
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class NetTests : IDisposable
{
    readonly Vm vm;
    readonly EchoServer server = new();

    protected NetTests(string machine)
    {
        vm = new Vm(machine);
        Jvm.vyn_net_init(vm.env);
        // Binary data is written as its byte values, so the bytes 1, 2 and 255 become
        // bytes:1,2,255. Returning ws lets a socket be made and watched in one expression.
        vm.Eval("var events = []; function watch(ws) {" +
                " ws.onopen = function (e) { events.push('open'); };" +
                " ws.onmessage = function (e) { events.push(typeof e.data === 'string' ? 'text:' + e.data : 'bytes:' + Array.prototype.join.call(new Uint8Array(e.data), ',')); };" +
                " ws.onerror = function (e) { events.push('error'); };" +
                " ws.onclose = function (e) { events.push('close:' + e.code + ':' + e.reason + ':' + e.wasClean); };" +
                " return ws; }");
    }

    public void Dispose()
    {
        // Pausing takes no machine as argument, so a test that fails while paused would otherwise
        // hold back the events of later tests.
        Jvm.vyn_net_resume();
        vm.Dispose();
        server.Dispose();
    }

    /// <summary>
    /// The handlers are attached in the evaluation that makes the socket, before any event can be
    /// delivered.
    /// </summary>
    void Open() => vm.Eval($"var ws = watch(new WebSocket('{server.Url}'));");

    [Fact]
    public void EchoesTextAndBinaryAndClosesCleanly()
    {
        Open();
        Assert.Equal(0, vm.EvalNumber("ws.readyState"));
        vm.PumpUntil("ws.readyState === WebSocket.OPEN");
        // A typed array sends its bytes, not its elements: the 16-bit 0x0102 comes back as 2,1,
        // low byte first.
        vm.Eval("ws.send('héllo'); ws.send(new Uint8Array([1, 2, 255]));" +
                "ws.send(new Uint16Array([0x0102]).subarray(0, 1)); ws.send(new Uint8Array([7, 8, 9]).buffer);");
        // Five events are the open and the four echoes.
        vm.PumpUntil("events.length === 5");
        Assert.Equal("open|text:héllo|bytes:1,2,255|bytes:2,1|bytes:7,8,9", vm.EvalText("events.join('|')"));

        vm.Eval("ws.close(1000, 'done');");
        // The state changes at once, but the close event needs the closing handshake and a pump.
        Assert.True(vm.EvalBool("ws.readyState === WebSocket.CLOSING"));
        vm.PumpUntil("ws.readyState === WebSocket.CLOSED");
        Assert.Equal("close:1000:done:true", vm.EvalText("events[events.length - 1]"));
        Assert.Equal(["1000:done"], server.closes);
    }

    [Fact]
    public void TheServerMayCloseFirst()
    {
        Open();
        vm.PumpUntil("ws.readyState === 1");
        // The server is expected to answer this text by closing with code 4001 instead of echoing
        // it.
        vm.Eval("ws.send('bye');");
        vm.PumpUntil("ws.readyState === 3");
        Assert.Equal("open|close:4001:server leaves:true", vm.EvalText("events.join('|')"));
    }

    [Fact]
    public void EventsWaitWhilePaused()
    {
        Open();
        vm.PumpUntil("ws.readyState === 1");
        Jvm.vyn_net_pause();
        vm.Eval("ws.send('one'); ws.send('two');");
        // Scripts cannot see queued events, so the test reads the queue from the layer, which each
        // machine keeps in its own environment type.
        Vyn.Runtime.NetLayer net = vm.machine == "v8" ? Vyn.Runtime.V8.V8Env.From(vm.env).net! : VmEnv.From(vm.env).net!;
        var end = DateTime.UtcNow.AddSeconds(10);
        // Waits without updating. If the updates below ran before both echoes were queued, they
        // would prove nothing about the pause.
        while (net.queued < 2)
        {
            if (DateTime.UtcNow > end) Assert.Fail($"the echoes did not arrive: {net.queued} events queued");
            Thread.Sleep(1);
        }
        for (int i = 0; i < 5; i++) Jvm.vyn_net_update();
        Assert.Equal(2, net.queued);
        Assert.Equal("open", vm.EvalText("events.join('|')"));

        Jvm.vyn_net_resume();
        vm.PumpUntil("events.length === 3");
        Assert.Equal("open|text:one|text:two", vm.EvalText("events.join('|')"));
    }

    [Fact]
    public void ARefusedConnectionGivesAnErrorThenAnUncleanClose()
    {
        // Takes a free port and closes it again, so that nothing listens there and the connection
        // is refused.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        vm.Eval($"var ws = watch(new WebSocket('ws://127.0.0.1:{port}/'));");
        vm.PumpUntil("ws.readyState === 3");
        // 1006 is the standard code for a connection that ended without a close frame; it carries
        // no reason, hence the two colons in a row.
        Assert.Equal("error|close:1006::false", vm.EvalText("events.join('|')"));
    }

    [Fact]
    public void ClosingWhileConnectingEndsTheSocket()
    {
        Open();
        // Nothing has been pumped since Open, so the socket is still connecting from the script's
        // point of view.
        vm.Eval("ws.close();");
        vm.PumpUntil("ws.readyState === 3");
        Assert.Equal("error|close:1006::false", vm.EvalText("events.join('|')"));
    }

    /// <summary>
    /// By the WebSocket standard scripts may close with 1000 or with 3000 to 4999, so 1001 is
    /// refused, here as a RangeError.
    /// </summary>
    [Theory]
    [InlineData("new WebSocket('http://127.0.0.1/')", "SyntaxError")]
    [InlineData("new WebSocket('not a url')", "SyntaxError")]
    [InlineData("WebSocket('ws://127.0.0.1/')", "TypeError")]
    [InlineData("new WebSocket('ws://127.0.0.1:1/').close(1001)", "RangeError")]
    public void MisuseIsAScriptError(string code, string errorName)
    {
        Assert.Equal(errorName, vm.EvalText($"try {{ {code}; 'no error' }} catch (e) {{ e.name }}"));
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndTheOthersStillRun()
    {
        Open();
        // This replaces the handler from watch, so the opening is not recorded and the echo
        // becomes the first event.
        vm.Eval("ws.onopen = function () { throw new Error('handler broke'); };");
        vm.PumpUntil("ws.readyState === 1");
        vm.Eval("ws.send('still');");
        vm.PumpUntil("events.length === 1");
        Assert.Equal("text:still", vm.EvalText("events[0]"));
        Assert.Contains(vm.errors, e => e.Contains("handler broke"));
    }

    [Fact]
    public void DestroyingTheNetworkLayerClosesItsSockets()
    {
        Open();
        vm.PumpUntil("ws.readyState === 1");
        Jvm.vyn_net_destroy(vm.env);
        Assert.True(server.connectionEnded.Wait(TimeSpan.FromSeconds(10)));
        // Even after an update the script hears nothing of the end: events holds the opening
        // alone.
        Jvm.vyn_net_update();
        Assert.Equal("open", vm.EvalText("events.join('|')"));
    }
}

public sealed class NetTestsOnJint() : NetTests("jint");

public sealed class NetTestsOnV8() : NetTests("v8");
