/*
 * Measures one update of a container with 1,000 timers whose callbacks do nothing, so the figure
 * is the timer machinery's own cost. Setup fills the shared root.timerContainer, the benchmark
 * advances the clock by 0.001 and updates it, and Cleanup empties it again.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Host.Boot;
using Timer = Host.Util.Timer;

namespace Bench;

public sealed class TimerPassBenchmark : IBenchmark
{
    public string Name => "timers";
    public string Description => "one container pass over 1000 running timers";

    public void Run(TextWriter output)
    {
        var f = MicroBenchmark.Run<Pass>()[nameof(Pass.Update)];
        output.WriteLine($"pass over 1000 timers: {Measure.Micro(f.MedianSeconds)}, allocated {f.AllocatedBytes} B per pass");
    }

    public class Pass
    {
        HeadlessRunner runner = null!;

        [GlobalSetup]
        public void Setup()
        {
            runner = new HeadlessRunner();
            root.timerContainer.Clear();
            for (int i = 0; i < 1000; i++)
            {
                // Intervals run from 16 to 65 with 20 timers on each, so they do not all share one
                // period.
                var t = new Timer("t" + i, 16 + i % 50, 0, _ => { });
                if (i % 10 == 0) t.SetIntervalCall(5, _ => { });
            }
        }

        [Benchmark]
        public void Update()
        {
            runner.clock.Advance(0.001);
            root.timerContainer.Update();
        }

        [GlobalCleanup]
        public void Cleanup() => root.timerContainer.Clear();
    }
}
