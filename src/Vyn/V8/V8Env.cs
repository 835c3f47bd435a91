using System.Text;
using System.Text.RegularExpressions;
using Microsoft.ClearScript;
using Microsoft.ClearScript.JavaScript;
using Microsoft.ClearScript.V8;
using Microsoft.ClearScript.V8.FastProxy;

namespace Vyn.Runtime.V8;

/// <summary>One V8 machine and everything the library keeps for it. Script objects stay in V8: the host holds them
/// by slot (<see cref="V8Slots"/>), and the script side (V8/Bridge.js) keeps the objects of those slots.</summary>
internal sealed unsafe partial class V8Env
{
    const int HelperFlag = 0;
    const int HostFlag = 1;
    const int CountFlag = 2;
    const int PlainResult = 0;
    const int ObjectResult = 1;
    const int ErrorResult = 2;
    const int ErrorObjectResult = 3;
    // A number the helper left in the shared result place instead of returning it, so that it needs no box.
    const int NumberResult = 4;

    static V8Env?[] s_envs = new V8Env?[8];

    // V8's background work runs on pool threads; a task of a machine that was torn down meanwhile ran into freed
    // memory and took the process with it, so the collector and the compiler work on the calling thread.
    static V8Env()
    {
        V8Settings.GlobalFlags |= V8GlobalFlags.DisableBackgroundWork;
        // A debugger that leaves lets the script go on without saying so.
        V8Runtime.DebuggerDisconnected += (_, _) => Watchdog.Hold(false);
    }
    static int s_lastId;
    static string? s_loadError;
    static bool s_loadTried;

    public readonly V8ScriptEngine engine;
    public readonly nint handle;
    public readonly nint context;
    public readonly V8Slots slots = new();
    public readonly List<V8Class> classes = [];
    public readonly List<int> orphans = [];
    readonly JvmLog log;
    readonly JvmLog logerr;
    public readonly Helpers helpers;
    // Keeps the host function objects alive for the script side, which holds them only through proxies.
    readonly List<V8HostFunction> functions = [];
    readonly Action stop;
    ScriptObject? overranError;
    readonly object? inspector;
    readonly int* flags;
    // The receiver and object mask of the host function being called (see hostCall in Bridge.js).
    public readonly double* receiver;
    readonly double* result;
    // The function and arguments of a host call into the scripts (see call in Bridge.js): kinds and values.
    readonly int* kinds;
    readonly double* values;

    public nint lastError;
    public V8Registration? registration;
    public V8NetLayer? net;
    // Objects were handed to the host at the top level: the script side keeps them until the next top-level cut.
    bool keptAtTop;

    V8Env(int id, JvmLog log, JvmLog logerr)
    {
        handle = ((nint)id << 1) | Machines.V8Flag;
        context = handle | 1;
        this.log = log;
        this.logerr = logerr;
        var flagsSet = V8ScriptEngineFlags.None;
        int port = Machines.InspectorPort;
        if (port != 0)
        {
            flagsSet |= V8ScriptEngineFlags.EnableDebugging;
            Loads(out _);
            V8Inspector.Prepare();
        }
        // The heap limit below stops a runaway script with an error; V8's own, set well above, would end the process.
        ulong limitMiB = Machines.HeapLimit >> 20;
        var constraints = new V8RuntimeConstraints { MaxOldSpaceSize = (int)Math.Min(int.MaxValue, Math.Max(4 * limitMiB, limitMiB + 1024)) };
        engine = port != 0 ? new V8ScriptEngine(constraints, flagsSet, port) : new V8ScriptEngine(constraints, flagsSet);
        inspector = V8Inspector.Attach();
        if (inspector != null) V8Inspector.log = logerr;
        engine.DisableFloatNarrowing = true;
        // A stopped entry stays stopped through the host's callbacks in it, up to the host's own call.
        engine.EnableRuntimeInterruptPropagation = true;
        stop = engine.Interrupt;
        Watchdog.Start();
        engine.MaxRuntimeHeapSize = (UIntPtr)Machines.HeapLimit;
        engine.RuntimeHeapSizeViolationPolicy = V8RuntimeViolationPolicy.Exception;
        engine.RuntimeHeapSizeSampleInterval = TimeSpan.FromMilliseconds(20);
        // The script side holds the buffer for the machine's life, and V8 never moves a buffer's memory.
        var shared = (IArrayBuffer)engine.Evaluate("new ArrayBuffer(256)");
        flags = (int*)shared.InvokeWithDirectAccess(p => p);
        receiver = (double*)((byte*)flags + 16);
        result = (double*)((byte*)flags + 24);
        kinds = (int*)((byte*)flags + 32);
        values = (double*)((byte*)flags + 96);
        var bridge = (ScriptObject)engine.Evaluate(new DocumentInfo("vyn:bridge"), ReadBridge() + "\n//# sourceURL=vyn:bridge");
        var host = (ScriptObject)engine.Evaluate("({})");
        host.SetProperty("alloc", Fast("alloc", (in V8FastArgs a, in V8FastResult r) => r.Set(slots.Allocate(-1, 0, false, a.GetDouble(0) != 0))));
        host.SetProperty("died", Fast("died", (in V8FastArgs a, in V8FastResult r) => slots.Died((int)a.GetDouble(0))));
        host.SetProperty("revive", Fast("revive", (in V8FastArgs a, in V8FastResult r) => r.Set(slots.Revive((int)a.GetDouble(0)))));
        host.SetProperty("log", Fast("log", (in V8FastArgs a, in V8FastResult r) => Log(a.GetString(0))));
        host.SetProperty("logError", Fast("logError", (in V8FastArgs a, in V8FastResult r) => LogError(a.GetString(0))));
        // Functions read with GetProperty are called through a slow path of the library; handed out by a call, fast.
        var pick = (ScriptObject)engine.Evaluate("(function (o, name) { return o[name]; })");
        var all = (ScriptObject)bridge.InvokeAsFunction(host, shared);
        helpers = new Helpers(name => (ScriptObject)pick.InvokeAsFunction(all, name));
        if (Machines.SeededRandom() is { } random)
            ((ScriptObject)engine.Evaluate("Math")).SetProperty("random", Fast("random", (in V8FastArgs a, in V8FastResult r) => r.Set(random.NextDouble())));
        if (port != 0) Log($"V8 inspector listening on 127.0.0.1:{port}");
    }

    delegate void FastBody(in V8FastArgs a, in V8FastResult r);

    static V8FastHostFunction Fast(string name, FastBody body) =>
        new(name, (bool asConstructor, in V8FastArgs a, in V8FastResult r) => body(a, r));

    public static string MachineName { get; } = "V8 (ClearScript " + typeof(V8ScriptEngine).Assembly.GetName().Version!.ToString(4) + ")";

    /// <summary>Whether V8's native library loads here; if not, why.</summary>
    public static bool Loads(out string why)
    {
        if (!s_loadTried)
        {
            s_loadTried = true;
            try
            {
                using var probe = new V8ScriptEngine();
            }
            catch (Exception e)
            {
                s_loadError = e.GetBaseException().Message;
            }
        }
        why = s_loadError ?? "";
        return s_loadError == null;
    }

    public static V8Env Create(JvmLog log, JvmLog logerr)
    {
        int id = ++s_lastId;
        if (id >= s_envs.Length) Array.Resize(ref s_envs, Math.Max(s_envs.Length * 2, id + 1));
        var env = new V8Env(id, log, logerr);
        s_envs[id] = env;
        return env;
    }

    /// <summary>The environment of an environment or context handle.</summary>
    public static V8Env From(nint h)
    {
        long id = ((long)h & ~Machines.V8Bit) >> 1;
        var envs = s_envs;
        if ((ulong)id >= (ulong)envs.Length || envs[id] is not { } env) throw new ArgumentException($"no scripting environment {h}");
        return env;
    }

    public static void ForEach(Action<V8Env> step)
    {
        for (int i = 1; i < s_envs.Length; i++)
        {
            if (s_envs[i] is { } env) step(env);
        }
    }

    public void Destroy()
    {
        // Taken under the machine's lock, so a cleanup already running ends first and none after it reaches the host.
        helpers.close.InvokeAsFunction();
        net?.Destroy();
        net = null;
        slots.FreeAll();
        CutArgs(0);
        lastError = 0;
        registration = null;
        s_envs[((long)handle & ~Machines.V8Bit) >> 1] = null;
        V8Inspector.Detach(inspector);
        engine.Dispose();
    }

    static string ReadBridge()
    {
        using var stream = typeof(V8Env).Assembly.GetManifestResourceStream("Vyn.Runtime.V8.Bridge.js")!;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>The main loop's step: the dtors of collected objects, the network events, the top-level cut.</summary>
    public void Update()
    {
        ReleaseCollected();
        net?.Deliver();
        if (Running.AtTopLevel) CutTop();
    }

    public void ReleaseCollected() => slots.ReleaseCollected((h, cls) =>
    {
        var dtor = cls > 0 ? classes[cls - 1].dtor : null;
        if (dtor == null) return;
        try { dtor(h); }
        catch (Exception e) { LogError("dtor failed: " + e); }
    });

    public V8HostFunction Keep(V8HostFunction f)
    {
        functions.Add(f);
        return f;
    }

    // ---- running script code for the host ----

    /// <summary>Evaluates a script file; at the top level the values left from earlier host calls are released
    /// first. Its error is kept for <c>jvm_getexception</c>.</summary>
    public nint Evaluate(string code, string url)
    {
        BeginRun();
        object? result = null;
        Running.depth++;
        try
        {
            string name = url.Length == 0 ? "script" : url;
            result = engine.Evaluate(new DocumentInfo(name), url.Length == 0 ? code : code + "\n//# sourceURL=" + url);
        }
        catch (ScriptEngineException e)
        {
            lastError = Describe(e, url);
        }
        catch (ScriptInterruptedException) when (Running.depth == 1)
        {
            lastError = Overran(url.Length > 0 ? url : "script");
        }
        finally
        {
            EndRun();
        }
        return lastError != 0 ? 0 : HandOf(result);
    }

    /// <summary>Calls a script function with arguments taken from the argument stack. Up to <see cref="SharedArgs"/>
    /// arguments go through the shared memory, and only strings cross as arguments of the helper.</summary>
    public nint Call(nint fn, int argcnt)
    {
        if (argcnt < 0) argcnt = 0;
        if (argcnt > argTop) throw new ArgumentException($"jvm_call of {argcnt} arguments, but only {argTop} were pushed");
        int from = argTop - argcnt;
        var f = Classify(fn);
        bool shared = argcnt <= SharedArgs;
        var passed = shared ? Share(f, from, argcnt) : Wide(f, from, argcnt);
        CutArgs(from);
        BeginRun();
        object? r = null;
        Running.depth++;
        try
        {
            r = (shared ? helpers.call : helpers.callWide).InvokeAsFunction(passed);
        }
        catch (ScriptEngineException e)
        {
            lastError = Describe(e);
        }
        catch (ScriptInterruptedException) when (Running.depth == 1)
        {
            lastError = Overran("called by the host", f.kind == ObjectArg ? helpers.objectOf.InvokeAsFunction((int)f.number) : Boxed(f));
        }
        finally
        {
            EndRun();
        }
        return lastError != 0 ? 0 : Result(r);
    }

    /// <summary>Runs a network event's handler as a top-level call.</summary>
    public void RunForEvent(Action handler)
    {
        BeginRun();
        Running.depth++;
        try
        {
            handler();
        }
        catch (ScriptEngineException e)
        {
            lastError = Describe(e);
        }
        catch (ScriptInterruptedException) when (Running.depth == 1)
        {
            lastError = Overran("a network event");
        }
        finally
        {
            EndRun();
        }
    }

    /// <summary>One-line description of a script error for the library's own log lines.</summary>
    public string ErrorText(nint error)
    {
        string Prop(string name) => V8Jvm.TextOf(this, V8Jvm.jvm_get_prop(context, error, Encoding.UTF8.GetBytes(name)));
        return $"{Prop("message")} ({Prop("sourceURL")}:{Prop("line")}:{Prop("column")})\n{Prop("stack")}";
    }

    void BeginRun()
    {
        if (Running.AtTopLevel)
        {
            CutTop();
            Watchdog.Enter(stop);
        }
        lastError = 0;
    }

    static void EndRun()
    {
        Running.depth--;
        if (Running.AtTopLevel) Watchdog.Leave();
    }

    /// <summary>The error of an entry the watchdog stopped. V8 keeps no stack of a stopped script, so the stack
    /// names the entry: the file evaluated, or the function the host called.</summary>
    nint Overran(string where, object? callee = null)
    {
        overranError ??= (ScriptObject)engine.Evaluate("""
            (function (m, where, f) {
                var at = typeof f === 'function' ? (f.name || '(anonymous function)') + ' (' + where + ')' : where;
                var e = new Error(m);
                Object.defineProperty(e, 'stack', { value: m + '\n    at ' + at, writable: true, configurable: true });
                return e;
            })
            """);
        var error = overranError.InvokeAsFunction(Watchdog.OverranText, where, callee);
        try
        {
            return slots.HandleOf(Convert.ToInt32(helpers.describe.InvokeAsFunction(error, false, 0, 0, "")));
        }
        finally
        {
            (error as IDisposable)?.Dispose();
        }
    }

    /// <summary>Releases what the host got at the top level: its transient values and the objects kept for it.</summary>
    public void CutTop()
    {
        ValueStack.Cut(0);
        DropOrphans(0, -1);
        if (!keptAtTop) return;
        keptAtTop = false;
        helpers.cut.InvokeAsFunction();
    }

    /// <summary>Calls a helper that gives a value; a script error it met is raised by the callback in progress or
    /// kept for <c>jvm_getexception</c>, and the value is then undefined.</summary>
    public nint Helper(ScriptObject helper, params object?[] args)
    {
        object? r;
        try
        {
            r = helper.InvokeAsFunction(args);
        }
        catch (ScriptEngineException e)
        {
            Fault(Describe(e));
            return Handle.Undefined;
        }
        return Result(r);
    }

    public bool LastHelperFailed() => flags[HelperFlag] == ErrorResult;

    public nint HelperResult(object? r) => Result(r);

    /// <summary>The handle of a helper's result, as its flag tells.</summary>
    nint Result(object? r)
    {
        switch (flags[HelperFlag])
        {
            case NumberResult:
                flags[HelperFlag] = PlainResult;
                return ValueStack.PushNumber(*result);
            case ObjectResult:
                if (V8Frames.Innermost == null) keptAtTop = true;
                return slots.HandleOf(Convert.ToInt32(r));
            case ErrorResult:
                flags[HelperFlag] = PlainResult;
                Fault(slots.HandleOf(Convert.ToInt32(r)));
                return Handle.Undefined;
            default:
                return Primitive(r);
        }
    }

    /// <summary>A script error met while the host reads a value.</summary>
    public void Fault(nint error)
    {
        var frame = V8Frames.Innermost;
        if (frame != null && frame.env == this)
        {
            if (frame.scriptError == 0) frame.scriptError = Handle.SlotIndex(error);
        }
        else lastError = error;
    }

    static readonly Regex s_place = new(@"^\s*at (?:.*? \()?.*?:(\d+):(\d+)\)? -> (.*)$", RegexOptions.Multiline);

    /// <summary>The error object of a script error that reached the host, with its place.</summary>
    nint Describe(ScriptEngineException e, string url = "")
    {
        object? thrown = e.ScriptExceptionAsObject;
        var m = s_place.Match(e.ErrorDetails ?? "");
        int line = m.Success ? int.Parse(m.Groups[1].Value) : 0;
        int column = m.Success ? int.Parse(m.Groups[2].Value) : 0;
        // V8 places a throw at its statement; the place of what was thrown says more.
        if (m.Success && thrown is not ScriptObject) column = AfterThrow(m.Groups[3].Value, column);
        thrown ??= e.Message;
        try
        {
            object? r = helpers.describe.InvokeAsFunction(thrown, false, line, column, url);
            return slots.HandleOf(Convert.ToInt32(r));
        }
        finally
        {
            (thrown as IDisposable)?.Dispose();
        }
    }

    static int AfterThrow(string source, int column)
    {
        int at = column - 1;
        if (at < 0 || string.CompareOrdinal(source, at, "throw", 0, 5) != 0) return column;
        at += 5;
        while (at < source.Length && char.IsWhiteSpace(source[at])) at++;
        return at + 1;
    }

    // ---- callbacks ----

    /// <summary>Ends a callback with its result, or with the error it raised.</summary>
    public void Return(V8Frame f, nint result, in V8FastResult r)
    {
        if (f.thrown != null)
        {
            string message = f.thrown;
            Leave(f, 0);
            flags[HostFlag] = ErrorResult;
            r.Set(message);
            return;
        }
        if (f.scriptError != 0)
        {
            int error = f.scriptError;
            Leave(f, 0);
            flags[HostFlag] = ErrorObjectResult;
            r.Set(error);
            return;
        }
        switch (Handle.Kind(result))
        {
            case Handle.SlotKind:
                if (!slots.TryIndex(result, out int slot)) break;
                Leave(f, slot);
                flags[HostFlag] = ObjectResult;
                r.Set(slot);
                return;
            case Handle.StackKind:
            {
                ref var v = ref ValueStack.Get(result);
                if (v.value == ValueStack.Number) r.Set(v.number);
                else r.Set((string)v.value!);
                Leave(f, 0);
                return;
            }
            case Handle.ArgumentKind:
            {
                ref var a = ref V8Frames.Argument(result);
                if (a.text != null) r.Set(a.text);
                else r.Set(a.number);
                Leave(f, 0);
                return;
            }
            case Handle.ConstantKind:
                if (result == Handle.Null) r.SetNull();
                else if (result == Handle.True) r.Set(true);
                else if (result == Handle.False) r.Set(false);
                break;
            default:
                if (result != 0) throw new ArgumentException($"not a value handle: {result}");
                break;
        }
        Leave(f, 0);
    }

    public void Fail(V8Frame f, Exception e, in V8FastResult r)
    {
        Leave(f, 0);
        flags[HostFlag] = ErrorResult;
        r.Set(e.ToString());
    }

    void Leave(V8Frame f, int result)
    {
        DropOrphans(f.orphanMark, result);
        V8Frames.Leave(f);
    }

    /// <summary>Host-made objects of a finished call that never reached the scripts are collected at once.</summary>
    void DropOrphans(int mark, int result)
    {
        for (int i = orphans.Count - 1; i >= mark; i--)
        {
            int slot = orphans[i];
            ref var s = ref slots[slot];
            if (slot != result && s.live && s.unmade && s.pins == 0 && !s.dying) slots.Orphaned(slot);
        }
        if (mark < orphans.Count) orphans.RemoveRange(mark, orphans.Count - mark);
    }

    // ---- log ----

    public void Log(string text) => log(Encoding.UTF8.GetBytes(text));

    public void LogError(string text) => logerr(Encoding.UTF8.GetBytes(text));

    /// <summary>The script side's helpers, looked up once.</summary>
    internal sealed class Helpers(Func<string, ScriptObject> Get)
    {
        public readonly ScriptObject hand = Get("hand");
        public readonly ScriptObject cut = Get("cut");
        public readonly ScriptObject call = Get("call");
        public readonly ScriptObject callWide = Get("callWide");
        public readonly ScriptObject getProp = Get("getProp");
        public readonly ScriptObject getItem = Get("getItem");
        public readonly ScriptObject setItem = Get("setItem");
        public readonly ScriptObject setLength = Get("setLength");
        public readonly ScriptObject arrayLength = Get("arrayLength");
        public readonly ScriptObject makeArray = Get("makeArray");
        public readonly ScriptObject toObject = Get("toObject");
        public readonly ScriptObject toText = Get("toText");
        public readonly ScriptObject toNumber = Get("toNumber");
        public readonly ScriptObject instanceOf = Get("instanceOf");
        public readonly ScriptObject setGlobal = Get("setGlobal");
        public readonly ScriptObject parseJson = Get("parseJson");
        public readonly ScriptObject pin = Get("pin");
        public readonly ScriptObject unpin = Get("unpin");
        public readonly ScriptObject backtrace = Get("backtrace");
        public readonly ScriptObject describe = Get("describe");
        public readonly ScriptObject defineClass = Get("defineClass");
        public readonly ScriptObject defineFunction = Get("defineFunction");
        public readonly ScriptObject defineAccessor = Get("defineAccessor");
        public readonly ScriptObject defineEnum = Get("defineEnum");
        public readonly ScriptObject module = Get("module");
        public readonly ScriptObject index = Get("index");
        public readonly ScriptObject objectOf = Get("object");
        public readonly ScriptObject close = Get("close");
    }
}
