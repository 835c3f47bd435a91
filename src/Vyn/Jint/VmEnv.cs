using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Jint;
using Jint.Native;
using Jint.Native.Error;
using Jint.Native.Function;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Descriptors;
using Jint.Runtime.Interop;

namespace Vyn.Runtime;

/// <summary>One JavaScript machine and everything the library keeps for it.</summary>
internal sealed class VmEnv : IDisposable
{
    static VmEnv?[] s_envs = new VmEnv?[8];
    static int s_lastId;

    public readonly Engine engine;
    public readonly nint handle;
    public readonly nint context;
    // Taken before any script can replace the globals.
    public readonly ErrorConstructor rangeError;
    public readonly ErrorConstructor syntaxError;
    readonly JvmLog log;
    readonly JvmLog logerr;

    StackEntry[] args = new StackEntry[16];
    public int argTop;
    // One argument array per count, given back after each host call: arrays the engine is done with once the call
    // returns, as the engine itself reuses them.
    readonly JsValue[]?[] spareArgs = new JsValue[8][];
    readonly object agent;
    readonly object jobs;
    public ObjectInstance? lastError;
    public int pinned;
    public Registration? registration;
    public readonly List<ClassInfo> classes = [];
    public JintNetLayer? net;
    readonly Overtime overtime = new();
    readonly Action stop;
    readonly Options.JsonOptions json;

    VmEnv(int id, JvmLog log, JvmLog logerr)
    {
        handle = (nint)id << 1;
        context = handle | 1;
        this.log = log;
        this.logerr = logerr;
        var guard = new StackGuard();
        Options? options = null;
        engine = new Engine(o =>
        {
            options = o;
            // The engine's own stack check covers its recursions that run no statements, JSON.stringify's among them.
            o.Constraints.StackOverflowGuard = true;
            o.Constraint(guard).Constraint(overtime);
        });
        json = options!.Json;
        overtime.engine = engine;
        stop = () => overtime.due = true;
        Watchdog.Start();
        rangeError = (ErrorConstructor)engine.Global.Get("RangeError");
        syntaxError = (ErrorConstructor)engine.Global.Get("SyntaxError");
        guard.rangeError = rangeError;
        agent = EngineInternals.AgentOf(engine);
        jobs = EngineInternals.JobsOf(engine);
        InstallConsole();
        BoundJsonParse();
        SeedRandom();
    }

    void SeedRandom()
    {
        if (Machines.SeededRandom() is not { } random) return;
        var math = (ObjectInstance)engine.Global.Get("Math");
        math.FastSetProperty("random", new PropertyDescriptor(new ClrFunction(engine, "random", (_, _) => random.NextDouble()),
            writable: true, enumerable: false, configurable: true));
    }

    /// <summary>The parser's nesting limit for the stack left to the caller: its recursion checks no stack.</summary>
    public static int JsonDepth() => Math.Max(64, StackRoom.Levels(JsonLevelBytes));

    // Measured about 200 bytes a level of JSON.parse's recursion; twice that leaves room for the error's unwinding.
    const int JsonLevelBytes = 400;

    void BoundJsonParse()
    {
        var global = (ObjectInstance)engine.Global.Get("JSON");
        var parse = (Function)global.Get("parse");
        global.FastSetProperty("parse", new PropertyDescriptor(new ClrFunction(engine, "parse", (thisObj, a) =>
        {
            json.MaxParseDepth = JsonDepth();
            return parse.Call(thisObj, a);
        }, 2), writable: true, enumerable: false, configurable: true));
    }

    public static string MachineName { get; } = "Jint " + typeof(Engine).Assembly.GetName().Version!.ToString(3);

    public static VmEnv Create(JvmLog log, JvmLog logerr)
    {
        int id = ++s_lastId;
        if (id >= s_envs.Length) Array.Resize(ref s_envs, Math.Max(s_envs.Length * 2, id + 1));
        var env = new VmEnv(id, log, logerr);
        s_envs[id] = env;
        return env;
    }

    /// <summary>The environment of an environment or context handle.</summary>
    public static VmEnv From(nint h)
    {
        nint id = h >> 1;
        var envs = s_envs;
        if ((nuint)id >= (nuint)envs.Length || envs[id] is not { } env) throw new ArgumentException($"no scripting environment {h}");
        return env;
    }

    /// <summary>Runs <paramref name="step"/> for every live environment, even if one ends during another's step.</summary>
    public static void ForEach(Action<VmEnv> step)
    {
        for (int i = 1; i < s_envs.Length; i++)
        {
            if (s_envs[i] is { } env) step(env);
        }
    }

    public void Dispose()
    {
        net?.Destroy();
        net = null;
        Slots.FreeAll(this);
        CutArgs(0);
        lastError = null;
        registration = null;
        s_envs[handle >> 1] = null;
        engine.Dispose();
    }

    /// <summary>Runs script code for the host. Its error is kept for <c>jvm_getexception</c>; at the top level the
    /// values left from earlier host calls are released first and the promise jobs run to completion after.</summary>
    public nint Run<TState>(TState state, Func<VmEnv, TState, JsValue> body)
    {
        bool topLevel = Begin();
        JsValue? result = null;
        try
        {
            result = body(this, state);
        }
        catch (JintException e)
        {
            lastError = Describe(e);
        }
        finally
        {
            Running.depth--;
        }
        return End(topLevel, result);
    }

    /// <summary><see cref="Run"/> for a call of a script function, the host's most frequent entry; not generic, so
    /// that it needs no lookup of its instantiation on every call.</summary>
    public nint RunCall(JsValue callee, JsValue[] arguments)
    {
        bool topLevel = Begin();
        JsValue? result = null;
        try
        {
            result = callee is Function f
                ? EngineInternals.HostCall(engine, agent, f, arguments, outermost: topLevel)
                : CallOther(callee, arguments);
        }
        catch (JintException e)
        {
            lastError = Describe(e);
        }
        finally
        {
            Running.depth--;
        }
        return End(topLevel, result);
    }

    JsValue CallOther(JsValue callee, JsValue[] arguments) => callee.IsCallable()
        ? engine.Call(callee, JsValue.Undefined, arguments)
        : throw new JavaScriptException(engine.Intrinsics.TypeError, ScriptErrors.SafeText(callee) + " is not a function");

    bool Begin()
    {
        bool topLevel = Running.depth == 0;
        if (topLevel)
        {
            ValueStack.Cut(0);
            if (overtime.due) overtime.Clear();
            Watchdog.Enter(stop);
        }
        lastError = null;
        Running.depth++;
        return topLevel;
    }

    nint End(bool topLevel, JsValue? result)
    {
        if (topLevel)
        {
            RunJobs();
            Watchdog.Leave();
        }
        return result == null ? 0 : Values.Hand(this, result);
    }

    void RunJobs()
    {
        if (!EngineInternals.HasJobs(jobs)) return;
        if (!overtime.due)
        {
            Running.depth++;
            try { engine.Advanced.ProcessTasks(); }
            catch (JintException e) { LogError("promise job failed: " + ScriptErrors.Text(Describe(e))); }
            finally { Running.depth--; }
        }
        // The jobs of a stopped entry are dropped: an endless chain of them may be what stopped it.
        if (overtime.due) EngineInternals.ClearJobs(jobs);
    }

    /// <summary>The error object of a script error that reached the host.</summary>
    ObjectInstance Describe(JintException e) => e is ExecutionCanceledException && overtime.due
        ? ScriptErrors.Overran(this, Watchdog.OverranText, overtime.stack)
        : ScriptErrors.Describe(this, e);

    /// <summary>A script error met while the host reads a value: raised by the callback in progress when it
    /// returns, or kept for <c>jvm_getexception</c> at the top level.</summary>
    public void Fault(JintException e)
    {
        var frame = Frames.Innermost;
        if (frame != null) frame.scriptError ??= e as JavaScriptException ?? new JavaScriptException(ScriptErrors.Describe(this, e));
        else lastError = ScriptErrors.Describe(this, e);
    }

    /// <summary>A script changed a class prototype's property: no class serves that name from its table any more.</summary>
    public void ForgetMember(string name)
    {
        foreach (var c in classes) c.Forget(name);
    }

    public void PushArg(JsValue v)
    {
        if (argTop == args.Length) Array.Resize(ref args, args.Length * 2);
        args[argTop++].value = v;
    }

    /// <summary>The last <paramref name="n"/> pushed arguments, removed from the argument stack, in an array to give
    /// back with <see cref="GiveBackArgs"/> once the call is over.</summary>
    public JsValue[] TakeArgs(int n)
    {
        if (n <= 0) return [];
        if (n > argTop) throw new ArgumentException($"jvm_call of {n} arguments, but only {argTop} were pushed");
        JsValue[] taken;
        if (n < spareArgs.Length && spareArgs[n] is { } spare)
        {
            spareArgs[n] = null;
            taken = spare;
        }
        else
        {
            taken = new JsValue[n];
        }
        int from = argTop - n;
        // Stored through a reference, as an array of a class that has subclasses costs a type check per store.
        ref JsValue to = ref MemoryMarshal.GetArrayDataReference(taken);
        for (int i = 0; i < n; i++) Unsafe.Add(ref to, i) = args[from + i].value!;
        CutArgs(from);
        return taken;
    }

    public void GiveBackArgs(JsValue[] taken)
    {
        int n = taken.Length;
        if (n == 0 || n >= spareArgs.Length) return;
        ref JsValue at = ref MemoryMarshal.GetArrayDataReference(taken);
        for (int i = 0; i < n; i++) Unsafe.Add(ref at, i) = null!;
        spareArgs[n] = taken;
    }

    public void CutArgs(int mark)
    {
        for (int i = argTop - 1; i >= mark; i--) args[i].value = null;
        if (mark < argTop) argTop = mark;
    }

    public void Log(string text) => Write(log, text);

    public void LogError(string text) => Write(logerr, text);

    static void Write(JvmLog sink, string text)
    {
        byte[] utf8 = Encoding.UTF8.GetBytes(text);
        sink(utf8);
    }

    void InstallConsole()
    {
        var console = new JsObject(engine);
        void Add(string name, bool error) => console.FastSetDataProperty(name, new ClrFunction(engine, name, (_, a) =>
        {
            var line = new StringBuilder();
            for (int i = 0; i < a.Length; i++)
            {
                if (i > 0) line.Append(' ');
                line.Append(a[i] is JsString s ? s.ToString() : ScriptErrors.SafeText(a[i]));
            }
            if (error) LogError(line.ToString());
            else Log(line.ToString());
            return JsValue.Undefined;
        }));
        Add("log", false);
        Add("info", false);
        Add("debug", false);
        Add("warn", false);
        Add("error", true);
        engine.Global.FastSetDataProperty("console", console);
    }
}
