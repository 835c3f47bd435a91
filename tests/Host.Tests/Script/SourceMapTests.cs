/*
 * Compiles a small TypeScript module once, runs it in a script host and checks that errors and
 * printed stacks name lines of the TypeScript. The abstract class holds the tests that every
 * machine must pass, and its two subclasses only choose the machine, so xUnit runs the inherited
 * tests once for each. The V8 subclass adds a test that plays the debugger: it talks to the
 * inspector over a WebSocket, with one task reading messages into a queue from which Next picks
 * the awaited ones.
 */
using System.Net.WebSockets;
using System.Text;
using System.Text.Json;
using System.Text.RegularExpressions;
using Content.Build;
using Vyn;

namespace Host.Tests.Script;

/// <summary>Script errors name the TypeScript place the compiled script came from, through the map the content build
/// puts inline; the debugger sees the same map.</summary>
public abstract class ScriptSourceMapTests(string machine)
{
    // Types and an interface the compiler drops, so that the compiled lines are not the source's.
    internal const string Boom = """
        // A module whose compiled lines differ from its own.
        interface Blast { power: number; }

        export function explode(power: number): number {
          const blast: Blast = { power: power * 2 };
          return fuse(blast);
        }

        function fuse(blast: Blast): number {
          throw new Error("boom " + blast.power);
        }

        """;

    /// <summary>
    /// Compiled on first use and shared by both subclasses. The result is read into memory before
    /// the folder is deleted, and a failed compilation is kept by Lazy and thrown again at each
    /// later use.
    /// </summary>
    internal static readonly Lazy<string> Compiled = new(() =>
    {
        var folder = Directory.CreateTempSubdirectory("sourcemaps-").FullName;
        try
        {
            // With rootDir at the folder itself, game/boom.ts comes out as out/game/boom.js, and
            // commonjs makes it loadable through require.
            File.WriteAllText(Path.Combine(folder, "tsconfig.json"), """{ "compilerOptions": { "strict": true, "target": "es2020", "module": "commonjs", "lib": ["es2020"], "types": [], "rootDir": "." } }""");
            Directory.CreateDirectory(Path.Combine(folder, "game"));
            File.WriteAllText(Path.Combine(folder, "game", "boom.ts"), Boom);
            ScriptCompiler.Compile(folder, Path.Combine(folder, "out"), TextWriter.Null);
            return File.ReadAllText(Path.Combine(folder, "out", "game", "boom.js"));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    });

    /// <summary>
    /// The key is the path scripts pass to require; without a script of its own, a test gets the
    /// compiled module.
    /// </summary>
    ScriptFixture Start(string? script = null) => new(machine, new Dictionary<string, string> { ["game/boom"] = script ?? Compiled.Value });

    [Theory]
    [InlineData("require('game/boom').explode(2)")]
    [InlineData("try { require('game/boom').explode(2); } catch (e) { console.error(e.message + '\\n' + e.stack); }")]
    public void A_script_error_names_the_TypeScript_file_line_and_column(string code)
    {
        using var f = Start();
        int before = f.errors.Count;
        // Called directly because f.Eval would fail the test on the very error wanted here.
        Native.jvm_evalstring_s(f.Env, code, "test");
        string error = Assert.Single(f.errors.Skip(before));
        Assert.Contains("boom 4", error);
        Assert.Matches(@"game/boom\.ts:10:\d+", error);
        Assert.Matches(@"game/boom\.ts:6:\d+", error);
        // A compiled place has the colon straight after boom, a mapped one has .ts between, so
        // this catches a frame left unmapped.
        Assert.DoesNotMatch(@"game/boom:\d", error);
    }

    [Fact]
    public void A_stack_a_script_prints_names_the_TypeScript_places()
    {
        using var f = Start();
        f.Eval("try { require('game/boom').explode(2); } catch (e) { console.log(e.stack); }");
        Assert.Contains(f.logs, l => Regex.IsMatch(l, @"fuse \(game/boom\.ts:10:\d+\)"));
    }

    [Fact]
    public void A_long_printed_line_without_places_is_logged_as_it_is()
    {
        using var f = Start();
        f.Eval("require('game/boom')");
        // 2.4 million characters in which each piece begins like a place but has no column number
        // after its second colon, so nothing may be replaced.
        string line = string.Concat(Enumerable.Repeat("game/boom:1:", 200_000));
        Assert.Equal(line, ScriptSourceMaps.MapPlaces(line));
    }

    [Fact]
    public void A_place_the_map_cannot_tell_stays_the_compiled_one()
    {
        using var f = Start("exports.explode = function () {\n  throw new Error('plain');\n};\n");
        string error = f.EvalError("require('game/boom').explode()");
        Assert.Contains("plain  line:2 column:", error);
    }

    [Fact]
    public void An_unreadable_map_is_said_once_and_the_compiled_places_are_kept()
    {
        using var f = Start("exports.explode = function () {\n  throw new Error('bent');\n};\n//# sourceMappingURL=data:application/json;base64,bm90IGEgbWFw\n");
        string error = f.EvalError("require('game/boom').explode()");
        Assert.Contains("bent  line:2 column:", error);
        // The same failure a second time shows that the complaint about the map is not repeated.
        f.EvalError("require('game/boom').explode()");
        Assert.Single(f.logs, l => l.Contains("the source map of the script game/boom is unreadable"));
    }
}

public sealed class ScriptSourceMapTestsOnJint() : ScriptSourceMapTests("jint");

public sealed class ScriptSourceMapTestsOnV8() : ScriptSourceMapTests("v8")
{
    [Fact]
    public async Task The_debugger_sees_the_TypeScript_and_a_breakpoint_on_a_TypeScript_line_stops_there()
    {
        // Port 0 lets the system pick a free port, which is released again before the inspector is
        // told to use it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Native.jvm_set_inspector_port(port);
        try
        {
            using var f = new ScriptFixture("v8", new Dictionary<string, string> { ["game/boom"] = Compiled.Value });
            using var http = new HttpClient();
            string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
            using var debugger = new ClientWebSocket();
            await debugger.ConnectAsync(new Uri(Regex.Match(targets, $@"ws://127\.0\.0\.1:{port}/[0-9a-f-]+").Value), CancellationToken.None);
            var messages = new System.Collections.Concurrent.BlockingCollection<JsonElement>();
            // Reads on its own until the inspector closes or the socket fails, so that messages
            // are taken in while the test thread is busy running scripts.
            var reading = Task.Run(async () =>
            {
                try
                {
                    while (await Receive(debugger) is { } text) messages.Add(JsonDocument.Parse(text).RootElement);
                }
                catch (Exception e) when (e is WebSocketException or ObjectDisposedException or OperationCanceledException) { }
            });
            await Send(debugger, """{"id":1,"method":"Debugger.enable"}""");
            // The reply is awaited before the module is loaded, so that its scriptParsed event is
            // still to come and is not discarded by this call.
            Next(messages, m => Id(m) == 1);

            f.Eval("var boom = require('game/boom')");
            var parsed = Next(messages, m => Method(m) == "Debugger.scriptParsed" && m.GetProperty("params").GetProperty("url").GetString() == "game/boom");
            string mapUrl = parsed.GetProperty("params").GetProperty("sourceMapURL").GetString()!;
            Assert.StartsWith("data:application/json;base64,", mapUrl);
            var mapJson = Encoding.UTF8.GetString(Convert.FromBase64String(mapUrl[(mapUrl.IndexOf(',') + 1)..]));
            using (var map = JsonDocument.Parse(mapJson))
            {
                Assert.Equal("game/boom.ts", map.RootElement.GetProperty("sources")[0].GetString());
                Assert.Equal(Boom, map.RootElement.GetProperty("sourcesContent")[0].GetString());
            }

            // As the debugger does: the compiled line the map gives for the source's line 10.
            var sourceMap = SourceMap.Parse(mapJson);
            string[] compiled = Compiled.Value.Split('\n');
            int line = Enumerable.Range(1, compiled.Length).First(l => sourceMap.Original(l, compiled[l - 1].Length - compiled[l - 1].TrimStart().Length + 1) is ("game/boom.ts", 10, _));
            // The protocol counts lines from 0 and the map from 1. In this string only triple
            // braces hold a value, so the JSON braces can stand as they are.
            await Send(debugger, $$$"""{"id":2,"method":"Debugger.setBreakpointByUrl","params":{"url":"game/boom","lineNumber":{{{line - 1}}}}}""");
            var set = Next(messages, m => Id(m) == 2);
            // An empty list of locations would mean that the breakpoint matched no loaded code.
            Assert.NotEqual(0, set.GetProperty("result").GetProperty("locations").GetArrayLength());

            // Must be started before the script: the breakpoint holds the evaluating thread, so
            // another one has to see the pause and send the resume. The result is the place of the
            // topmost frame.
            var held = Task.Run(async () =>
            {
                var paused = Next(messages, m => Method(m) == "Debugger.paused");
                await Send(debugger, """{"id":3,"method":"Debugger.resume"}""");
                return paused.GetProperty("params").GetProperty("callFrames")[0].GetProperty("location");
            });
            Native.jvm_evalstring_s(f.Env, "try { boom.explode(1); } catch (e) {}", "test");
            var at = await held.WaitAsync(TimeSpan.FromSeconds(20));
            // The protocol's line and column count from 0, so both go up by one for the lookup.
            var original = sourceMap.Original(at.GetProperty("lineNumber").GetInt32() + 1, at.GetProperty("columnNumber").GetInt32() + 1);
            Assert.Equal(("game/boom.ts", 10), (original?.source, original?.line));
            // Sends only the closing frame; the reading task receives the answer, gets null from
            // Receive and ends.
            await debugger.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, "", CancellationToken.None);
            await reading.WaitAsync(TimeSpan.FromSeconds(20));
        }
        finally
        {
            // The host is already disposed here, as its using lies inside the try block; later
            // hosts start with the port back at 0.
            Native.jvm_set_inspector_port(0);
        }
    }

    /// <summary>
    /// Events carry no id and give 0, which matches no request because the test's ids start at 1.
    /// </summary>
    static int Id(JsonElement m) => m.TryGetProperty("id", out var id) ? id.GetInt32() : 0;

    static string? Method(JsonElement m) => m.TryGetProperty("method", out var method) ? method.GetString() : null;

    /// <summary>
    /// Takes messages until one is wanted and drops the others for good, so waits must follow the
    /// order in which messages arrive and no two may run at once. The 20 seconds cover the whole
    /// wait, not each message.
    /// </summary>
    static JsonElement Next(System.Collections.Concurrent.BlockingCollection<JsonElement> messages, Func<JsonElement, bool> wanted)
    {
        var end = DateTime.UtcNow.AddSeconds(20);
        while (messages.TryTake(out var m, end - DateTime.UtcNow))
            if (wanted(m)) return m;
        throw new TimeoutException("the debugger did not say what the test waits for");
    }

    static Task Send(ClientWebSocket socket, string text) =>
        socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, true, CancellationToken.None);

    /// <summary>The next message, or null once the inspector closed.</summary>
    static async Task<string?> Receive(ClientWebSocket socket)
    {
        var buffer = new byte[1 << 16];
        var text = new StringBuilder();
        WebSocketReceiveResult got;
        // A message longer than the 64 KB buffer arrives in several pieces, which are joined until
        // the end mark.
        do
        {
            got = await socket.ReceiveAsync(buffer, CancellationToken.None);
            if (got.MessageType == WebSocketMessageType.Close) return null;
            text.Append(Encoding.UTF8.GetString(buffer, 0, got.Count));
        } while (!got.EndOfMessage);
        return text.ToString();
    }
}
