/*
 * Boots the demo game in a headless runner against a local resource server and checks what a
 * player would see. The constructor prepares the folders, the server and the static settings; each
 * test then calls Play, which loads the first scene and waits until the game logs that it is
 * ready. From there a test alternates between input (pointer, keys or script calls) and running
 * frames, because the game only moves on while the runner runs. Results are read from the scene
 * nodes and from the log lines gathered in one locked list. The two sealed classes at the end run
 * the same tests on different script machines.
 */
using System.Text.Json;
using Content.Serve;
using Engine;
using game;
using Host.Boot;
using Host.Fx;
using Host.Map;
using Host.Resources;
using Host.Util;

namespace Host.Tests.Boot;

/// <summary>The demo game played headless: booted from the demo content on a real resource server, driven through the
/// pointer (taps on the map, the joystick, the skill button) and through the game's own walk, as a player would; on
/// each script machine.</summary>
public abstract class DemoGameTests : IDisposable, IClassFixture<DemoContent>
{
    /// <summary>
    /// Holds this test's copy of the content and its data folder. xUnit builds a new instance for
    /// each test, so tests do not share it, and Dispose deletes it whole.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("demogame").FullName;
    readonly string output;
    readonly ResourceServer server;
    readonly List<string> lines = new();
    readonly HeadlessRunner runner;
    readonly Pointer pointer;
    readonly string machine;

    protected DemoGameTests(DemoContent content, string machine)
    {
        HostStatics.Reset();
        // The machine is chosen before the runner is built and the scene is loaded; Play later
        // confirms from the log which one really ran.
        Vyn.Native.jvm_select_machine(machine);
        this.machine = machine;
        output = Path.Combine(root, "out");
        // The fixture's output is shared by the tests of a class, so each test works on its own
        // copy, made before the server is opened on its "remote" folder.
        LiveUpdateTests.CopyFolder(content.Output, output);
        server = new ResourceServer(Path.Combine(output, "remote"));
        Application.logMessageReceived += OnLog;
        runner = new HeadlessRunner();
        pointer = new Pointer(runner);
        HostStatics.Reset();
        // These settings are static and outlive an instance. They are written after the last Reset
        // and before Play loads a scene, and the remote root is reset once the new address is in
        // place.
        Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
    }

    public void Dispose()
    {
        // The event is static: without this the finished test would stay subscribed and go on
        // collecting the lines of later ones.
        Application.logMessageReceived -= OnLog;
        new HeadlessRunner();
        HostStatics.Reset();
        Vyn.Native.jvm_select_machine("");
        // The server goes before the folder it serves is deleted.
        server.Dispose();
        Directory.Delete(root, true);
    }

    void OnLog(string m, string _, LogType t)
    {
        // Plain lines are kept bare so that Said can match them by prefix; other types get theirs
        // in front, as in "Error: text", which is what Play looks for.
        lock (lines) lines.Add(t == LogType.Log ? m : $"{t}: {m}");
    }

    bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    List<string> Said(string prefix)
    {
        lock (lines) return lines.Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();
    }

    string Log()
    {
        lock (lines) return string.Join("\n", lines);
    }

    void Play()
    {
        Scenes.Register();
        SceneControl.LoadSceneNow(Scenes.First);
        runner.RunUntilRealOrFail(() => Logged("game ready"), "game ready:\n" + Log(), 60);
        // Checks the machine the game reports, so a run that ended up on the other one fails
        // instead of passing under the wrong name.
        Assert.True(Logged("script machine: " + (machine == "v8" ? "V8" : "Jint")), Log());
        // Covers the lines up to this point only; errors logged later in a test are not checked
        // here.
        lock (lines) Assert.DoesNotContain(lines, l => l.StartsWith("Error", StringComparison.Ordinal) || l.StartsWith("Exception", StringComparison.Ordinal));
    }

    static JsonElement Info() => DemoPlay.Info();

    static (float x, float y) Point(JsonElement p) => (p[0].GetSingle(), p[1].GetSingle());

    static NodeTransform Hero => DemoPlay.Hero;

    /// <summary>
    /// The height must be that of the map the hero stands on now, so a test reads Info again after
    /// a teleport.
    /// </summary>
    static (float x, float y) HeroPixel(float mapHeight) => DemoPlay.Pixel(Hero.position, mapHeight);

    /// <summary>
    /// The tolerance applies to each axis by itself: with 3 pixels allowed, being off by 3 across
    /// and 3 down still passes.
    /// </summary>
    static void Near((float x, float y) expected, (float x, float y) actual, float pixels, string what) =>
        Assert.True(MathF.Abs(expected.x - actual.x) <= pixels && MathF.Abs(expected.y - actual.y) <= pixels,
            $"{what}: expected near ({expected.x}, {expected.y}), at ({actual.x}, {actual.y})");

    /// <summary>
    /// Holds only for where the camera stands now, so work it out just before the click that uses
    /// it.
    /// </summary>
    static Vector2 ScreenOf(float px, float py, float mapHeight) => (Vector2)Camera.main!.WorldToScreenPoint(DemoPlay.World(px, py, mapHeight));

    static Vector2 ScreenOf(string hudElement) => Middle("Hud/" + hudElement);

    static Vector2 DotOnMinimap() => ((UIRectangle)SceneNode.Find("Hud/minimap/map/dot")!.transform).anchoredPosition;

    static Vector2 Middle(string path)
    {
        var corners = new Vector3[4];
        ((UIRectangle)SceneNode.Find(path)!.transform).GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the centre wherever the pivot
        // is. Callers pass it straight to the pointer as a screen position.
        return (Vector2)((corners[0] + corners[2]) / 2f);
    }

    [Fact]
    public void The_hero_walks_where_tapped_crosses_the_map_teleports_and_hits_an_npc_with_the_skill()
    {
        Play();
        var info = Info();
        float height = info.GetProperty("height").GetSingle();
        var spawn = Point(info.GetProperty("spawn"));
        Near(spawn, HeroPixel(height), 1, "the hero at the spawn point");
        Assert.Equal(1, SceneNode.Find("world/ground")!.GetComponent<WebPMapLoader>()!.id);
        // An exact match: a fourth "unit: " line, or another order, at the start fails the test.
        Assert.Equal(["unit: safe true", "unit: visible true", "unit: terrain 0"], Said("unit: "));

        // A tap on open ground a little way off, through the pointer, the map's ray cast and the path search.
        var tapped = DemoPlay.OpenGround(spawn, height);
        var screen = ScreenOf(tapped.x, tapped.y, height);
        pointer.Click(screen.x, screen.y);
        // No frames are run here between the click and the check, so Click itself has to carry the
        // tap through to the hero.
        Assert.True(Logged("hero: walking to"), Log());
        runner.RunUntilRealOrFail(() => !DemoPlay.Walking(), "the walk to the tapped point");
        Near(tapped, HeroPixel(height), 3, "the hero after the tap");

        // Across the map to the teleport ring: out of the town, through the marsh and the grove, onto the ring.
        var ring = info.GetProperty("teleports")[0];
        var at = Point(ring.GetProperty("at"));
        // The script turns walkTo's answer into a string, so a walk that is not accepted fails
        // here at once and not as a timeout in the wait below.
        Assert.Equal("true", DemoPlay.Eval($"'' + require('game/main').game.hero.walkTo({{ x: {at.x}, y: {at.y} }})"));
        runner.RunUntilRealOrFail(() => Logged("hero: on map 2"), "the teleport to map 2:\n" + Log(), 60);
        // The screen is dark while the maps change; it lights up once the new map's overview shows under its tiles.
        var fade = SceneNode.Find("Hud/fade")!.GetComponent<Engine.UI.Image>()!;
        Assert.True(fade.color.a > 0.99f, $"the screen is not dark while the maps change: {fade.color.a}");
        runner.RunUntilRealOrFail(() => fade.color.a < 0.99f, "the fade back in");
        var ground = SceneNode.Find("world/ground")!.GetComponent<WebPMapLoader>()!;
        Assert.Equal(2, ground.id);
        // Looked at as soon as the fade starts to lift, before more frames run, so the overview
        // must already have been there when the screen lit up.
        Assert.NotNull(ground.smallMapTexture);
        runner.RunFor(0.4);
        Assert.Equal(0f, fade.color.a);
        // A ragged edge may flip a state more than once on the way; the changes come in this order.
        InOrder(["unit: safe false", "unit: terrain 1", "unit: terrain 0", "unit: visible false", "unit: visible true", "unit: teleport 2"], Said("unit: "));
        // InOrder would let repeats through; this makes sure that arriving on map 2 does not set
        // off another teleport.
        Assert.Single(Said("unit: teleport"));
        runner.RunUntilRealOrFail(() => SceneNode.Find("world/ground")!.GetComponent<WebPMapLoader>()!.id == 2, "map 2 shown");
        var arrive = Point(ring.GetProperty("arrive"));
        var second = Info();
        Assert.Equal("落日沙原", second.GetProperty("name").GetString());
        Near(arrive, HeroPixel(second.GetProperty("height").GetSingle()), 1, "the hero on map 2");
        // No NPC count is registered in this test, so there is one NPC for each patrol of the new
        // map and none left over from the old one.
        Assert.Equal(second.GetProperty("patrols").GetArrayLength(), SceneNode.Find("npcs")!.transform.childCount);

        // The skill button: a dash with after-images, a bolt homing onto the nearest NPC, a shake and a flash.
        var button = ScreenOf("btnSkill");
        // Read before the click, because the cast moves the hero and the check at the end compares
        // against this position.
        var before = HeroPixel(second.GetProperty("height").GetSingle());
        pointer.Click(button.x, button.y);
        var cast = Said("skill: cast at ");
        Assert.Single(cast);
        Assert.True(Hero.node.GetComponent<AfterImageEffects>()!.enabled, "no after-images");
        runner.RunUntilRealOrFail(() => Logged("skill: hit "), "the bolt's hit:\n" + Log());
        // With the prefixes cut off, what remains must be equal: "skill: cast at A" has to be
        // followed by "skill: hit A".
        Assert.Equal(cast[0]["skill: cast at ".Length..], Said("skill: hit ")[0]["skill: hit ".Length..]);
        var rig = SceneNode.Find("cameraRig")!;
        // The shake and the flash are short-lived, so they are checked right after the hit, before
        // any more frames run.
        Assert.True(rig.GetComponent<UnitFollower>()!._quakeTime > 0, "no shake");
        Assert.True(rig.transform.Find("lens")!.node.GetComponent<CameraEffect>()!.enabled, "no flash");
        Assert.NotEqual(before, HeroPixel(second.GetProperty("height").GetSingle()));
        runner.RunFor(1);
        Assert.False(rig.transform.Find("lens")!.node.GetComponent<CameraEffect>()!.enabled, "the flash did not end");
    }

    static void InOrder(string[] expected, List<string> actual)
    {
        // Matches a subsequence: next moves on only when the awaited line turns up, and other
        // lines are skipped. Expecting a, b, the lines a, c, a, b pass, while b, a stop at next =
        // 1 and report b as missing.
        int next = 0;
        foreach (var line in actual)
            if (next < expected.Length && line == expected[next]) next++;
        Assert.True(next == expected.Length, $"missing '{(next < expected.Length ? expected[next] : "")}' in order among:\n{string.Join("\n", actual)}");
    }


    [Fact]
    public void The_joystick_walks_the_hero_its_way_and_a_set_count_of_npcs_patrols()
    {
        // Must be registered before Play, since the NPCs are already counted right after it
        // returns.
        MemValueRegister.RegInt("demo.npcs", 20);
        Play();
        Assert.Equal(20, SceneNode.Find("npcs")!.transform.childCount);
        float height = Info().GetProperty("height").GetSingle();
        var start = HeroPixel(height);
        var pad = ScreenOf("joystick");
        pointer.DragTo(pad, pad + new Vector2(0, 60));
        runner.RunFor(0.5);
        // Measured while the stick is still held; the release comes after.
        var moved = HeroPixel(height);
        pointer.Up(pad.x, pad.y + 60);
        // Up on the screen is up the map: the hero went north (lower pixel rows), not sideways.
        Assert.True(start.y - moved.y > 60, $"from ({start.x}, {start.y}) to ({moved.x}, {moved.y})");
        Assert.InRange(moved.x - start.x, -5, 5);
        // Time to come to rest. The two readings after it must then be exactly equal, so even a
        // slow drift fails.
        runner.RunFor(0.3);
        var stopped = HeroPixel(height);
        runner.RunFor(0.3);
        Assert.Equal(stopped, HeroPixel(height));
    }

    [Fact]
    public void Arrows_and_wasd_walk_the_hero_while_held_and_it_stops_once_they_are_let_go()
    {
        Play();
        float height = Info().GetProperty("height").GetSingle();
        var start = HeroPixel(height);
        var animator = Hero.node.GetComponent<StateAnimator>()!;
        Assert.Equal("idle", animator.GetStateName(0));
        var step = SceneNode.Find("sounds/step")!.GetComponent<SoundPlayer>()!;
        var dotAtStart = DotOnMinimap();
        Input.SetKey(KeyCode.UpArrow, true);
        int stepsHeard = 0;
        bool wasPlaying = false;
        // 36 frames make 0.6 seconds, run one at a time so that each start of the step sound can
        // be caught. Only a change from silent to playing counts: playing, playing, silent,
        // playing gives two steps.
        for (int i = 0; i < 36; i++)
        {
            runner.RunFor(1.0 / 60);
            if (step.isPlaying && !wasPlaying) stepsHeard++;
            wasPlaying = step.isPlaying;
        }
        var north = HeroPixel(height);
        // The figure steps while it walks.
        Assert.Equal("walk", animator.GetStateName(0));
        Assert.NotEqual(0f, Hero.Find("root/legL")!.localEulerAngles.z);
        // Let go only after the animation checks, which need the hero still walking.
        Input.SetKey(KeyCode.UpArrow, false);
        Assert.True(start.y - north.y > 60, $"up: from ({start.x}, {start.y}) to ({north.x}, {north.y})");
        Assert.InRange(north.x - start.x, -5, 5);
        runner.RunFor(0.5);
        var stopped = HeroPixel(height);
        runner.RunFor(0.3);
        Assert.Equal(stopped, HeroPixel(height));
        Assert.Equal("idle", animator.GetStateName(0));

        // Footfalls while it walked; the minimap's dot went north with it.
        Assert.True(stepsHeard > 1, $"{stepsHeard} steps heard");
        // The minimap's y grows northwards while map pixel rows shrink, hence the opposite
        // comparison to the one for the hero.
        Assert.True(DotOnMinimap().y > dotAtStart.y, $"the minimap's dot from {dotAtStart} to {DotOnMinimap()}");

        // A tap of D, shorter than a repeat, still steps the hero east.
        Input.SetKey(KeyCode.D, true);
        runner.RunFor(0.05);
        Input.SetKey(KeyCode.D, false);
        // Long enough for the step begun by the short press to play out after the key is up.
        runner.RunFor(0.6);
        Assert.True(HeroPixel(height).x - stopped.x > 10, $"east: from ({stopped.x}, {stopped.y}) to {HeroPixel(height)}");
    }

    [Fact]
    public void Esc_pressed_twice_asks_once_and_one_cancel_goes_back_to_the_game()
    {
        Play();
        // Destroyed boxes are left out, so a closed one does not count even if it is still listed
        // among the roots.
        int Boxes() => SceneControl.GetRootNodes().Count(n => !n.isDestroyed && n.name.StartsWith("FixedMessageBox", StringComparison.Ordinal));
        // The key is released, with frames run after it, so that the next call is a fresh press
        // and not one long hold.
        void PressEscape()
        {
            Input.SetKey(KeyCode.Escape, true);
            runner.RunFor(0.05);
            Input.SetKey(KeyCode.Escape, false);
            runner.RunFor(0.05);
        }
        PressEscape();
        PressEscape();
        Assert.Equal(1, Boxes());
        Host.UI.UIClickListener.Get(SceneNode.Find("FixedMessageBox/panel/btnCancel")!)!.onClick!();
        runner.RunFor(0.05);
        Assert.Equal(0, Boxes());
        // Cancel must only close the box, not quit. The press that follows shows that Escape can
        // ask again once the box is gone.
        Assert.False(Application.isQuitting);
        PressEscape();
        Assert.Equal(1, Boxes());
    }

    [Fact]
    public void The_console_opened_and_closed_leaves_the_qr_button_to_the_game()
    {
        Play();
        var console = Host.Diag.OutPutPanel.ins.frame!;
        var button = ScreenOf("btnConsole");
        pointer.Click(button.x, button.y);
        runner.RunFor(0.1);
        Assert.True(console.activeInTree, "the console did not open");
        var hide = Middle("outputPanel/frame/btnHide");
        pointer.Click(hide.x, hide.y);
        runner.RunFor(0.1);
        Assert.False(console.activeInTree, "the console did not close");

        var qr = ScreenOf("btnQr");
        pointer.Click(qr.x, qr.y);
        runner.RunFor(0.1);
        // The closed console must not catch taps meant for the game: this one has to open the QR
        // panel and leave the console shut.
        Assert.False(console.activeInTree, "the QR button opened the console");
        Assert.True(SceneNode.Find("Hud")!.transform.Find("qrPanel")!.node.activeInTree, "the QR panel is not shown");
        // The console's own way back stays on the screen, clear of every button of the game.
        var show = Middle("outputPanel/btnShow");
        Assert.True(SceneNode.Find("outputPanel/btnShow")!.activeInTree);
        foreach (var name in new[] { "btnQr", "btnConsole", "btnSkill", "joystick", "chat" })
        {
            var c = new Vector3[4];
            ((UIRectangle)SceneNode.Find("Hud/" + name)!.transform).GetWorldCorners(c);
            // Tests the centre of the show button against each rectangle widened by 70 at the
            // sides and 20 above and below. A button spanning x 100 to 200 rules out centres from
            // 30 to 270 at its height.
            Assert.False(show.x >= c[0].x - 70 && show.x <= c[2].x + 70 && show.y >= c[0].y - 20 && show.y <= c[2].y + 20, $"the console's show button at {show} overlaps {name}");
        }
    }

    [Fact]
    public void The_chat_keeps_the_newest_line_in_its_panel_however_tall_the_lines_are()
    {
        Play();
        var text = SceneNode.Find("Hud/chat/text")!.GetComponent<Host.UI.UIText>()!;
        float room = text.rectTransform.rect.height;
        for (int i = 0; i < 9; i++)
        {
            string words = i % 2 == 0 ? $"第{i}句 #coin#heart#star 很长很长很长很长很长很长很长很长很长很长很长很长很长很长的一句话" : $"第{i}句";
            // The words go into a single-quoted script string, so they must not contain a quote or
            // a line break.
            DemoPlay.Eval($"require('game/main').game.hud.chat.say('商人', 'FFB347', '{words}')");
            // Lays the text out now, so that preferredHeight reflects the line just added without
            // running a frame.
            text.ProcessText();
            Assert.True(text.preferredHeight <= room, $"line {i}: {text.preferredHeight} high in {room}");
            // For odd and even lines alike the expected ending works out to the whole of words, so
            // the newest line may not be cut to make room.
            Assert.EndsWith($"第{i}句" + (i % 2 == 0 ? words[$"第{i}句".Length..] : ""), text.text);
        }
        // Short plain lines fill the panel with more of the older lines.
        for (int i = 0; i < 12; i++) DemoPlay.Eval($"require('game/main').game.hud.chat.system('短句{i}')");
        // Twelve lines, 0 to 11, were added but ten are shown: the oldest drop out and number 11
        // stays last.
        Assert.Equal(10, text.text.Split('\n').Length);
        Assert.EndsWith("短句11[-]", text.text);
    }

    [Fact]
    public void A_tapped_npc_talks_in_a_bubble_over_its_head_that_follows_it_and_goes()
    {
        Play();
        var npc = SceneNode.Find("npcs")!.transform.GetChild(0);
        // Aims 0.8 above the NPC's position, which is at its feet, so that the tap lands on the
        // body.
        var body = (Vector2)Camera.main!.WorldToScreenPoint(npc.position + new Vector3(0, 0.8f, 0));
        pointer.Click(body.x, body.y);
        var bubble = SceneNode.Find("Hud/bubble " + npc.node.name);
        Assert.True(bubble != null, "no bubble:\n" + Log());
        var text = bubble!.transform.Find("text")!.node.GetComponent<Host.UI.UIText>()!;
        // The words of the chat line, its links shown as their labels.
        var said = Said("chat: ").Last();
        // Takes what follows the first full-width colon and drops only the link tags:
        // "看[url=x]剑[/url]" becomes "看剑". The bubble must match that exactly.
        Assert.Equal(System.Text.RegularExpressions.Regex.Replace(said[(said.IndexOf('：') + 1)..], @"\[url=[^\]]*\]|\[/url\]", ""), text.text);
        // Over the head: above the feet and near them across the screen, wherever the NPC walks.
        for (int i = 0; i < 3; i++)
        {
            var feet = (Vector2)Camera.main!.WorldToScreenPoint(npc.position);
            var placed = (Vector2)bubble.transform.position;
            // The bubble is placed once a frame, before or after the NPC and the camera move: a frame's step apart.
            Assert.InRange(placed.x - feet.x, -8, 8);
            // The bubble's position is already in screen pixels, so it compares directly with the
            // projected feet.
            Assert.InRange(placed.y - feet.y, 40, 140);
            runner.RunFor(0.5);
        }
        // With the three half seconds above this makes 4 seconds since the tap; the bubble was
        // still needed at 1 second and must be gone by now.
        runner.RunFor(2.5);
        Assert.Null(SceneNode.Find("Hud/bubble " + npc.node.name));
    }
}

/// <summary>
/// Inherits all the tests; xUnit gives each of the two classes its own DemoContent.
/// </summary>
public sealed class DemoGameTestsOnV8(DemoContent content) : DemoGameTests(content, "v8");

/// <summary>
/// Play expects the log to name Jint for any machine other than "v8".
/// </summary>
public sealed class DemoGameTestsOnJint(DemoContent content) : DemoGameTests(content, "jint");
