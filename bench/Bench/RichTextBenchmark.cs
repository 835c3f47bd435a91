/*
 * Measures what rich text costs over plain text, on one generated chat log shown by two graphics
 * of equal size and font. Run builds the canvas, lets a few frames pass, then uses SideBySide to
 * time mesh fills and the text pass against the plain graphic. After that it times whole frames,
 * first with the rich text node inactive and then active, and takes the difference in fills to
 * show whether an unchanged text was rebuilt. The order matters, because the later steps reuse the
 * same runner and graphics.
 */
using System.Text;
using Engine;
using Engine.UI;
using Host.UI;

namespace Bench;

public sealed class RichTextBenchmark : IBenchmark
{
    /// <summary>
    /// Only printed beside the measured ratio; exceeding it does not fail the run.
    /// </summary>
    const double Goal = 1.5;

    public string Name => "richtext";
    public string Description => "a 10,000-character chat log with 200 symbols and 100 links: text pass and mesh fill against the plain text graphic, and a frame in which nothing changed";

    /// <summary>Counts the mesh fills, so a frame can show it rebuilt nothing.</summary>
    sealed class CountingText : UIText
    {
        public int fills;

        protected override void OnPopulateMesh(MeshBuilder toFill)
        {
            fills++;
            base.OnPopulateMesh(toFill);
        }
    }

    static readonly string[] words = ["今天", "副本", "一起", "走吧", "ok", "wait", "队长", "装备", "金币", "hello", "好的", "来了"];
    static readonly string[] symbols = ["#smile", "#cry", "#heart", "#coin", "#sword", "#star"];

    /// <summary>The chat log with its markup, and the same characters as they are drawn, without markup or symbols.</summary>
    static (string rich, string plain) ChatLog()
    {
        var random = new Random(7);
        StringBuilder rich = new(), plain = new();
        void Both(string s) { rich.Append(s); plain.Append(s); }
        for (int line = 0; line < 100; line++)
        {
            string who = "玩家" + random.Next(100, 999);
            rich.Append("[ff8800]").Append(who).Append("[-]");
            plain.Append(who);
            Both(": ");
            // Parts 0 and 2 add a symbol and part 1 a link, which over 100 lines gives 200 symbols
            // and 100 links. Words then pad each part up to its share of 10,000 characters, markup
            // included: the first part fills to 32, the last to 9,999. The target counts from the
            // start of the log, so an overshoot in one part shortens the padding of the next
            // instead of adding up.
            for (int part = 0; part < 3; part++)
            {
                if (part != 1)
                {
                    rich.Append(symbols[random.Next(symbols.Length)]);
                    Both(" ");
                }
                if (part == 1)
                {
                    string item = "[剑" + random.Next(10, 99) + "]";
                    rich.Append("[url=item:").Append(random.Next(1000, 9999)).Append("][00ff00]").Append(item).Append("[-][/url] ");
                    plain.Append(item).Append(' ');
                }
                while (rich.Length < (line * 3 + part + 1) * 10_000 / 300 - 1) Both(words[random.Next(words.Length)] + " ");
            }
            Both("\n");
        }
        return (rich.ToString(), plain.ToString());
    }

    static UITextAltas Table()
    {
        var table = new SceneNode("symbols", typeof(UIRectangle)).AddComponent<UITextAltas>();
        var picture = new Texture2D(32, 32) { name = "symbols" };
        // Each symbol gets an inactive 28 × 28 node named after its markup string, and they share
        // one texture.
        foreach (var name in symbols)
        {
            var node = new SceneNode(name, typeof(UIRectangle));
            var rt = (UIRectangle)node.transform;
            rt.SetParent(table.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
            rt.sizeDelta = new Vector2(28, 28);
            node.AddComponent<TextureImage>().texture = picture;
            node.SetActive(false);
            table._altas.Add(rt);
        }
        return table;
    }

    /// <summary>
    /// Marks the graphic dirty before each Rebuild, so that repeated rounds have a changed graphic
    /// to fill again.
    /// </summary>
    static Action Fill(Graphic g) => () =>
    {
        g.SetVerticesDirty();
        g.Rebuild();
    };

    /// <summary>Times two actions in alternating rounds, so that both see the same load on the machine: their
    /// medians, and the median of the per-round ratios of the second to the first.</summary>
    static (Measure.Result first, Measure.Result second, double ratio) SideBySide(Action first, Action second, int rounds = 101)
    {
        // Reassigned rather than passed on, because the index of the middle ratio below must match
        // the number of rounds really run.
        rounds = Smoke.Rounds(rounds);
        WarmUp(() =>
        {
            first();
            second();
        });
        var a = new List<Measure.Result>();
        var b = new List<Measure.Result>();
        for (int i = 0; i < rounds; i++)
        {
            a.Add(Measure.Once(first));
            b.Add(Measure.Once(second));
        }
        // Dividing within a round cancels load that slows both actions: 2 ms against 1 ms and 6 ms
        // against 3 ms both give 2. The median of these ratios can therefore differ from the
        // quotient of the two medians.
        var ratios = a.Zip(b, (x, y) => y.MedianSeconds / x.MedianSeconds).Order().ToList();
        // Seconds and bytes are sorted separately, so the two figures may come from different
        // rounds.
        static Measure.Result Median(List<Measure.Result> r) =>
            new(r.Select(x => x.MedianSeconds).Order().ElementAt(r.Count / 2), r.Select(x => x.AllocatedBytesPerRun).Order().ElementAt(r.Count / 2));
        return (Median(a), Median(b), ratios[rounds / 2]);
    }

    /// <summary>Runs the action long enough for the runtime to replace its first quick compilation of the code with
    /// optimised code, which is what a game meets after its first seconds.</summary>
    static void WarmUp(Action round)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The body runs before the clock is looked at, so even a limit of 0 gives one round.
        do round(); while (clock.Elapsed.TotalSeconds < Smoke.Pick(1.5, 0));
    }

    /// <summary>
    /// Both graphics get the same rectangle, font, size and overflow here, so a difference in their
    /// times comes from the text and its handling, not from the layout settings.
    /// </summary>
    static T Add<T>(Canvas canvas) where T : Text
    {
        var node = new SceneNode(typeof(T).Name, typeof(UIRectangle));
        var rt = (UIRectangle)node.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(1200, 4000);
        var t = node.AddComponent<T>();
        t.font = Font.defaultFont;
        t.fontSize = 20;
        t.verticalOverflow = VerticalWrapMode.Overflow;
        return t;
    }

    public void Run(TextWriter output)
    {
        var (rich, plain) = ChatLog();
        var runner = new HeadlessRunner(1280, 720);
        var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();
        var plainText = Add<Text>(canvas);
        plainText.text = plain;
        var richText = Add<CountingText>(canvas);
        richText.altas = Table();
        richText.text = rich;
        runner.RunFrames(3);

        // Splitting gives one piece more than there are markers, so 100 links make 101 pieces.
        int symbolCount = richText.textures.Count, links = rich.Split("[url=").Length - 1;
        var (plainFill, richFill, ratio) = SideBySide(Fill(plainText), Fill(richText));
        // The plain fill is timed again rather than reused, since passRatio needs a baseline taken
        // in the same rounds as ProcessText.
        var (_, pass, passRatio) = SideBySide(Fill(plainText), richText.ProcessText);
        runner.RunFrames(2);
        void Frame() => runner.Step(0.016);
        // The plain graphic stays active in both frame measurements, so what the second adds over
        // this one is the rich text alone.
        richText.node.SetActive(false);
        WarmUp(Frame);
        var without = Measure.Run(Frame, rounds: 201);
        richText.node.SetActive(true);
        runner.RunFrames(3);
        // Read after the node is active again and three frames have passed, so fills caused by
        // switching it on are left out. The difference taken below covers the warm-up frames as
        // well as the timed ones.
        int fillsBefore = richText.fills;
        WarmUp(Frame);
        var idle = Measure.Run(Frame, rounds: 201);
        int idleFills = richText.fills - fillsBefore;

        output.WriteLine($"chat log: {rich.Length:N0} characters, {symbolCount} symbols, {links} links; {richText.lineList.Count} lines, {plain.Length:N0} characters without markup");
        output.WriteLine($"plain text graphic, layout + mesh fill (baseline): {Measure.Micro(plainFill.MedianSeconds)}, {plainFill.AllocatedBytesPerRun} B");
        output.WriteLine($"rich text, ProcessText + mesh fill:                {Measure.Micro(richFill.MedianSeconds)}, {richFill.AllocatedBytesPerRun} B, {ratio:F2}x the baseline (goal at most {Goal}x)");
        output.WriteLine($"rich text, ProcessText alone:                      {Measure.Micro(pass.MedianSeconds)}, {pass.AllocatedBytesPerRun} B, {passRatio:F2}x the baseline");
        output.WriteLine($"frame with the rich text hidden (baseline):        {Measure.Micro(without.MedianSeconds)}, {without.AllocatedBytesPerRun} B");
        output.WriteLine($"frame with the rich text, nothing changed:         {Measure.Micro(idle.MedianSeconds)}, {idle.AllocatedBytesPerRun} B, {idleFills} rebuilds since it settled, {idle.AllocatedBytesPerRun - without.AllocatedBytesPerRun} B more than the baseline");
    }
}
