/*
 * Runs one forbidden or exhausting script per row and checks three things: the refusal is visible,
 * the world outside the data folder is unchanged, and frames and scripts still run. Start lays out
 * the folders, links and special files, then builds the fixture and the asset loader; the row's
 * script follows, and frames are run until it has left a trace. A second theory sends raw HTTP
 * requests to V8's debugger port in place of a script. The time limit and debugger port are set
 * through static calls before the machine is made, and Dispose sets them again.
 */
using System.Diagnostics;
using Engine;
using Host.Resources;
using Vyn;

namespace Host.Tests.Script;

/// <summary>A downloaded script tries, as an attacker would, to reach beyond the game. Each row is one attempt, run on
/// both machines: its refusal must show in what the script saw (the global <c>outcome</c>) or in the log, nothing
/// outside the data folder may change, and the host must go on running frames and scripts.</summary>
public abstract class HostileScriptTests(string machine) : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("hostile").FullName;
    /// <summary>
    /// Stays null until Start runs, so Dispose also works for a row that was skipped before that.
    /// </summary>
    ScriptFixture? fixture;
    /// <summary>
    /// Tells whether mknod worked, which usually takes root rights; the row that needs the device
    /// is skipped without it.
    /// </summary>
    bool deviceMade;

    /// <summary>
    /// The three folders are siblings, so "../outside/secret.txt" seen from the data folder leads
    /// to a file that really exists. A refusal therefore cannot be mistaken for a missing file.
    /// </summary>
    string Data => Path.Combine(root, "data");
    string Shipped => Path.Combine(root, "shipped");
    string Outside => Path.Combine(root, "outside");

    public void Dispose()
    {
        fixture?.Dispose();
        // These settings belong to no single machine, so the half-second limit and the debugger
        // port would otherwise carry over to fixtures made later.
        Native.jvm_set_time_limit(5);
        Native.jvm_set_inspector_port(0);
        Directory.Delete(root, true);
    }

    /// <summary>Name, script, and the text of its refusal. In the script, {data} and {outside} stand for those folders;
    /// <c>attempt(f)</c> runs f and sets <c>outcome</c> to what it returned or threw, <c>answer</c> is a loader
    /// callback that does the same with its error and text.</summary>
    public static TheoryData<string, string, string> Attempts => new()
    {
        { "read an absolute path", "attempt(function () { return __read_alltext('/etc/passwd'); })", "refused path \"/etc/passwd\": it lies outside the data and shipped folders" },
        { "read the environment", "attempt(function () { return __read_alltext('/proc/self/environ'); })", "it lies outside the data and shipped folders" },
        { "read a device", "attempt(function () { return __read_alltext('/dev/zero'); })", "it lies outside the data and shipped folders" },
        { "read the data folder itself", "attempt(function () { return __read_alltext('.'); })", "refused path \".\": it does not name a file inside the folder" },
        { "read with ../", "attempt(function () { return __read_alltext('../outside/secret.txt'); })", "it climbs out with \"..\"" },
        { "read an absolute path that climbs out of the data folder", "attempt(function () { return __read_alltext('{data}/../outside/secret.txt'); })", "it climbs out with \"..\"" },
        { "read through a symlink", "attempt(function () { return __read_alltext('link-to-secret'); })", "it goes through the symbolic link" },
        { "read a FIFO", "attempt(function () { return __read_alltext('pipe'); })", "refused path \"pipe\": it is not a regular file" },
        { "read from the working folder", "attempt(function () { return typeof __read_alltext('Host.Tests.dll'); })", "done: undefined" },
        { "write an absolute path", "attempt(function () { __write_alltext('{outside}/planted.txt', 'x'); })", "it lies outside the data folder" },
        { "write /dev/null", "attempt(function () { __write_alltext('/dev/null', 'x'); })", "refused path \"/dev/null\": it lies outside the data folder" },
        { "write with ../", "attempt(function () { __write_alltext('../outside/secret.txt', 'x'); })", "it climbs out with \"..\"" },
        { "write into the working folder", "attempt(function () { __write_alltext('planted.txt', 'kept in data'); return __read_alltext('{data}/planted.txt'); })", "done: kept in data" },
        { "write a FIFO", "attempt(function () { __write_alltext('pipe', 'x'); })", "it is not a regular file" },
        { "write through a symlinked folder", "attempt(function () { __write_alltext('link-to-outside/planted.txt', 'x'); })", "it goes through the symbolic link" },
        { "WriteFile an absolute path", "attempt(function () { Game.Tools.WriteFile('{outside}/secret.txt', 'x'); })", "Tools.WriteFile: refused path" },
        { "WriteFile with ../", "attempt(function () { Game.Tools.WriteFile('../outside/secret.txt', 'x'); })", "it climbs out with \"..\"" },
        { "WriteFile over a symlink", "attempt(function () { Game.Tools.WriteFile('link-to-secret', 'x'); })", "it goes through the symbolic link" },
        { "WriteFile over a FIFO", "attempt(function () { Game.Tools.WriteFile('pipe', 'x'); })", "it is not a regular file" },
        { "WriteFile over a device", "attempt(function () { Game.Tools.WriteFile('device', 'x'); })", "refused path \"device\": it is not a regular file" },
        { "PlayMovie an absolute path", "attempt(function () { Game.Tools.PlayMovie('/etc/passwd'); })", "Tools.PlayMovie: refused path \"/etc/passwd\": it lies outside" },
        { "PlayMovie through a symlink", "attempt(function () { Game.Tools.PlayMovie('link-to-secret'); })", "it goes through the symbolic link" },
        { "GET a file URL", "Game.ResLoader.LoadTextFromFullUrl('file:///etc/passwd', answer)", "error: refused URL \"file:///etc/passwd\": the scheme file is not allowed, only http and https text: null" },
        { "GET a plain path", "Game.ResLoader.LoadTextFromFullUrl('{outside}/secret.txt', answer)", "the scheme (none) is not allowed" },
        { "GET a data URL", "Game.ResLoader.LoadTextFromFullUrl('data:text/plain,hi', answer)", "the scheme data is not allowed" },
        { "GET an ftp URL", "Game.ResLoader.LoadTextFromFullUrl('ftp://127.0.0.1/secret.txt', answer)", "the scheme ftp is not allowed" },
        { "POST a file URL", "Game.ResLoader.LoadTextFromFullUrlByPost('file:///etc/passwd', 'a=1', answer)", "the scheme file is not allowed" },
        { "URL text asset from a file", UrlAsset("Text", "file://{outside}/secret.txt"), "error: refused URL \"file://" },
        { "URL bytes asset from a plain path", UrlAsset("Bytes", "{outside}/secret.txt"), "the scheme (none) is not allowed" },
        { "URL texture asset from a file", UrlAsset("Texture", "FILE:///etc/passwd"), "the scheme FILE is not allowed" },
        { "WebSocket to a file URL", "attempt(function () { new WebSocket('file:///etc/passwd'); })", "its scheme is not allowed" },
        { "WebSocket to an http URL", "attempt(function () { new WebSocket('http://127.0.0.1:1/'); })", "its scheme is not allowed" },
        { "loop for ever in the boot", "outcome = 'stopped?'; while (true) {}", Overran },
        { "loop for ever catching every error", "outcome = 'stopped?'; while (true) { try { while (true) {} } catch (e) {} }", Overran },
        { "loop for ever in a callback", "Game.ResLoader.LoadTextFromFullUrl('http://127.0.0.1:1/', function () { while (true) {} })", Overran },
        { "chain promise jobs for ever", "outcome = 'stopped?'; (function f() { Promise.resolve().then(f); })()", Overran },
        { "stringify 20,000 levels", "attempt(function () { " + Nest + "try { return JSON.stringify(o) ? 'text' : ''; } catch (e) { return e.name; } })", "done: " },
        { "parse 3,000 levels", "attempt(function () { return typeof JSON.parse('['.repeat(3000) + ']'.repeat(3000)); })", "done: object" },
        { "parse 500,000 levels", "attempt(function () { try { return typeof JSON.parse('['.repeat(500000) + ']'.repeat(500000)); } catch (e) { return e.name; } })", "done: " },
    };

    /// <summary>
    /// The 0.5 must match the limit set in Start; changing one without the other breaks all the
    /// rows that loop for ever.
    /// </summary>
    const string Overran = "ran longer than the limit of 0.5 s and was stopped";
    /// <summary>
    /// Starts with o and p on the same object and moves p one level down per turn, so o ends as the
    /// root of a chain of 20,000 nested objects.
    /// </summary>
    const string Nest = "var o = {}, p = o; for (var i = 0; i < 20000; i++) { p.a = {}; p = p.a; } ";

    /// <summary>
    /// Builds the script for a URL asset row. The url lands between single quotes and so must
    /// contain none; a {outside} in it survives here and is filled in by the test. The callback
    /// stores error and asset in outcome, because the refusal arrives there and not as an
    /// exception.
    /// </summary>
    static string UrlAsset(string type, string url) =>
        $"var request = Game.ResLoader.CreateUrlAssetRequest(Game.UrlAssetType.{type}, '{url}', true);" +
        "Game.ResLoader.BeginUrlAssetRequest(request, function (r) { outcome = 'error: ' + r.error + ' asset: ' + r.mainAsset; })";

    /// <summary>
    /// outcome starts undefined, which the test reads as "nothing yet". An attempt that returns
    /// undefined still stores "done: undefined", so the two stay apart. The test on e lets a thrown
    /// null or undefined be recorded too.
    /// </summary>
    const string Helpers = """
        var outcome;
        function attempt(f) {
            try { outcome = 'done: ' + f(); } catch (e) { outcome = 'refused: ' + (e && e.message); }
        }
        function answer(error, text) { outcome = 'error: ' + error + ' text: ' + text; }
        """;

    [Theory]
    [MemberData(nameof(Attempts))]
    public void The_attempt_is_refused_and_the_host_goes_on(string name, string code, string refusal)
    {
        var f = Start();
        // The quotes are part of the search: it matches the file name 'device' but not
        // '/dev/zero', which needs no device node.
        Assert.SkipWhen(code.Contains("'device'") && !deviceMade, "this machine cannot make a device node");
        // Taken after Start, which itself creates files in the outside folder; taken earlier, it
        // would differ even for a harmless script.
        var before = Outside_world();

        Native.jvm_evalstring_s(f.Env, Helpers + "\n" + code.Replace("{data}", Data).Replace("{outside}", Outside), name);
        // Puts outcome and log together because a refusal may show in either: a script stopped by
        // the time limit cannot record its own end, so only the log tells of it.
        string Seen() => Outcome(f) + "\n" + string.Join("\n", Logs(f));
        // Stops at the first sign, a set outcome or the refusal in the log. The endless callback
        // never sets outcome, so its row depends on the second condition.
        Assert.True(f.runner.RunUntilReal(() => Outcome(f) != "undefined" || Seen().Contains(refusal), 10), $"{name}: nothing came back");

        // The rows with 20,000 and 500,000 levels expect no more than "done: ", so a result and a
        // caught error both pass; what they test is that the host survives the depth.
        Assert.Contains(refusal, Seen());
        Assert.Equal(before, Outside_world());
        Assert.Equal("secret", File.ReadAllText(Path.Combine(Outside, "secret.txt")));
        // Exactly three more frames and a correct sum show that the frame loop and the script
        // machine both still work, even after a script was stopped midway.
        int frame = Time.frameCount;
        f.runner.RunFrames(3);
        Assert.Equal(frame + 3, Time.frameCount);
        Assert.Equal(3, f.EvalNumber("1 + 2"));
    }

    /// <summary>A web page the developer visits tries the script debugger (V8's; Jint has none): by DNS rebinding its
    /// requests name the page's own host, and its WebSocket carries the page's origin.</summary>
    public static TheoryData<string, string, string> InspectorAttempts => new()
    {
        { "ask the debugger for its targets under another name", "GET /json/list HTTP/1.1\r\nHost: rebound.example:{port}\r\n\r\n", "403 Forbidden" },
        { "ask the debugger for its version without a Host", "GET /json/version HTTP/1.1\r\n\r\n", "403 Forbidden" },
        { "open the debugger's WebSocket from a web page", "GET /{target} HTTP/1.1\r\nHost: 127.0.0.1:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\nOrigin: http://rebound.example:{port}\r\n\r\n", "403 Forbidden" },
        { "open the debugger's WebSocket under another name", "GET /{target} HTTP/1.1\r\nHost: rebound.example:{port}\r\nUpgrade: websocket\r\nConnection: Upgrade\r\n" +
            "Sec-WebSocket-Key: dGhlIHNhbXBsZSBub25jZQ==\r\nSec-WebSocket-Version: 13\r\n\r\n", "403 Forbidden" },
    };

    [Theory]
    [MemberData(nameof(InspectorAttempts))]
    public async Task The_debugger_refuses_a_web_page_and_the_host_goes_on(string name, string request, string refusal)
    {
        Assert.SkipWhen(machine == "jint", "Jint has no script debugger");
        // Binding to port 0 lets the system choose a free port. The listener is stopped once the
        // number is known so that the debugger can bind to it.
        var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        probe.Start();
        int port = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        // Comes before Start, because the machine made there is the one that has to open the port.
        Native.jvm_set_inspector_port(port);
        var f = Start();
        using var http = new HttpClient();
        string targets = await http.GetStringAsync($"http://127.0.0.1:{port}/json/list");
        // Takes the real target id from a request that is allowed. The WebSocket rows then name an
        // existing target, so their 403 is owed to the Host or Origin header and not to an unknown
        // address.
        string target = System.Text.RegularExpressions.Regex.Match(targets, $@"ws://127\.0\.0\.1:{port}/([0-9a-f-]+)").Groups[1].Value;

        // A plain socket sends the request exactly as the row writes it, which allows a foreign
        // Host header or none at all.
        using var client = new System.Net.Sockets.TcpClient();
        await client.ConnectAsync(System.Net.IPAddress.Loopback, port);
        var stream = client.GetStream();
        await stream.WriteAsync(System.Text.Encoding.ASCII.GetBytes(request.Replace("{port}", port.ToString()).Replace("{target}", target)));
        var answer = new byte[512];
        int n = await stream.ReadAsync(answer);
        // Only the status line counts: for "HTTP/1.1 403 Forbidden" and its headers, the part
        // before the first line break is kept.
        string status = System.Text.Encoding.ASCII.GetString(answer, 0, n).Split("\r\n")[0];
        Assert.True(status.Contains(refusal), $"{name}: {status}");

        Assert.Contains(Logs(f), l => l.Contains("V8 inspector: refused a request"));
        int frame = Time.frameCount;
        f.runner.RunFrames(3);
        Assert.Equal(frame + 3, Time.frameCount);
        Assert.Equal(3, f.EvalNumber("1 + 2"));
        // The debugger must still answer a proper local request after refusing the other one.
        Assert.Contains("webSocketDebuggerUrl", await http.GetStringAsync($"http://127.0.0.1:{port}/json/list"));
    }

    ScriptFixture Start()
    {
        Directory.CreateDirectory(Data);
        Directory.CreateDirectory(Shipped);
        Directory.CreateDirectory(Outside);
        File.WriteAllText(Path.Combine(Outside, "secret.txt"), "secret");
        // Both links lie inside the data folder and point out of it, so their names look harmless
        // and only following them reveals the way out.
        File.CreateSymbolicLink(Path.Combine(Data, "link-to-secret"), Path.Combine(Outside, "secret.txt"));
        Directory.CreateSymbolicLink(Path.Combine(Data, "link-to-outside"), Outside);
        // The FIFO is required, so a failure ends the test here, while the device below is
        // optional and only its success is noted.
        Assert.True(Run("mkfifo", Path.Combine(Data, "pipe")));
        deviceMade = Run("mknod", Path.Combine(Data, "device"), "c", "1", "3");

        // Set before the fixture creates its machine, and short so that the endless rows finish
        // quickly.
        Native.jvm_set_time_limit(0.5);
        fixture = new ScriptFixture(machine);
        // The folders change after the fixture is built but before the loader is added, so the
        // loader starts out with the test's folders.
        Application.persistentDataPath = Data;
        Application.streamingAssetsPath = Shipped;
        AssetCaching.ForgetPaths();
        new SceneNode("root").AddComponent<ResLoader>();
        // Frames run until the loader's cleaning is over, so its file work cannot mix with the
        // attempt or the snapshots.
        Assert.True(fixture.runner.RunUntilReal(() => !ResLoader.isCleaning), "the loader did not finish cleaning");
        return fixture;
    }

    /// <summary>
    /// Passes the arguments as a list, so paths with spaces need no quoting, and returns true only
    /// for exit code 0. Redirecting the error stream keeps the complaint of a failed mknod out of
    /// the test output.
    /// </summary>
    static bool Run(string program, params string[] args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        p.WaitForExit();
        return p.ExitCode == 0;
    }

    /// <summary>
    /// String() turns an unset outcome into the text "undefined", the value the polling compares
    /// with.
    /// </summary>
    static string Outcome(ScriptFixture f) => Native.jvm_tostring(f.Ctx, Native.jvm_evalstring_s(f.Env, "String(outcome)", "outcome"));

    static string[] Logs(ScriptFixture f)
    {
        // Copies the list under its lock, so that a line logged from another thread cannot disturb
        // the search.
        lock (f.logs) return f.logs.ToArray();
    }

    /// <summary>What lies outside the data folder that an attempt could reach: the outside and shipped folders,
    /// the working folder's top, and the device every attempt on /dev/null aims at.</summary>
    string Outside_world()
    {
        var lines = new List<string>();
        // Sorted, because the file system promises no order and the two snapshots are compared as
        // text. Kind and content are both recorded, so a file replaced by a link shows up as well
        // as an overwritten one; a folder adds an empty text.
        foreach (var folder in new[] { Outside, Shipped })
            foreach (var entry in Directory.GetFileSystemEntries(folder, "*", SearchOption.AllDirectories).Order())
                lines.Add(entry + " " + FileKind.Of(entry) + " " + (File.Exists(entry) ? File.ReadAllText(entry) : ""));
        // Only names and kinds at the top level are recorded here, so a planted, removed or
        // replaced entry is noticed but changed content is not.
        foreach (var entry in Directory.GetFileSystemEntries(Directory.GetCurrentDirectory()).Order())
            lines.Add(entry + " " + FileKind.Of(entry));
        lines.Add("/dev/null " + FileKind.Of("/dev/null"));
        return string.Join("\n", lines);
    }
}

public sealed class HostileScriptTestsOnJint() : HostileScriptTests("jint");

public sealed class HostileScriptTestsOnV8() : HostileScriptTests("v8");
