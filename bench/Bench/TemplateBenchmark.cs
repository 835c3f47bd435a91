/*
 * Compares three ways of making the same object tree. Run starts the BenchmarkDotNet methods of
 * Instances through MicroBenchmark and looks up each result by method name, with the kept template
 * as the baseline of the printed ratios. Json writes the template text, Setup prepares the kept
 * template and a live instance from it, and each benchmark method makes one instance and destroys
 * it.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Engine;

namespace Bench;

public sealed class TemplateBenchmark : IBenchmark
{
    public string Name => "templates";
    public string Description => "instances of a 121-node template: read once and kept, read every time, and copies of a live instance";

    /// <summary>
    /// The field names match the component keys written by Json, so a renamed field needs the same
    /// change there.
    /// </summary>
    public sealed class Widget : ScriptBehaviour
    {
        public string title = "";
        public Vector2 size;
        public Color tint;
        public SceneNode? partner;
        public List<int> values = new();
    }

    public void Run(TextWriter output)
    {
        var f = MicroBenchmark.Run<Instances>();
        var cached = f[nameof(Instances.FromKeptTemplate)];
        var fresh = f[nameof(Instances.FromFreshTemplate)];
        var copied = f[nameof(Instances.FromLiveInstance)];
        output.WriteLine($"template read once:       {Measure.Micro(cached.MedianSeconds)}, {cached.AllocatedBytes} B (baseline)");
        output.WriteLine($"template read every time: {Measure.Micro(fresh.MedianSeconds)}, {fresh.AllocatedBytes} B ({fresh.MedianSeconds / cached.MedianSeconds:F2}x)");
        output.WriteLine($"copy of a live instance:  {Measure.Micro(copied.MedianSeconds)}, {copied.AllocatedBytes} B ({copied.MedianSeconds / cached.MedianSeconds:F2}x)");
    }

    /// <summary>A root with 10 panels of 11 nodes each, every node carrying a widget that refers to its panel.</summary>
    static string Json()
    {
        var sb = new StringBuilder("""{"name": "view", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1]}, "children": [""");
        // One root, 10 panels and 10 items in each make 1 + 10 + 100 = 121 nodes. The root has no
        // component, so 110 nodes carry a Widget, and only the 100 items set a partner.
        for (int p = 0; p < 10; p++)
        {
            if (p > 0) sb.Append(',');
            // With two dollar signs only doubled braces interpolate, so the single braces stay
            // part of the JSON.
            sb.Append($$"""{"name": "panel{{p}}", "rect": {"sizeDelta": [300, 200]}, "components": [{"type": "Widget", "title": "p{{p}}"}], "children": [""");
            for (int c = 0; c < 10; c++)
            {
                if (c > 0) sb.Append(',');
                sb.Append($$"""{"name": "item{{c}}", "rect": {"anchoredPosition": [0, {{-20 * c}}], "sizeDelta": [280, 18]}, "components": [{"type": "Widget", "title": "item {{c}}", "size": [280, 18], "tint": "#336699FF", "partner": {"node": "panel{{p}}"}, "values": [1, 2, 3]}]}""");
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    public class Instances
    {
        HeadlessRunner runner = null!;
        string json = "";
        ObjectTemplate kept = null!;
        SceneNode live = null!;

        [GlobalSetup]
        public void Setup()
        {
            runner = new HeadlessRunner();
            // Comes before the first Instantiate, since the template refers to its components by
            // type name.
            TemplateTypes.Register(typeof(Widget).Assembly);
            json = Json();
            kept = new ObjectTemplate("view", json);
            // Stays alive as the source for FromLiveInstance, which destroys only its copies.
            live = kept.Instantiate();
        }

        /// <summary>
        /// Destruction is inside the measured time of all three methods alike, and keeps instances
        /// from piling up between runs.
        /// </summary>
        [Benchmark]
        public void FromKeptTemplate() => EngineObject.DestroyAtOnce(kept.Instantiate());

        [Benchmark]
        public void FromFreshTemplate() => EngineObject.DestroyAtOnce(new ObjectTemplate("view", json).Instantiate());

        [Benchmark]
        public void FromLiveInstance() => EngineObject.DestroyAtOnce(EngineObject.Instantiate(live));
    }
}
