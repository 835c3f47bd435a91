using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Bench;

public sealed class UiFrameBenchmark : IBenchmark
{
    const double BudgetSeconds = 0.004;

    public string Name => "ui-frame";
    public string Description => "a frame of 2,000 graphics (1,000 images, 1,000 texts of 20 characters) with the mouse moving over them: refilled and drawn, and drawn only";

    public void Run(TextWriter output)
    {
        var runner = new HeadlessRunner(1280, 720);
        var empty = Measure.Run(() => runner.Step(0.016), rounds: 101, warmup: 10);

        var graphics = Build();
        new SceneNode("events").AddComponent<UIEventRouter>();
        int frame = 0;
        void Frame()
        {
            frame++;
            Input.SetMousePosition(frame * 7 % 1280, 200 + frame % 300);
            runner.Step(0.016);
        }
        Frame();
        var drawOnly = Measure.Run(Frame, rounds: 101, warmup: 10);
        int drawBatches = DrawList.current.batchCount;

        var refill = Measure.Run(() =>
        {
            foreach (var g in graphics) g.SetVerticesDirty();
            Frame();
        }, rounds: 101, warmup: 10);
        int refillBatches = DrawList.current.batchCount;

        output.WriteLine($"empty frame (baseline):          {Measure.Micro(empty.MedianSeconds)}");
        output.WriteLine($"2,000 graphics, all refilled:    {Ms(refill.MedianSeconds)}, {refillBatches} batches, {refill.AllocatedBytesPerRound} B allocated, {refill.MedianSeconds / BudgetSeconds:P0} of the 4 ms goal");
        output.WriteLine($"2,000 graphics, nothing changed: {Ms(drawOnly.MedianSeconds)}, {drawBatches} batches, {drawOnly.AllocatedBytesPerRound} B allocated, {drawOnly.MedianSeconds / BudgetSeconds:P0} of the 4 ms goal");
        output.WriteLine($"vertices per frame: {DrawList.current.vertexCount}, triangles: {DrawList.current.indexCount / 3}");
    }

    static List<Graphic> Build()
    {
        var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();
        var textures = Enumerable.Range(0, 3).Select(i => new Texture2D(32, 32) { name = "t" + i }).ToArray();
        var font = Font.defaultFont;
        var list = new List<Graphic>();
        const string sample = "第一行文字 text line 1234";
        for (int i = 0; i < 2000; i++)
        {
            var go = new SceneNode("g" + i, typeof(UIRectangle));
            var rt = (UIRectangle)go.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
            int col = i % 40, row = i / 40;
            rt.anchoredPosition = new Vector2(col * 32, row * 14);
            if (i % 2 == 0)
            {
                rt.sizeDelta = new Vector2(30, 12);
                var image = go.AddComponent<TextureImage>();
                image.texture = textures[i / 2 % 3];
                list.Add(image);
            }
            else
            {
                rt.sizeDelta = new Vector2(160, 14);
                var text = go.AddComponent<Text>();
                text.font = font;
                text.fontSize = 10;
                text.horizontalOverflow = HorizontalWrapMode.Overflow;
                text.text = sample[..20];
                list.Add(text);
            }
        }
        return list;
    }

    static string Ms(double seconds) => $"{seconds * 1e3:F2} ms";
}
