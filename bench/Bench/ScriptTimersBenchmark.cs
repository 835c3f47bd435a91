/*
 * Measures a frame in which host timers call back into scripts. After Start, a script creates
 * 1,000 timers of interval 16, and each measured run advances the runner's clock by 0.016 before
 * it updates root.timerContainer and Core. The container and the script host are static state, so
 * the finally block empties the one and stops the other.
 */
using Engine;
using Host.Boot;
using Vyn;

namespace Bench;

/// <summary>A frame of a game with 1,000 script timers: every timer calls its script function through a host
/// delegate, once per frame, on both machines.</summary>
public sealed class ScriptTimersBenchmark : IBenchmark
{
    const int Timers = 1000;

    public string Name => "script-timers";
    public string Description => "one frame with 1,000 script timers firing (host-to-script delegate calls), Jint and V8";

    public void Run(TextWriter output)
    {
        foreach (string machine in ScriptHostBench.Machines)
        {
            nint env = ScriptHostBench.Start(machine);
            var runner = new HeadlessRunner();
            try
            {
                // Drops timers left by earlier work, which would otherwise add to the measured
                // frame.
                root.timerContainer.Clear();
                Native.jvm_evalstring_s(env, $"var fired = 0; var timers = []; for (var i = 0; i < {Timers}; i++) timers.push(new Game.Timer('t' + i, 16, 0, function (t) {{ fired++; }}));", "bench");
                var r = Measure.Run(() =>
                {
                    runner.clock.Advance(0.016);
                    root.timerContainer.Update();
                    Core.Update();
                }, rounds: 201);
                double fired = Native.jvm_tonumber(Native.jvm_getctx(env), Native.jvm_evalstring_s(env, "fired", "bench"));
                output.WriteLine($"{ScriptHostBench.Title(machine),-4} frame with {Timers} timers: {Measure.Micro(r.MedianSeconds)} ({r.MedianSeconds * 1e9 / Timers:F0} ns per script call; {fired / 221:F0} calls per frame)");
            }
            finally
            {
                // The timers go first, because their callbacks lead into the script environment
                // that Stop destroys.
                root.timerContainer.Clear();
                ScriptHostBench.Stop();
            }
        }
    }
}
