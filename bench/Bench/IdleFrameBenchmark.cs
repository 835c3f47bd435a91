using Engine;

namespace Bench;

public sealed class IdleFrameBenchmark : IBenchmark
{
    public string Name => "idle-frame";
    public string Description => "one frame of the main loop with 10,000 idle components";

    sealed class Idle : ScriptBehaviour { }

    sealed class Ticking : ScriptBehaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    public void Run(TextWriter output)
    {
        var runner = new HeadlessRunner();
        var empty = Measure.Run(() => runner.Step(0.016), rounds: 201, warmup: 20);
        for (int i = 0; i < 10_000; i++) new SceneNode("n" + i).AddComponent<Idle>();
        var idle = Measure.Run(() => runner.Step(0.016), rounds: 201, warmup: 20);

        runner = new HeadlessRunner();
        for (int i = 0; i < 10_000; i++) new SceneNode("n" + i).AddComponent<Ticking>();
        var ticking = Measure.Run(() => runner.Step(0.016), rounds: 201, warmup: 20);

        output.WriteLine($"empty frame:                    {Measure.Micro(empty.MedianSeconds)}, {empty.AllocatedBytesPerRound} B");
        output.WriteLine($"10,000 idle components:         {Measure.Micro(idle.MedianSeconds)}, {idle.AllocatedBytesPerRound} B");
        output.WriteLine($"10,000 ticking components:      {Measure.Micro(ticking.MedianSeconds)}, {ticking.AllocatedBytesPerRound} B");
    }
}
