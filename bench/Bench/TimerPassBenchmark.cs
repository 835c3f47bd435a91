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
        var runner = new HeadlessRunner();
        root.timerContainer.Clear();
        int fired = 0;
        for (int i = 0; i < 1000; i++)
        {
            var t = new Timer("t" + i, 16 + i % 50, 0, _ => fired++);
            if (i % 10 == 0) t.SetIntervalCall(5, _ => fired++);
        }
        var r = Measure.Run(() =>
        {
            runner.clock.Advance(0.001);
            root.timerContainer.Update();
        }, rounds: 2001, warmup: 100);
        output.WriteLine($"pass over {root.timerContainer.Count} timers: {Measure.Micro(r.MedianSeconds)}, allocated {r.AllocatedBytesPerRound} B per pass ({fired} callbacks ran)");
        root.timerContainer.Clear();
    }
}
