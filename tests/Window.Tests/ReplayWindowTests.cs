/*
 * Builds the demo's content, serves it locally and drives one session through a scripted list of
 * steps, each waiting for a log line, a scene condition or a number of frames. Boot resets the
 * engine's static state and starts the demo, so it comes before both the recording and the replay.
 * The two runs share the log lines, which Boot clears, and the per-frame trace, which the test
 * copies and clears itself. Observe therefore has to read a run's outcome before the next Boot.
 * The traces are compared first, because they show the first differing frame, and the outcomes
 * after them.
 */
using Content.Build;
using Content.Generate;
using Content.Serve;
using Engine;
using Engine.Raylib;
using Engine.Replay;
using Host.Boot;
using Host.Map;
using Host.Resources;

namespace Window.Tests;

/// <summary>A session of the demo played with the real mouse in the window and recorded, then replayed without
/// a window from a fresh data folder, against the same resource server.</summary>
public class ReplayWindowTests : IDisposable
{
    /// <summary>
    /// Boot, the window and the vertical flip in ClickAt have to agree on this size, or clicks land
    /// beside their targets.
    /// </summary>
    const int Width = 960, Height = 540;
    readonly string root = Directory.CreateTempSubdirectory("replaywindow").FullName;
    /// <summary>
    /// Log messages since the last Boot; the list is also its own lock.
    /// </summary>
    readonly List<string> lines = new();

    public void Dispose() => Directory.Delete(root, true);

    bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>
    /// Counts lines by their beginning, whereas Logged finds its text anywhere in a line.
    /// </summary>
    int Count(string start)
    {
        lock (lines) return lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));
    }

    /// <summary>What the session did that a replay must do again: the hero's place, the chat, the hero's random id
    /// and the game's own log lines of walking, talking and the skill.</summary>
    sealed record Outcome(Vector3 hero, string chat, string heroId, string[] log);

    /// <summary>
    /// Reads the live scene and settings, so the demo must still be running with its Hud loaded.
    /// </summary>
    Outcome Observe()
    {
        string[] log;
        // The copy survives the clearing in the next Boot, and the three prefixes keep lines such
        // as loading messages out of the comparison.
        lock (lines) log = lines.Where(l => l.StartsWith("hero: ") || l.StartsWith("chat: ") || l.StartsWith("skill: ")).ToArray();
        var chat = SceneNode.Find("Hud/chat/text")!.GetComponent<Host.UI.UIText>()!.text;
        return new Outcome(DemoPlay.Hero.position, chat, StoredSettings.GetString("demo.heroId", ""), log);
    }

    /// <summary>Starts the demo from the splash on <paramref name="clock"/> with a data folder of its own.</summary>
    void Boot(IClock clock, string shipped, string url, string data, int seed)
    {
        // Otherwise the first run's "game ready" and hero lines would count as the replay's.
        lock (lines) lines.Clear();
        MainLoop.Reset(clock);
        Host.Util.HostStatics.Reset();
        // Both runs pass the same seed, without which the random hero id could not match.
        Vyn.Native.jvm_set_random_seed(seed);
        Screen.SetSize(Width, Height);
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, data)).FullName;
        Application.streamingAssetsPath = shipped;
        AssetCaching.ForgetPaths();
        global::game.Config.remoteResUrl = url;
        AssetCaching.ResetRemoteRoot();
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
    }

    void OnLog(string m, string _, LogType t)
    {
        lock (lines) lines.Add(m);
    }

    /// <summary>
    /// Filled by the recorded frames first, then emptied and filled again by the replayed ones.
    /// </summary>
    readonly List<string> trace = new();

    /// <summary>The game clock, the hero's and the first NPC's places of a frame, to find where a replay goes astray.</summary>
    static string Trace()
    {
        // The round-trip format keeps full float precision, so even the smallest drift makes two
        // traces differ; a node not yet loaded gives "-".
        static string At(SceneNode? n) => n == null ? "-" : $"{n.transform.position.x:R},{n.transform.position.z:R}";
        var npcs = SceneNode.Find("npcs");
        var npc = npcs == null || npcs.transform.childCount == 0 ? null : npcs.transform.GetChild(0).node;
        return $"t={Time.time:R} hero={At(SceneNode.Find("hero"))} npc={At(npc)} hud={SceneNode.Find("Hud") != null}";
    }

    static Vector2 OnScreen(Vector3 world) => (Vector2)Camera.main!.WorldToScreenPoint(world);

    /// <summary>
    /// Screen y counts from the bottom and window y from the top, so y = 0 becomes 539 at a height
    /// of 540. The click runs on another thread so that the frame callback calling this does not
    /// wait for it; later steps look for its effect.
    /// </summary>
    static void ClickAt(Vector2 screen) => Task.Run(() => Mouse.ClickInOwnWindow((int)screen.x, Height - 1 - (int)screen.y));

    /// <summary>
    /// Needs the ground and its tiles to exist, so the first step asks for "game ready" before
    /// calling it. Tiles that are not valid are left out, since waiting for them could hold up the
    /// session.
    /// </summary>
    static bool TilesShown()
    {
        var ground = SceneNode.Find("world/ground")!.GetComponent<WebPMapLoader>()!;
        return ground.tiles!.Where(t => t.valid).All(t => t.loaded && t.material.mainTexture == t.texture);
    }

    [Fact]
    public void A_recorded_window_session_of_walking_talking_and_the_skill_replays_headless_to_the_same_state()
    {
        PlayerProcess.RequireDisplay();
        var output = Path.Combine(root, "out");
        var game = Repository.PathOf("game");
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
        using var server = new ResourceServer(Path.Combine(output, "remote"));
        string shipped = Path.Combine(output, "shipped"), file = Path.Combine(root, "session.jsonl");
        Application.logMessageReceived += OnLog;
        try
        {
            Outcome recorded;
            string npc = "";
            using (var recorder = new SessionRecorder(file, 20270105, Vyn.Native.jvm_machine_name()))
            {
                Boot(recorder.clock, shipped, server.BaseUrl, "recorded", 20270105);
                int frame = 0, mark = 0, chats = 0;
                int step = 0;
                // Counts from the frame the previous step ran in: with mark at 100, Wait(3) first
                // holds at frame 103.
                bool Wait(int frames) => frame >= mark + frames;
                // Each step on the first frame its condition holds; the clicks go through the real mouse.
                var steps = new (Func<bool> when, Action then)[]
                {
                    (() => Logged("game ready") && TilesShown(), () => { }),
                    (() => Wait(3), () =>
                    {
                        // The same height has to go into the conversion to pixels and the one back
                        // to the world.
                        var height = DemoPlay.Info().GetProperty("height").GetSingle();
                        var open = DemoPlay.OpenGround(DemoPlay.Pixel(DemoPlay.Hero.position, height), height);
                        ClickAt(OnScreen(DemoPlay.World(open.x, open.y, height)));
                    }),
                    (() => Logged("hero: walking to"), () => { }),
                    (() => !DemoPlay.Walking(), () => { }),
                    (() => Wait(3), () =>
                    {
                        // Chat lines may exist before the click, so the next step waits for more
                        // than this count and not just for any line.
                        chats = Count("chat: ");
                        var first = SceneNode.Find("npcs")!.transform.GetChild(0);
                        npc = first.node.name;
                        ClickAt(OnScreen(first.position + new Vector3(0, 0.8f, 0)));
                    }),
                    (() => Count("chat: ") > chats, () =>
                    {
                        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's
                        // centre; it serves as a screen position without going through the camera.
                        var c = new Vector3[4];
                        ((UIRectangle)SceneNode.Find("Hud/btnSkill")!.transform).GetWorldCorners(c);
                        ClickAt((Vector2)((c[0] + c[2]) / 2f));
                    }),
                    (() => Logged("skill: "), () => { }),
                    (() => Wait(30), () => { }),
                };
                // Runs at most one step per frame, and traces the frame before the step acts.
                void OnFrame()
                {
                    trace.Add(Trace());
                    frame++;
                    if (step < steps.Length && steps[step].when())
                    {
                        steps[step++].then();
                        mark = frame;
                    }
                    // The frame limit ends a session whose condition never comes true; the
                    // assertion after the run then reports it.
                    if (step == steps.Length || frame > 3000) Application.Quit();
                }
                GameWindow.frameDrawn += OnFrame;
                try { GameWindow.Run(Width, Height, "record", 0, recorder); }
                finally { GameWindow.frameDrawn -= OnFrame; }
                // Steps are reported from 1: a session still waiting for the skill line has step =
                // 6 and reads "step 7 of 8".
                Assert.True(step == steps.Length, $"stuck before step {step + 1} of {steps.Length} after {frame} frames:\n{string.Join("\n", lines)}");
                recorded = Observe();
                MainLoop.SendApplicationQuit();
            }
            // Two empty logs would compare as equal, so the recorded run must first prove that it
            // walked and used the skill.
            Assert.Contains(recorded.log, l => l.StartsWith("hero: walking to"));
            Assert.Contains(recorded.log, l => l.StartsWith("skill: "));

            // The recorder is disposed at the end of the block above, before its file is read
            // here.
            var recording = SessionRecording.Load(file);
            Assert.Equal(20270105, recording.seed);
            Assert.Contains(recording.milestones, m => m.name == "scripts");
            Assert.Contains(recording.frames, f => f.buttons == 1);
            var replay = new SessionReplay(recording);
            Boot(replay.clock, shipped, server.BaseUrl, "replayed", recording.seed);
            // A copy, because the replay refills the same list.
            var seen = trace.ToList();
            trace.Clear();
            Assert.Equal(recording.frames.Count, replay.Run(0, () => trace.Add(Trace())));
            // Counts the equal frames at the start: if frames 0 to 119 match and 120 does not,
            // differs is 120, the index shown in the message. When all match it equals seen.Count,
            // one past the end, which ElementAtOrDefault accepts while the message is built.
            int differs = seen.Zip(trace).TakeWhile(p => p.First == p.Second).Count();
            Assert.True(differs == seen.Count, $"frame {differs} differs:\nrecorded {seen.ElementAtOrDefault(differs)}\nreplayed {trace.ElementAtOrDefault(differs)}");
            var replayed = Observe();
            MainLoop.SendApplicationQuit();

            Assert.Equal(recorded.heroId, replayed.heroId);
            Assert.Equal(recorded.log, replayed.log);
            Assert.Equal(recorded.chat, replayed.chat);
            // Also covers the height, which the trace leaves out.
            Assert.True((recorded.hero - replayed.hero).magnitude < 0.01f, $"the hero stood at {recorded.hero}, in the replay at {replayed.hero}");
        }
        finally
        {
            // The handler, seed, clock and host statics are process-wide and would otherwise carry
            // over into later tests.
            Application.logMessageReceived -= OnLog;
            Vyn.Native.jvm_set_random_seed(0);
            MainLoop.Reset(new SystemClock());
            Host.Util.HostStatics.Reset();
        }
    }
}
