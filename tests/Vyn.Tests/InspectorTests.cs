/*
 * Starts a V8 machine with an inspector port set, then checks through its log and an HTTP request
 * that it offers a debugging target there.
 */
using System.Net;
using System.Net.Sockets;
using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>The script debugger is V8's own: a DevTools inspector that listens on the loopback address.</summary>
public class InspectorTests
{
    [Fact]
    public async Task A_machine_made_with_an_inspector_port_serves_a_DevTools_target_on_loopback()
    {
        // Port 0 lets the system pick a free port, which is released again so that the machine can
        // bind it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Jvm.jvm_set_inspector_port(port);
        try
        {
            using var vm = new Vm("v8");
            Assert.Contains(vm.log, l => l.Contains($"127.0.0.1:{port}"));
            using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(10) };
            string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
            Assert.Contains("webSocketDebuggerUrl", targets);
        }
        finally
        {
            // The setting belongs to no single machine, so it goes back to 0 even when an
            // assertion fails.
            Jvm.jvm_set_inspector_port(0);
        }
    }
}
