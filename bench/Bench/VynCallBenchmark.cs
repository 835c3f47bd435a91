/*
 * Runs the same small script functions through the Jvm interface and through a plain Jint engine,
 * and compares the times pair by pair. For each machine, RunOn creates an environment, registers
 * the static host functions Add and Get as Bench.Calc, evaluates the loops on both sides and
 * measures with Compare. The static fields hold the state of the current environment because the
 * callbacks and Eval need it, so only one run can be active at a time, and RunOn has to clear the
 * weak handles when it ends.
 */
using Jint;
using Jint.Native;
using Vyn.Runtime;

namespace Bench;

/// <summary>The script machines' crossings, on each machine: script-to-host calls through the flat interface against
/// Jint's own binding of a host function, hand-overs of a bound host object, and host-to-script calls.</summary>
public sealed class VynCallBenchmark : IBenchmark
{
    /// <summary>
    /// Fixed when the type is initialised, so a smoke run must be switched on before this class is
    /// first used.
    /// </summary>
    static readonly int Calls = Smoke.Pick(1_000_000, 10_000);
    static readonly int Rounds = Smoke.Rounds(9);

    /// <summary>
    /// In run, each result feeds the next call, so with add it ends at n. In take, only the last
    /// object is kept, and sum makes no call at all, which leaves the bare cost of the loop.
    /// </summary>
    const string Loops =
        "function run(f, n) { var s = 0; for (var i = 0; i < n; i++) s = f(s, 1); return s; }" +
        "function take(f, n) { var o; for (var i = 0; i < n; i++) o = f(); return o; }" +
        "function add(a, b) { return a + b; }" +
        "function sum(n) { var s = 0; for (var i = 0; i < n; i++) s = s + i; return s; }";

    public string Name => "vyn-calls";
    public string Description => "script/host crossings of each script machine against Jint's own interop";

    static nint s_env;
    static nint s_class;
    static readonly object s_hostObject = new();
    // The registry's map from host object to weak handle, as the object registry keeps it.
    static readonly Dictionary<object, nint> s_weakOf = new(ReferenceEqualityComparer.Instance);

    public void Run(TextWriter output)
    {
        foreach (string machine in ScriptHostBench.Machines)
        {
            output.WriteLine($"-- the flat interface on {ScriptHostBench.Title(machine)}");
            // The selection has to come before jvm_create in RunOn, and it is set back to the
            // default afterwards.
            Jvm.jvm_select_machine(System.Text.Encoding.UTF8.GetBytes(machine));
            RunOn(output);
            Jvm.jvm_select_machine(""u8);
        }
    }

    static void RunOn(TextWriter output)
    {
        s_env = Jvm.jvm_create(_ => { }, t => Console.Error.WriteLine(System.Text.Encoding.UTF8.GetString(t)));
        nint ctx = Jvm.jvm_getctx(s_env);
        // The registration calls nest: the class lies inside the module, which lies inside the
        // start and end pair. The two names give the path Bench.Calc that the scripts use below.
        Jvm.jvm_reg_start(s_env);
        Jvm.jvm_reg_mod_start(s_env, "Bench"u8);
        Jvm.jvm_reg_class_start(s_env);
        Jvm.jvm_reg_static_function(s_env, "add"u8, Add);
        Jvm.jvm_reg_static_function(s_env, "get"u8, Get);
        s_class = Jvm.jvm_reg_class_end(s_env, "Calc"u8, 0, null, _ => { });
        Jvm.jvm_reg_mod_end(s_env);
        Jvm.jvm_reg_end(s_env);
        Eval(Loops);

        var jint = new Jint.Engine();
        jint.SetValue("hostAdd", new Func<double, double, double>((a, b) => a + b));
        jint.SetValue("hostGet", new Func<object>(() => s_hostObject));
        jint.Evaluate(Loops);

        var (ours, theirs) = Compare(() => Eval($"run(Bench.Calc.add, {Calls})"), () => jint.Evaluate($"run(hostAdd, {Calls})"));
        output.WriteLine($"script -> host add(a, b), {Calls:N0} calls:");
        output.WriteLine($"  flat interface:       {Ms(ours)}");
        output.WriteLine($"  Jint's own binding:   {Ms(theirs)}");
        // Above 1 the flat interface is the faster one: 300 ms for Jint against 100 ms here prints
        // as 3.00.
        output.WriteLine($"  ratio (Jint / ours):  {theirs / ours:F2}");

        var (handOurs, handTheirs) = Compare(() => Eval($"take(Bench.Calc.get, {Calls})"), () => jint.Evaluate($"take(hostGet, {Calls})"));
        output.WriteLine($"hand-over of one bound host object, {Calls:N0} times:");
        output.WriteLine($"  flat interface:       {Ms(handOurs)}, {Calls / handOurs / 1e6:F2} M/s");
        output.WriteLine($"  Jint's object wrapper:{Ms(handTheirs)}, {Calls / handTheirs / 1e6:F2} M/s");
        output.WriteLine($"  ratio (Jint / ours):  {handTheirs / handOurs:F2}");

        // Jint's guard against runaway recursion must leave plain script loops as fast as Jint runs them.
        var (loopOurs, loopTheirs) = Compare(() => Eval("sum(10000000)"), () => jint.Evaluate("sum(10000000)"));
        output.WriteLine("script loop of 10,000,000 additions, no crossing:");
        output.WriteLine($"  this machine:         {Ms(loopOurs)}");
        output.WriteLine($"  plain Jint engine:    {Ms(loopTheirs)}");
        output.WriteLine($"  ratio (Jint / ours):  {loopTheirs / loopOurs:F2}");

        nint fn = Eval("add");
        // The function's handle is used across all the timed calls, so it is protected from
        // collection until the matching unprotect after the last one.
        Jvm.jvm_protect(s_env, fn);
        double sum = 0;
        var jintAdd = jint.GetValue("add");
        var (callOurs, callTheirs) = Compare(() =>
        {
            for (int i = 0; i < Calls; i++)
            {
                // Arguments are pushed in order, and the count given to jvm_call must match the
                // number of pushes.
                Jvm.jvm_arg_pushnumber(s_env, i);
                Jvm.jvm_arg_pushnumber(s_env, 1);
                sum += Jvm.jvm_tonumber(ctx, Jvm.jvm_call(s_env, fn, 2));
            }
        }, () =>
        {
            for (int i = 0; i < Calls; i++) sum += jint.Call(jintAdd, JsValue.Undefined, new JsValue[] { i, 1 }).AsNumber();
        });
        output.WriteLine($"host -> script add(a, b), {Calls:N0} calls:");
        output.WriteLine($"  flat interface:       {Ms(callOurs)}, {Calls / callOurs / 1e6:F2} M/s");
        output.WriteLine($"  Jint's Engine.Call:   {Ms(callTheirs)}, {Calls / callTheirs / 1e6:F2} M/s");
        output.WriteLine($"  ratio (Jint / ours):  {callTheirs / callOurs:F2}");
        // Both sides add to the same sum, so the results are really read. One run of 10,000 calls
        // adds 1 + 2 + ... + 10,000 = 50,005,000.
        output.WriteLine($"  (value stack after: {Jvm.jvm_get_ios_mvalues_count()} of {Jvm.jvm_get_ios_mvalues_capacity()}, checksum {sum:E3})");

        Jvm.jvm_unprotect(s_env, fn);
        Jvm.jvm_destroy(s_env);
        // The weak handles belong to the environment just destroyed. Without this, Get would look
        // up an old handle in the next machine's environment.
        s_weakOf.Clear();
    }

    /// <summary>
    /// Reads arguments 0 and 1 without looking at argcnt, so scripts must pass two; run does.
    /// </summary>
    static nint Add(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        double a = Jvm.jvm_tonumber(context, Jvm.jvm_get_arg(args, 0));
        double b = Jvm.jvm_tonumber(context, Jvm.jvm_get_arg(args, 1));
        return Jvm.jvm_make_number(context, a + b);
    }

    /// <summary>
    /// Returns the script object already bound to the host object. The first call finds no entry
    /// and creates one; later calls resolve the weak handle, as long as the object is alive.
    /// </summary>
    static nint Get(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        if (s_weakOf.TryGetValue(s_hostObject, out nint weak))
        {
            // A weak handle does not keep its object alive, so 0 means that it is gone. The code
            // below then makes a new object and replaces the entry.
            nint live = Jvm.jvm_get_weakobj(s_env, weak);
            if (live != 0) return live;
        }
        nint obj = Jvm.jvm_make_object(context, s_class, 1);
        s_weakOf[s_hostObject] = Jvm.jvm_set_weakobj(s_env, 1, obj);
        return obj;
    }

    /// <summary>
    /// Checks for a script exception after each evaluation, so a broken loop stops the benchmark
    /// instead of giving a short time. The returned handle is unprotected; a caller that keeps it
    /// must protect it.
    /// </summary>
    static nint Eval(string code)
    {
        nint r = Jvm.jvm_evalstring(s_env, System.Text.Encoding.UTF8.GetBytes(code), "bench.js"u8);
        if (Jvm.jvm_getexception(s_env) != 0) throw new InvalidOperationException("benchmark script failed: " + code);
        return r;
    }

    /// <summary>Median seconds of each, after a timed warm-up; rounds alternate so that a busy moment of the machine
    /// weighs on both sides alike.</summary>
    static (double ours, double baseline) Compare(Action ours, Action baseline)
    {
        var r = Measure.Interleaved(Rounds, ours, baseline);
        return (r[0].MedianSeconds, r[1].MedianSeconds);
    }

    static string Ms(double seconds) => $"{seconds * 1e3,8:F1} ms";
}
