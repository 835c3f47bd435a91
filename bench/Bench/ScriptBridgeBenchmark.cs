/*
 * Starts a script host on each machine in turn, prepares one bound ByteArray and one delegate over
 * a script function, then times two loops of crossings in alternation. The preparation comes
 * before Measure.Interleaved, so the figures hold neither the setup of the global nor the creation
 * of the delegate. ScriptHostBench.Stop runs in a finally block, so the machine selection is reset
 * even when a run throws.
 */
using Host.Resources;
using Vyn;

namespace Bench;

/// <summary>The script bridge's two hot crossings on both machines: handing an already-bound host object to the
/// scripts through the registry, and calling a script function through a host delegate with two arguments.</summary>
public sealed class ScriptBridgeBenchmark : IBenchmark
{
    const int Calls = 200_000;

    public string Name => "script-bridge";
    public string Description => "registry hand-overs of a bound object and host-to-script delegate calls, Jint and V8";

    public void Run(TextWriter output)
    {
        foreach (string machine in ScriptHostBench.Machines)
        {
            nint env = ScriptHostBench.Start(machine);
            try
            {
                nint ctx = Native.jvm_getctx(env);
                var bound = new ByteArray(new byte[16], null);
                // The global property keeps the script-side object reachable while the loop hands
                // over the same host object again and again.
                Native.jvm_set_global_property(env, "bound", MakeJsObjects.MakeJsObject(ctx, bound, null));
                Native.jvm_evalstring_s(env, "var total = 0; function add(a, b) { total += a + b; }", "bench");
                var add = DelegateUtil.CreateDelegate<Action<int, int>, int, int>(ctx, Native.jvm_evalstring_s(env, "add", "bench"))!;

                var r = Measure.Interleaved(9,
                    () =>
                    {
                        for (int i = 0; i < Calls; i++) MakeJsObjects.MakeJsObject(ctx, bound, null);
                        // Part of the timed run, but only once per 200,000 crossings, so its share
                        // of each is small.
                        Core.Update();
                    },
                    () =>
                    {
                        for (int i = 0; i < Calls; i++) add(i, 1);
                        Core.Update();
                    });
                double handOver = r[0].MedianSeconds, calls = r[1].MedianSeconds;
                string m = ScriptHostBench.Title(machine);
                // A median of 0.02 s for 200,000 hand-overs prints as 10,000,000 per second and
                // 100 ns each.
                output.WriteLine($"{m,-4} hand-over of a bound object : {Calls / handOver,12:N0} per second ({handOver * 1e9 / Calls:F0} ns each)");
                output.WriteLine($"{m,-4} delegate call, two arguments: {Calls / calls,12:N0} per second ({calls * 1e9 / Calls:F0} ns, {(double)r[1].AllocatedBytesPerRun / Calls:F0} B each)");
            }
            finally
            {
                ScriptHostBench.Stop();
            }
        }
    }
}
