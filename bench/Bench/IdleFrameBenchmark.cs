/*
 * Compares a main-loop step in an empty scene with one holding 10,000 components that have no
 * Update or a trivial one. BenchmarkDotNet runs Frames once per Scene value, and Run looks the
 * results up by key.
 */
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

public sealed class IdleFrameBenchmark : IBenchmark
{
    public string Name => "idle-frame";
    public string Description => "one frame of the main loop: empty, with 10,000 idle and with 10,000 ticking components";

    public void Run(TextWriter output)
    {
        var f = MicroBenchmark.Run<Frames>();
        // The keys combine the method's name with the parameter's value, so renaming Step or a
        // Scene member must be followed here.
        foreach (var (what, key) in new[] { ("empty frame", "Step(Empty)"), ("10,000 idle components", "Step(Idle)"), ("10,000 ticking components", "Step(Ticking)") })
            output.WriteLine($"{what + ":",-31} {Measure.Micro(f[key].MedianSeconds)}, {f[key].AllocatedBytes} B");
    }

    public enum Scene { Empty, Idle, Ticking }

    sealed class Idle : ScriptBehaviour { }

    sealed class Ticking : ScriptBehaviour
    {
        public int ticks;
        protected override void Update() => ticks++;
    }

    /// <summary>
    /// BenchmarkDotNet needs this class public and not sealed.
    /// </summary>
    public class Frames
    {
        HeadlessRunner runner = null!;

        [Params(Scene.Empty, Scene.Idle, Scene.Ticking)]
        public Scene scene;

        [GlobalSetup]
        public void Setup()
        {
            runner = new HeadlessRunner();
            for (int i = 0; i < 10_000 && scene != Scene.Empty; i++)
            {
                var node = new SceneNode("n" + i);
                if (scene == Scene.Idle) node.AddComponent<Idle>();
                else node.AddComponent<Ticking>();
            }
            // Spends one step here so that first-frame work stays unmeasured.
            runner.Step(0.016);
        }

        [Benchmark]
        public void Step() => runner.Step(0.016);
    }
}
