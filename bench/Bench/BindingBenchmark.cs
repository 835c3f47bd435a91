using System.Diagnostics;
using Engine;
using Host.Resources;
using Jint;
using Jint.Native;
using Vyn;

namespace Bench;

/// <summary>The generated bindings on both script machines against Jint's own reflection binding of the same host
/// objects and against the machine's floor, running the same script loops: a method call with an argument, a property
/// get and set on a node transform with a short and a 100-character name, and host-to-script calls. The Jint rows
/// run interleaved, round by round, and each figure is the median of the rounds.</summary>
public sealed class BindingBenchmark : IBenchmark
{
    static readonly int Calls = Smoke.Pick(1_000_000, 10_000);
    static readonly int Rounds = Smoke.Rounds(9);
    const string ShortName = "hero";
    const string LongName = "Captain of the northern watch, keeper of the old bridge, who has not yet met the travellers of the";

    static readonly string EmptyLoop = $"(function () {{ var x = 0; for (var i = 0; i < {Calls}; i++) x = i; }})();";
    static readonly string WriteLoop = $"(function () {{ var o = b; for (var i = 0; i < {Calls}; i++) o.WriteInt32(i); }})();";
    static readonly string NameLoop = $"(function () {{ var o = t, v = value, s; for (var i = 0; i < {Calls}; i++) {{ o.name = v; s = o.name; }} }})();";
    const string Add = "function add(a, b) { return a + b; }";

    public string Name => "binding";
    public string Description =>
        "generated bindings on Jint and V8 vs Jint's reflection binding and the machine's floor: ByteArray.WriteInt32, NodeTransform.name, host-to-script calls";

    public void Run(TextWriter output)
    {
        var buffer = new byte[Calls * 4];
        var rows = new List<Row>();

        nint env = ScriptHostBench.Start("jint");
        try
        {
            var reflection = ReflectionEngine();
            var floor = FloorEngine();
            rows.Add(new Row("bare loop (no binding)", () => Eval(env, EmptyLoop), () => reflection.Execute(EmptyLoop), null));
            rows.Add(new Row("ByteArray.WriteInt32", WriteOn(env, buffer), () =>
            {
                reflection.SetValue("b", new ByteArray(null, buffer));
                reflection.Execute(WriteLoop);
            }, () => floor.Execute(WriteLoop)));
            rows.Add(NameRow(env, reflection, floor, ShortName, "short"));
            rows.Add(NameRow(env, reflection, floor, LongName, "100 chars"));
            rows.Add(CallRow(env, reflection, floor));
            Interleave(rows);
        }
        finally
        {
            ScriptHostBench.Stop();
        }

        var onV8 = new List<V8Row>();
        env = ScriptHostBench.Start("v8");
        try
        {
            using var floor = new V8BindingFloor();
            using var watched = new V8BindingFloor(Vyn.Runtime.Machines.HeapLimit);
            onV8.Add(new V8Row("bare loop (no binding)", () => Eval(env, EmptyLoop), () => floor.Execute(EmptyLoop), double.NaN, false));
            onV8.Add(new V8Row("ByteArray.WriteInt32", WriteOn(env, buffer), () => floor.Execute(WriteLoop), 1.15, false));
            onV8.Add(new V8Row("NodeTransform.name get+set, short", NameOn(env, ShortName), FloorName(floor, ShortName), 1.15, false));
            onV8.Add(new V8Row("NodeTransform.name get+set, 100 chars", NameOn(env, LongName), FloorName(floor, LongName), 1.15, false));
            onV8.Add(new V8Row("host -> script add(a, b)", CallsOn(env), () => floor.Calls(Calls), 1.2, true));
            onV8.Add(new V8Row("  floor watching the heap as we do", CallsOn(env), () => watched.Calls(Calls), 1.2, true));
            Interleave(onV8.SelectMany(r => r.Variants()).ToList());
            for (int i = 0; i < rows.Count; i++) rows[i].v8 = onV8[i].Ours;
        }
        finally
        {
            ScriptHostBench.Stop();
        }

        output.WriteLine($"{"per operation",-30} {"on Jint",8} {"on V8",8} {"Jint refl.",11} {"floor",8} {"Jint/refl.",11} {"Jint/floor",11} {"Jint B/op",10} {"refl. B/op",11} {"V8/Jint",8}");
        foreach (var row in rows) output.WriteLine(row.Line());
        output.WriteLine("Jint refl.: Jint's own binding of the same host objects (for calls, Engine.Call with a new argument array).");
        output.WriteLine("floor: Jint's cheapest lane with no work behind it: a host function that does nothing, a name held by the object");
        output.WriteLine("itself, Engine.Call with one argument array kept across calls. The bare loop is the cost every row includes.");
        output.WriteLine();
        output.WriteLine("-- V8: the generated bindings against plain ClearScript's fastest lanes in this process");
        output.WriteLine($"{"per operation",-38} {"ours",8} {"floor",8} {"ratio",7} {"goal",7} {"ours B/op",10} {"floor B/op",11}");
        foreach (var row in onV8) output.WriteLine(row.Line());
        output.WriteLine("floor: a V8FastHostFunction that does nothing, a name held by a V8FastHostObject, ScriptObject.InvokeAsFunction");
        output.WriteLine("of a cached function. A goal marked \"bytes\" also asks for no more bytes per call than the floor allocates.");
        output.WriteLine("The machine's heap limit makes ClearScript start a timer on every call from the host (about 1.3 µs and 336 B);");
        output.WriteLine("the last row sets the call against plain ClearScript with that same limit.");
    }

    /// <summary>
    /// The value is set again on every run because the short and the long row share both engines
    /// and are interleaved; without it one row would time the other's string. The objects behind t
    /// were put in place when the engines were made.
    /// </summary>
    Row NameRow(nint env, Jint.Engine reflection, Jint.Engine floor, string value, string what) =>
        new($"NodeTransform.name get+set, {what}", NameOn(env, value), () =>
        {
            reflection.SetValue("value", value);
            reflection.Execute(NameLoop);
        }, () =>
        {
            floor.SetValue("value", value);
            floor.Execute(NameLoop);
        });

    Row CallRow(nint env, Jint.Engine reflection, Jint.Engine floor)
    {
        // Evaluating the declaration followed by the bare name yields the function object itself,
        // so the loop needs no lookup by name.
        var add = reflection.Evaluate(Add + "; add");
        var floorAdd = floor.Evaluate(Add + "; add");
        var kept = new JsValue[2];
        double sum = 0;
        return new Row("host -> script add(a, b)", CallsOn(env), () =>
        {
            // The mask keeps the first argument within 0 to 4095 (4096 becomes 0 again). This lane
            // allocates an argument array per call, which shows in its bytes per operation; the
            // floor lane reuses kept.
            for (int i = 0; i < Calls; i++) sum += reflection.Call(add, JsValue.Undefined, new JsValue[] { i & 4095, 1 }).AsNumber();
        }, () =>
        {
            for (int i = 0; i < Calls; i++)
            {
                kept[0] = i & 4095;
                kept[1] = 1;
                sum += floor.Call(floorAdd, JsValue.Undefined, kept).AsNumber();
            }
        });
    }

    static Action FloorName(V8BindingFloor floor, string value) => () =>
    {
        floor.SetValue("value", value);
        floor.Execute(NameLoop);
    };

    static Action WriteOn(nint env, byte[] buffer) => () =>
    {
        // Runs inside the timed delegate, but its cost is spread over a million writes.
        Native.jvm_set_global_property(env, "b", MakeJsObjects.MakeJsObject(Native.jvm_getctx(env), new ByteArray(null, buffer), null));
        Eval(env, WriteLoop);
    };

    static Action NameOn(nint env, string value)
    {
        nint ctx = Native.jvm_getctx(env);
        // Created once, when the row is built; the runs only wrap it for the script again and set
        // the name on it.
        var transform = new SceneNode("bench").transform;
        return () =>
        {
            Native.jvm_set_global_property(env, "t", MakeJsObjects.MakeJsObject(ctx, transform, null));
            Native.jvm_set_global_property(env, "value", Native.jvm_make_string(ctx, value));
            Eval(env, NameLoop);
        };
    }

    static Action CallsOn(nint env)
    {
        nint ctx = Native.jvm_getctx(env);
        nint add = Eval(env, Add + "; add");
        // The closure keeps just the raw handle between runs, which the script machine cannot see
        // as a reference, hence the explicit protection.
        Native.jvm_protect(env, add);
        double sum = 0;
        return () =>
        {
            for (int i = 0; i < Calls; i++)
            {
                Native.jvm_arg_pushnumber(env, i & 4095);
                Native.jvm_arg_pushnumber(env, 1);
                // The count has to match the two arguments pushed before it. Summing the results
                // makes each one get converted back to a number.
                sum += Native.jvm_tonumber(ctx, Native.jvm_call(env, add, 2));
            }
        };
    }

    static Jint.Engine ReflectionEngine()
    {
        var jint = new Jint.Engine();
        jint.SetValue("t", new SceneNode("bench").transform);
        return jint;
    }

    static Jint.Engine FloorEngine()
    {
        var floor = new Jint.Engine();
        floor.SetValue("b", BindingFloor.Method(floor));
        floor.SetValue("t", BindingFloor.Property(floor));
        return floor;
    }

    static nint Eval(nint env, string code)
    {
        nint result = Native.jvm_evalstring_s(env, code, "bench");
        // A zero result alone is not taken as a failure; it counts as one when an exception is
        // pending as well.
        if (result == 0 && Native.jvm_getexception(env) != 0) throw new InvalidOperationException("the benchmark script failed");
        return result;
    }

    /// <summary>Times every variant of every row once per round, in turn, so that a busy moment of the machine weighs
    /// on all of them alike; a first round warms up.</summary>
    static void Interleave(List<Row> rows)
    {
        Interleave(rows.SelectMany(r => r.Variants()).ToList());
        foreach (var row in rows) row.Settle();
    }

    static void Interleave(List<Variant> variants)
    {
        foreach (var v in variants) v.run();
        foreach (var v in variants) v.Warm();
        for (int round = 0; round < Rounds; round++)
        {
            foreach (var v in variants) v.Time(round);
        }
    }

    sealed class Variant(Action run)
    {
        public readonly Action run = run;
        readonly double[] seconds = new double[Rounds];
        long bytes;

        /// <summary>Runs for about half a second, so the JIT has settled before the timed rounds.</summary>
        public void Warm()
        {
            long start = Stopwatch.GetTimestamp();
            while (Stopwatch.GetElapsedTime(start).TotalSeconds < Smoke.Pick(0.5, 0)) run();
        }

        public void Time(int round)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = Stopwatch.GetTimestamp();
            run();
            seconds[round] = Stopwatch.GetElapsedTime(start).TotalSeconds;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }

        public double Median
        {
            get
            {
                var sorted = (double[])seconds.Clone();
                Array.Sort(sorted);
                return sorted[Rounds / 2];
            }
        }

        public long BytesPerRound => bytes / Rounds;
    }

    sealed class Row(string what, Action jint, Action reflection, Action? floor)
    {
        readonly Variant jintRun = new(jint), reflectionRun = new(reflection);
        readonly Variant? floorRun = floor == null ? null : new(floor);
        double onJint, onReflection, onFloor;
        public double v8;

        public IEnumerable<Variant> Variants() => floorRun == null ? [jintRun, reflectionRun] : [jintRun, reflectionRun, floorRun];

        public void Settle()
        {
            onJint = jintRun.Median;
            onReflection = reflectionRun.Median;
            onFloor = floorRun?.Median ?? double.NaN;
        }

        public string Line() =>
            $"{what,-30} {Ns(onJint),8} {Ns(v8),8} {Ns(onReflection),11} {Ns(onFloor),8} {onJint / onReflection,10:F2}x {Ratio(onJint, onFloor),11} " +
            $"{PerOp(jintRun.BytesPerRound),10} {PerOp(reflectionRun.BytesPerRound),11} {v8 / onJint,7:F2}x";

        public static string Ns(double seconds) => double.IsNaN(seconds) ? "-" : $"{seconds * 1e9 / Calls:F0} ns";

        static string Ratio(double a, double b) => double.IsNaN(b) ? "-" : $"{a / b:F2}x";

        public static string PerOp(long bytesPerRound) => $"{(double)bytesPerRound / Calls:F0} B";
    }

    /// <summary>A V8 row: the generated binding against plain ClearScript doing the same with nothing behind it.</summary>
    sealed class V8Row(string what, Action ours, Action floor, double goal, bool bytesToo)
    {
        readonly Variant oursRun = new(ours), floorRun = new(floor);

        public IEnumerable<Variant> Variants() => [oursRun, floorRun];

        public double Ours => oursRun.Median;

        public string Line()
        {
            double ratio = oursRun.Median / floorRun.Median;
            string target = double.IsNaN(goal) ? "-" : $"{goal:F2}x";
            string met = double.IsNaN(goal) ? "" : ratio <= goal && (!bytesToo || oursRun.BytesPerRound <= floorRun.BytesPerRound) ? "  met" : "  NOT MET";
            return $"{what,-38} {Row.Ns(oursRun.Median),8} {Row.Ns(floorRun.Median),8} {ratio,6:F2}x {target,7} " +
                $"{Row.PerOp(oursRun.BytesPerRound),10} {Row.PerOp(floorRun.BytesPerRound),11}{(bytesToo ? " (bytes)" : "")}{met}";
        }
    }
}
