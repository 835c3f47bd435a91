/*
 * Measures the same user interface scenes twice. Headless steps a HeadlessRunner itself and times
 * the engine's frame, while Windowed gives control to GameWindow.Run and lets the WindowFrames
 * component do the timing from inside the loop. There Update walks a schedule of steps and notes
 * which row the frame belongs to, and the frameEnd and frameDrawn handlers then take the times for
 * that row. Results are matched to rows by index, so both lists must keep the same order.
 */
using System.Diagnostics;
using Engine;
using Engine.Raylib;
using Engine.Rendering;

namespace Bench;

public sealed class UiFrameBenchmark : IBenchmark
{
    public string Name => "ui-frame";
    public string Description => "frames of 2,000 and 8,000 graphics (half images, half 20-character texts), unchanged and refilled, and of 2,000 with 8,000 more off the screen: the engine's part headless, then drawn in a window (Xvfb when there is no display)";

    const int Width = 1280, Height = 720;

    /// <summary>
    /// A null scene shows no graphics. With refill set, the vertices of the on-screen graphics are
    /// marked dirty before each frame; the parked ones are left alone.
    /// </summary>
    sealed record Row(string name, UiScenes.Scene? scene, bool refill, int width = Width, int height = Height);

    public void Run(TextWriter output)
    {
        Headless(output);
        output.WriteLine();
        Windowed(output);
    }

    /// <summary>
    /// The order matters: Headless compares rows by position, with unchanged rows at even indexes
    /// and refilled ones at odd indexes, and LargeScreenRows follows as 6 and 7.
    /// </summary>
    static List<Row> Rows(UiScenes ui) =>
    [
        new("2,000 on screen, unchanged", ui.scenes[0], false),
        new("2,000 on screen, refilled", ui.scenes[0], true),
        new("2,000 on + 8,000 off, unchanged", ui.scenes[2], false),
        new("2,000 on + 8,000 off, refilled", ui.scenes[2], true),
        new("8,000 packed on screen, unchanged", ui.scenes[1], false),
        new("8,000 packed on screen, refilled", ui.scenes[1], true),
    ];

    /// <summary>Four times the graphics on four times the screen, as crowded as the 2,000: only the engine can show it.</summary>
    static List<Row> LargeScreenRows(UiScenes ui) =>
    [
        new("8,000 on a 2560x1440 screen, unchanged", ui.scenes[3], false, 2560, 1440),
        new("8,000 on a 2560x1440 screen, refilled", ui.scenes[3], true, 2560, 1440),
    ];

    /// <summary>The engine's frame (input, pointer, mesh fill, batching), with the mouse moving over the graphics.</summary>
    static void Headless(TextWriter output)
    {
        var runner = new HeadlessRunner(Width, Height);
        var ui = new UiScenes();
        new SceneNode("events").AddComponent<Engine.UI.UIEventRouter>();
        int frame = 0;
        void Frame()
        {
            frame++;
            // Moves the pointer every frame so that it keeps meeting other graphics. Frame 200
            // puts it at x = 1400 % 1280 = 120 and y = 400; y stays between 200 and 499.
            Input.SetMousePosition(frame * 7 % Width, 200 + frame % 300);
            runner.Step(0.016);
        }
        var rows = Rows(ui).Concat(LargeScreenRows(ui)).ToList();
        var batches = new int[rows.Count];
        var measured = Measure.Interleaved(21, rows.Select((row, i) => new Measure.Row(
            () =>
            {
                if (row.refill) foreach (var g in row.scene!.onScreen) g.SetVerticesDirty();
                Frame();
                // Overwritten by each run, so the table shows the batch count of the row's last
                // frame.
                batches[i] = DrawList.current.batchCount;
            },
            () =>
            {
                // Rows differ in screen size and scene, and they are interleaved, so each row sets
                // both again and then runs three frames to let the change settle.
                Screen.SetSize(row.width, row.height);
                ui.Show(row.scene);
                for (int k = 0; k < 3; k++) Frame();
            })).ToArray());
        // The last rows leave a 2560x1440 screen behind; the empty frame has to be taken at the
        // standard size.
        Screen.SetSize(Width, Height);
        var empty = Measure.Interleaved(21, new Measure.Row(Frame, () => ui.Show(null)))[0];

        output.WriteLine("engine frame, headless, 1280x720 unless said (goal: 2,000 refilled under 2 ms, unchanged under 0.3 ms)");
        output.WriteLine($"  {"",-40} {"ms",7} {"batches",8} {"B allocated",12}");
        output.WriteLine($"  {"no graphics",-40} {empty.MedianSeconds * 1e3,7:F3} {0,8} {empty.AllocatedBytesPerRun,12}");
        for (int i = 0; i < rows.Count; i++)
            output.WriteLine($"  {rows[i].name,-40} {measured[i].MedianSeconds * 1e3,7:F3} {batches[i],8} {measured[i].AllocatedBytesPerRun,12}");
        // Divides the medians of two rows, so 2 ms for row 2 against 1 ms for row 0 prints as
        // 2.00x.
        double Ratio(int a, int b) => measured[a].MedianSeconds / measured[b].MedianSeconds;
        output.WriteLine($"  8,000 more off the screen: unchanged {Ratio(2, 0):F2}x, refilled {Ratio(3, 1):F2}x the 2,000 alone (free: 1x)");
        output.WriteLine($"  8,000 as crowded on a 4x screen: unchanged {Ratio(6, 0):F2}x, refilled {Ratio(7, 1):F2}x (linear: 4x)");
        output.WriteLine($"  8,000 packed 4x as tight: unchanged {Ratio(4, 0):F2}x, refilled {Ratio(5, 1):F2}x (each graphic has 4x the neighbours to be ordered against)");
    }

    /// <summary>The same rows drawn for real: whole frames in the window, and the part spent handing the draw list to
    /// the GPU. The mouse rests where the window's display has it.</summary>
    static void Windowed(TextWriter output)
    {
        // The display must exist before GameWindow.Run opens a window, and the using declaration
        // keeps it until the method ends.
        using var display = VirtualDisplay.Open(Width, Height);
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(Width, Height);
        var ui = new UiScenes();
        new SceneNode("events").AddComponent<Engine.UI.UIEventRouter>();
        var rows = Rows(ui);
        // Inserted before driver.rows is built, so the names and the results still line up by
        // index.
        rows.Insert(0, new Row("no graphics", null, false));
        var driver = new SceneNode("frame driver").AddComponent<WindowFrames>();
        // Unchanged rows get no per-frame action. The scene is dereferenced only for refilled
        // rows, so the row without a scene is never touched.
        driver.rows = rows.Select(r => new WindowFrames.Row(() => ui.Show(r.scene), r.refill ? () => { foreach (var g in r.scene!.onScreen) g.SetVerticesDirty(); } : null)).ToArray();
        // The frame rate target is shared by the whole process, so it is put back even if the
        // window loop throws.
        int target = Application.targetFrameRate;
        Application.targetFrameRate = 0;
        try
        {
            GameWindow.Run(Width, Height, "ui-frame benchmark", 0);
        }
        finally
        {
            Application.targetFrameRate = target;
        }
        var results = driver.Results();
        output.WriteLine($"drawn in a {Width}x{Height} window (software GL under Xvfb when there is no display; draw calls follow textures and clips, not graphics)");
        output.WriteLine($"  {"",-40} {"frame ms",9} {"drawing ms",11} {"draw calls",11}");
        for (int i = 0; i < rows.Count; i++)
            output.WriteLine($"  {rows[i].name,-40} {results[i].frame * 1e3,9:F2} {results[i].drawing * 1e3,11:F2} {results[i].batches,11}");
        MainLoop.Reset(new SystemClock());
    }

    /// <summary>Steps the rows inside the window's own loop: each row is warmed up for a stretch of time, then in every
    /// round each row, in rotating order, is switched on, settles for a few frames and is timed over a run of frames.</summary>
    sealed class WindowFrames : ScriptBehaviour
    {
        public sealed record Row(Action show, Action? everyFrame);

        const int SettleFrames = 3;
        /// <summary>
        /// Read from Smoke once, when the type is initialised, so Smoke.On must be set before the
        /// first use of this class.
        /// </summary>
        static readonly int Rounds = Smoke.Rounds(9), TimedFrames = Smoke.Pick(20, 3);
        static readonly TimeSpan WarmupPerRow = Smoke.Pick(TimeSpan.FromSeconds(0.5), TimeSpan.Zero);

        public Row[] rows = [];
        /// <summary>
        /// Steps in playing order. A frames value of -1 marks a warm-up that lasts for WarmupPerRow
        /// instead of a number of frames. Seven rows and nine rounds make 7 + 9 * 7 * 2 = 133
        /// steps, with 180 timed frames per row.
        /// </summary>
        readonly List<(int row, bool timed, int frames)> schedule = new();
        int step = -1, framesInStep;
        readonly Stopwatch stepWatch = new();
        readonly Stopwatch clock = Stopwatch.StartNew();
        double lastDrawn, lastBuilt;
        int frameRow = -1;
        bool frameTimed;
        List<double>[] frames = [], drawing = [];
        int[] batches = [];

        protected override void Start()
        {
            frames = rows.Select(_ => new List<double>()).ToArray();
            drawing = rows.Select(_ => new List<double>()).ToArray();
            batches = new int[rows.Length];
            for (int r = 0; r < rows.Length; r++) schedule.Add((r, false, -1));
            for (int round = 0; round < Rounds; round++)
                for (int k = 0; k < rows.Length; k++)
                {
                    // Each round starts one row later, so no row always follows the same point of
                    // a round. With seven rows, round 2 begins at row 2 and its last entry is 8 %
                    // 7 = 1.
                    int r = (k + round) % rows.Length;
                    schedule.Add((r, false, SettleFrames));
                    schedule.Add((r, true, TimedFrames));
                }
            MainLoop.frameEnd += OnBuilt;
            GameWindow.frameDrawn += OnDrawn;
        }

        protected override void Update()
        {
            // The step is -1 on the first frame, and the short circuit keeps StepDone from
            // indexing the schedule with it.
            if (step < 0 || StepDone()) Next();
            // Next may just have moved past the last step, which leaves no row to play in this
            // frame.
            if (step >= schedule.Count) return;
            var (row, timed, _) = schedule[step];
            rows[row].everyFrame?.Invoke();
            framesInStep++;
            (frameRow, frameTimed) = (row, timed);
        }

        bool StepDone()
        {
            var (_, _, n) = schedule[step];
            // Update counts a frame after this test, so a step of 3 frames ends at the start of
            // the fourth Update. A zero warm-up still lasts one frame.
            return n < 0 ? stepWatch.Elapsed >= WarmupPerRow : framesInStep >= n;
        }

        void Next()
        {
            int previous = step < 0 ? -1 : schedule[step].row;
            step++;
            framesInStep = 0;
            stepWatch.Restart();
            if (step >= schedule.Count)
            {
                MainLoop.frameEnd -= OnBuilt;
                GameWindow.frameDrawn -= OnDrawn;
                frameRow = -1;
                Application.Quit();
                return;
            }
            // A timed step follows the settling step of the same row, so the scene is not switched
            // again and the cost of switching stays out of the timed frames.
            if (schedule[step].row != previous) rows[schedule[step].row].show();
        }

        /// <summary>
        /// The end of the engine's part of the frame, from which OnDrawn counts the drawing time.
        /// </summary>
        void OnBuilt() => lastBuilt = clock.Elapsed.TotalSeconds;

        void OnDrawn()
        {
            double now = clock.Elapsed.TotalSeconds;
            if (frameTimed && frameRow >= 0)
            {
                // Measured from one drawn frame to the next. With lastDrawn 1.000, lastBuilt 1.004
                // and now 1.010, the frame took 10 ms and the drawing 6 ms.
                frames[frameRow].Add(now - lastDrawn);
                drawing[frameRow].Add(now - lastBuilt);
                batches[frameRow] = DrawList.current.batchCount;
            }
            // Updated on untimed frames too, so the first timed frame is measured from the end of
            // the last settling frame.
            lastDrawn = now;
        }

        /// <summary>Per row the median frame, the median drawing time and the draw calls of its last frame.</summary>
        public (double frame, double drawing, int batches)[] Results() =>
            rows.Select((_, r) => (Measure.Median(frames[r]), Measure.Median(drawing[r]), batches[r])).ToArray();
    }
}
