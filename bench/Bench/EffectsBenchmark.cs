/*
 * Measures what running tweens and after-image trails add to a frame of a headless runner. Run
 * times an empty frame first, then a scene of 1,000 tweens for each entry of Kinds, and prints the
 * difference from the empty frame. Trail does the same for the trails against a scene of the same
 * characters without them, separating frames that bake images from those that do not. Every scene
 * is built after its own runner has been created, and some frames are stepped untimed before the
 * measuring starts.
 */
using Engine;
using Engine.Tween;
using Engine.UI;
using Host.Fx;

namespace Bench;

/// <summary>The own tweens and the after-image trails per frame: time and bytes allocated, each against the frame
/// without them and the tweens against the stock position tween.</summary>
public sealed class EffectsBenchmark : IBenchmark
{
    const int Tweens = 1000;
    const int Trails = 100;
    /// <summary>
    /// Seconds of game time per step. It is fixed, so each run goes through the same tween
    /// positions however fast the machine is.
    /// </summary>
    const double Dt = 0.02;

    public string Name => "effects";
    public string Description => "1,000 running tweens of each own kind and 100 after-image trails: cost and bytes per frame";

    public void Run(TextWriter output)
    {
        // One untimed pass first, so the first figure does not pay for compiling the code.
        foreach (var (_, build) in Kinds()) Frame(build, 5);
        // Twice the rounds of the other scenes, as this median is subtracted from each of their
        // results.
        var empty = Frame(() => { }, 201);
        output.WriteLine($"empty frame (baseline): {Measure.Micro(empty.MedianSeconds)}, {empty.AllocatedBytesPerRun} B");
        double stock = 0;
        foreach (var (name, build) in Kinds())
        {
            var r = Frame(build, 101);
            double cost = r.MedianSeconds - empty.MedianSeconds;
            // The first kind becomes the reference for the ratios, so Kinds must yield the stock
            // tween first.
            if (stock == 0) stock = cost;
            // Dividing by the number of tweens and multiplying by 1e9 gives nanoseconds: 0.0002 s
            // a frame is 200 ns per tween.
            output.WriteLine($"{Tweens:N0} x {name,-31} {Measure.Micro(cost),10} per frame over the baseline, "
                + $"{cost / Tweens * 1e9,6:F0} ns per tween, {cost / stock,4:F2}x the stock tween, "
                + $"{r.AllocatedBytesPerRun - empty.AllocatedBytesPerRun} B per frame over the baseline");
        }

        var (camera, plain, baking) = Trail();
        output.WriteLine($"a camera and {Trails} skinned characters (baseline): {Measure.Micro(camera.MedianSeconds)}, {camera.AllocatedBytesPerRun} B");
        output.WriteLine($"{Trails} trails of 5 images, a frame that bakes none: {Measure.Micro(plain.MedianSeconds - camera.MedianSeconds)} over the baseline, "
            + $"{plain.AllocatedBytesPerRun - camera.AllocatedBytesPerRun} B over the baseline");
        // Each trail bakes one image in such a frame, so the extra bytes divided by the number of
        // trails are those of one image.
        output.WriteLine($"{Trails} trails of 5 images, a frame in which each bakes one: {Measure.Micro(baking.MedianSeconds - camera.MedianSeconds)} over the baseline, "
            + $"{(baking.AllocatedBytesPerRun - camera.AllocatedBytesPerRun) / Trails} B per baked image");
    }

    /// <summary>
    /// Yields actions instead of finished scenes, because the nodes must be made after Frame has
    /// created the runner. Enumerating again gives fresh actions, which lets Run go through the
    /// kinds twice.
    /// </summary>
    static IEnumerable<(string name, Action build)> Kinds()
    {
        yield return ("TweenPosition (stock)", () => Each(n => Looping(TweenPosition.Begin(n, 10, new Vector3(1000, 0, 0)))));
        yield return ("TweenPath", () => Each(n =>
        {
            var model = new SceneNode("model");
            // The model hangs under the moving node; false keeps its local placement instead of
            // its place in the world.
            model.transform.SetParent(n.transform, false);
            TweenPath.Begin(n, model, 0.05f, [new Vector3(1000, 0, 0), new Vector3(1000, 0, 1000)], 0.5f, 0, 1);
        }));
        yield return ("TweenPath, turning", () => Each(n =>
        {
            var model = new SceneNode("model");
            model.transform.SetParent(n.transform, false);
            // Segments of half a unit: a new one, with a turn of the model, every other frame.
            var path = Enumerable.Range(1, 2000).Select(i => new Vector3(i * 0.5f, 0, i % 2)).ToArray();
            // The points run (0.5, 0, 1), (1, 0, 0), (1.5, 0, 1) and so on: z flips at each one,
            // so no two neighbouring segments share a heading.
            TweenPath.Begin(n, model, 0.05f, path, 0.5f, 0, 1);
        }));
        yield return ("TweenPath, turning, no model", () => Each(n =>
        {
            var path = Enumerable.Range(1, 2000).Select(i => new Vector3(i * 0.5f, 0, i % 2)).ToArray();
            // Same path as the kind before but with null for the model, so the difference between
            // the two is the cost of the model.
            TweenPath.Begin(n, null, 0.05f, path, 0.5f, 0, 1);
        }));
        yield return ("TweenTarget", () =>
        {
            // One target is shared by all the tweens and made before them, as each Begin needs it.
            var target = new SceneNode("target").transform;
            target.position = new Vector3(100, 0, 0);
            Each(n => Looping(TweenTarget.Begin(n, 10, target, true)));
        }
        );
        yield return ("TweenImageFillAmount, drawn", () =>
        {
            var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();
            Each(n =>
            {
                // Being under the canvas is what sets this kind apart from the next one, so the
                // gap between them is the cost of the canvas.
                n.transform.SetParent(canvas.transform, false);
                n.AddComponent<Image>().type = Image.Type.Filled;
                Looping(TweenImageFillAmount.Begin(n, 10, 0));
            }, typeof(UIRectangle));
        }
        );
        yield return ("TweenImageFillAmount, no canvas", () => Each(n =>
        {
            n.AddComponent<Image>().type = Image.Type.Filled;
            Looping(TweenImageFillAmount.Begin(n, 10, 0));
        }, typeof(UIRectangle)));
        yield return ("TweenSkinAlpha", () => Each(n =>
        {
            n.AddComponent<SkinRenderer>().commonMaterial = new Material("Unlit/Alpha");
            Looping(TweenSkinAlpha.Begin(n, 10, 0));
        }));
    }

    /// <summary>Runs on for as long as it is measured, its value changing every frame.</summary>
    static void Looping(UITweener tween) => tween.style = UITweener.Style.Loop;

    static void Each(Action<SceneNode> make, params Type[] components)
    {
        for (int i = 0; i < Tweens; i++) make(new SceneNode("n" + i, components));
    }

    /// <summary>
    /// The order matters: the runner comes first, then the scene, then 20 unmeasured steps that
    /// keep the start of the tweens out of the figures.
    /// </summary>
    static Measure.Result Frame(Action build, int rounds)
    {
        var runner = new HeadlessRunner(1280, 720);
        build();
        for (int i = 0; i < 20; i++) runner.Step(Dt);
        return Measure.Run(() => runner.Step(Dt), rounds);
    }

    /// <summary>The frames of steady trails, told apart by whether their images were baked in them (all trails bake
    /// in the same frame, every tenth).</summary>
    static (Measure.Result camera, Measure.Result plain, Measure.Result baking) Trail()
    {
        var runner = new HeadlessRunner(1280, 720);
        new SceneNode("camera").AddComponent<Camera>().transform.position = new Vector3(0, 5, -40);
        var mesh = Character();
        var trails = new List<AfterImageEffects>();
        for (int c = 0; c < Trails; c++)
        {
            var node = new SceneNode("character" + c);
            // Sets the characters in rows of ten, four units apart, using integer division: number
            // 23 stands at x = 3 * 4 - 20 = -8 and z = 2 * 4 = 8.
            node.transform.position = new Vector3(c % 10 * 4 - 20, 0, c / 10 * 4);
            var skin = node.AddComponent<SkinRenderer>();
            skin.mesh = mesh;
            skin.commonMaterial = new Material("Unlit/Alpha");
            var trail = node.AddComponent<AfterImageEffects>();
            trail.SetRenderer(skin);
            // Off while the baseline is taken, so that it holds the camera and the characters
            // alone.
            trail.enabled = false;
            trails.Add(trail);
        }
        for (int i = 0; i < 20; i++) runner.Step(Dt);
        var camera = Measure.Run(() => runner.Step(Dt), 101);

        // All are switched on between two steps and so keep the same rhythm; the sorting of frames
        // below depends on it. The 100 steps that follow let the trails fill before anything is
        // recorded.
        foreach (var t in trails) t.enabled = true;
        for (int i = 0; i < 100; i++) runner.Step(Dt);
        var plain = new List<(double seconds, long bytes)>();
        var baking = new List<(double seconds, long bytes)>();
        for (int i = 0; i < 400; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            runner.Step(Dt);
            double seconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds;
            // Read after the time, so the counter's own cost is not timed. A _time of 0 after the
            // step marks a frame that baked, and the first trail answers for all of them.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            (trails[0]._time == 0f ? baking : plain).Add((seconds, bytes));
        }
        return (camera, Median(plain), Median(baking));
    }

    static Measure.Result Median(List<(double seconds, long bytes)> frames)
    {
        // Time is a median, which a few slow frames hardly move, while bytes are averaged. With an
        // even count the upper of the two middle times is taken: entry 20 of 40. The list must not
        // be empty.
        var times = frames.Select(f => f.seconds).Order().ToList();
        return new Measure.Result(times[times.Count / 2], (long)frames.Average(f => f.bytes));
    }

    /// <summary>A standing strip of 200 vertices, rigid, so a bake copies a real pose.</summary>
    static Mesh Character()
    {
        const int cols = 10, rows = 20;
        var v = new Vector3[cols * rows];
        var tris = new List<int>();
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < cols; c++)
            {
                // Row by row, so vertex (r, c) is at r * cols + c. The strip spans x from -0.5 to
                // 0.4 and y from 0 to 1.9.
                v[r * cols + c] = new Vector3(c * 0.1f - 0.5f, r * 0.1f, 0);
                if (r > 0 && c > 0)
                {
                    // Two triangles join this vertex to its neighbours to the left and below,
                    // which is why the first row and column are skipped. At r = 1, c = 1, i is 11
                    // and they are (0, 10, 11) and (11, 1, 0).
                    int i = r * cols + c;
                    tris.AddRange([i - cols - 1, i - 1, i, i, i - cols, i - cols - 1]);
                }
            }
        return new Mesh { name = "character", vertices = v, triangles = tris.ToArray() };
    }
}
