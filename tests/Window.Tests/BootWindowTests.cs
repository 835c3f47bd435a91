using System.Text.Json;
using Content.Build;
using Content.Generate;
using Content.Serve;
using Engine;
using Engine.Raylib;
using Host.Boot;
using Host.Map;
using Host.Resources;
using Host.UI;

namespace Window.Tests;

/// <summary>The demo in the real window: the splash, the loading view, then the game on its streamed map, read back
/// from screenshots and played with the real mouse.</summary>
public class BootWindowTests : IDisposable
{
    const int Width = 960, Height = 540;
    readonly string root = Directory.CreateTempSubdirectory("bootwindow").FullName;
    readonly List<string> lines = new();
    int frame;
    readonly List<(Func<bool> when, Action then)> steps = new();

    public void Dispose() => Directory.Delete(root, true);

    bool Logged(string text)
    {
        lock (lines) return lines.Exists(l => l.Contains(text, StringComparison.Ordinal));
    }

    string Shot(string name) => Path.Combine(root, name + ".png");

    /// <summary>Boots the demo in a window and runs the steps in order, each on the first frame its condition holds.</summary>
    void Play(int maxFrames = 2400)
    {
        PlayerProcess.RequireDisplay();
        var output = Path.Combine(root, "out");
        var game = Repository.PathOf("game");
        using (var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "k.pem")))
            new ContentBuilder(game, output, ContentManifest.Load(game), TextWriter.Null).Build(signer);
        using var server = new ResourceServer(Path.Combine(output, "remote"));
        void OnLog(string m, string _, LogType t)
        {
            lock (lines) lines.Add(m);
        }

        MainLoop.Reset(new SystemClock());
        Host.Util.HostStatics.Reset();
        Screen.SetSize(Width, Height);
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(root, "data")).FullName;
        Application.streamingAssetsPath = Path.Combine(output, "shipped");
        AssetCaching.ForgetPaths();
        global::game.Config.remoteResUrl = server.BaseUrl;
        AssetCaching.ResetRemoteRoot();
        Application.logMessageReceived += OnLog;
        int next = 0;
        void OnFrame()
        {
            frame++;
            if (next < steps.Count && steps[next].when()) steps[next++].then();
            if (next == steps.Count || frame > maxFrames) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try
        {
            Scenes.Register();
            SceneControl.LoadSceneNow(Scenes.First);
            GameWindow.Run(Width, Height, "boot", 0);
        }
        finally
        {
            GameWindow.frameDrawn -= OnFrame;
            Application.logMessageReceived -= OnLog;
            MainLoop.Reset(new SystemClock());
            Host.Util.HostStatics.Reset();
        }
        Assert.True(next == steps.Count, $"stuck before step {next + 1} of {steps.Count} after {frame} frames:\n{string.Join("\n", lines)}");
    }

    void Then(Func<bool> when, Action then) => steps.Add((when, then));

    /// <summary>Waits a few frames after the last step, so what it started reaches the screen.</summary>
    void After(int frames, Action then)
    {
        int at = -1;
        Then(() => { if (at < 0) at = frame; return frame >= at + frames; }, then);
    }

    static WebPMapLoader Ground => SceneNode.Find("world/ground")!.GetComponent<WebPMapLoader>()!;

    static bool TilesShown() => Ground.tiles!.Where(t => t.valid).All(t => t.loaded && t.material.mainTexture == t.texture);

    static NodeTransform Hero => DemoPlay.Hero;

    static MapDescription Info() => DemoPlay.Info().Deserialize<MapDescription>()!;

    static Vector2 OnScreen(Vector3 world) => (Vector2)Camera.main!.WorldToScreenPoint(world);

    /// <summary>The screen rectangle of a node of the game's screen, as x0, y0, x1, y1 from the bottom left.</summary>
    static (int x0, int y0, int x1, int y1) Area(string hudElement)
    {
        var c = new Vector3[4];
        ((UIRectangle)SceneNode.Find("Hud/" + hudElement)!.transform).GetWorldCorners(c);
        return ((int)c[0].x, (int)c[0].y, (int)c[2].x, (int)c[2].y);
    }

    static void ClickAt(Vector2 screen) => Task.Run(() => Mouse.ClickInOwnWindow((int)screen.x, Height - 1 - (int)screen.y));

    [Fact]
    public void The_window_shows_the_boot_then_the_map_the_hero_and_the_chat_and_a_click_walks_the_hero()
    {
        string splash = Shot("splash"), loading = Shot("loading"), map = Shot("map"), walked = Shot("walked");
        MapDescription? info = null;
        List<(int sx, int sy, int mx, int my)> samples = new();
        (int, int, int, int) chat = default;
        Vector2 heroAt = default, walkedTo = default;

        Then(() => SceneNode.Find("splash")?.GetComponent<Logo>()?.img?.texture != null, () => { });
        After(3, () => GameWindow.SaveScreenshot(splash));
        Then(() => SceneNode.Find("LoadingView") != null && SceneNode.Find("Hud") == null, () => GameWindow.SaveScreenshot(loading));
        Then(() => Logged("game ready") && TilesShown(), () => { });
        After(3, () =>
        {
            GameWindow.SaveScreenshot(map);
            info = Info();
            samples = GroundUnder(info);
            chat = Area("chat/text");
            heroAt = OnScreen(Hero.position + new Vector3(0, 1f, 0));
            var open = DemoPlay.OpenGround(DemoPlay.Pixel(Hero.position, info.height), info.height);
            ClickAt(OnScreen(DemoPlay.World(open.x, open.y, info.height)));
        });
        Then(() => Logged("hero: walking to"), () => { });
        Then(() => !DemoPlay.Walking(), () => { });
        After(3, () =>
        {
            GameWindow.SaveScreenshot(walked);
            walkedTo = OnScreen(Hero.position + new Vector3(0, 1f, 0));
        });
        Play();

        // The shipped splash picture: the game's name in gold over a dusk sky, never a black window.
        var title = Pixels.Load(splash);
        Assert.True(Pixels.At(title, 20, 20) is { r: > 80, b: < 70 }, $"no splash picture at the bottom: {Pixels.At(title, 20, 20)}");
        Assert.True(Pixels.At(title, 20, Height - 6) is { b: > 55, r: < 50 }, $"no sky at the top: {Pixels.At(title, 20, Height - 6)}");
        int gold = 0;
        for (int x = Width / 4; x < Width * 3 / 4; x++)
            if (Pixels.At(title, x, Height * 5 / 8) is { r: > 200, g: > 180, b: < 190 }) gold++;
        Assert.True(gold > 40, $"{gold} gold pixels of the title");
        // The loading picture is a dusk gradient, never black.
        Assert.True(Pixels.At(Pixels.Load(loading), 20, 20).b > 60, $"no loading picture: {Pixels.At(Pixels.Load(loading), 20, 20)}");

        var shown = Pixels.Load(map);
        AssertGroundAsPainted(shown, info!, samples);
        AssertHero(shown, heroAt);
        // The chat's welcome line: light glyphs (white and pale blue) on the dark panel.
        var (x0, y0, x1, y1) = chat;
        int bright = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
                if (Pixels.At(shown, x, y) is { g: > 170, b: > 200 }) bright++;
        Assert.True(bright > 150, $"{bright} bright pixels in the chat");

        // The hero walked to where the mouse clicked, and the camera came along.
        var after = Pixels.Load(walked);
        AssertHero(after, walkedTo);
        Assert.True(Logged("hero: walking to"), "the click walked no one");
    }

    [Fact]
    public void A_link_in_the_chat_opens_the_message_box_and_the_skill_flashes_the_screen()
    {
        string box = Shot("box"), flash = Shot("flash"), before = Shot("before");
        (int, int, int, int) skill = default;
        Then(() => Logged("game ready") && TilesShown(), () =>
        {
            GameWindow.SaveScreenshot(before);
            ClickAt(LinkOnScreen("help"));
        });
        Then(() => SceneNode.Find("FixedMessageBox") != null, () => { });
        After(5, () =>
        {
            GameWindow.SaveScreenshot(box);
            var confirm = SceneNode.Find("FixedMessageBox/panel/btnConfirm")!.transform as UIRectangle;
            var c = new Vector3[4];
            confirm!.GetWorldCorners(c);
            ClickAt((Vector2)((c[0] + c[2]) / 2f));
        });
        Then(() => Logged("chat: [9CD8FF]好的！"), () =>
        {
            skill = Area("btnSkill");
            ClickAt(new Vector2((skill.Item1 + skill.Item3) / 2f, (skill.Item2 + skill.Item4) / 2f));
        });
        Then(() => Logged("skill: hit "), () => GameWindow.SaveScreenshot(flash));
        Play();

        // The message box's panel, beside its text.
        Pixels.AssertColour(Pixels.Load(box), Width / 2 + 230, Height / 2 + 100, 43, 43, 58, 4);
        // The flash washes the whole picture toward white; away from the screen's panels the map is far brighter.
        var (washed, plain) = (Pixels.Load(flash), Pixels.Load(before));
        double Brightness(Pixels.Picture p, int x, int y) { var c = Pixels.At(p, x, y); return (c.r + c.g + c.b) / 3.0; }
        var points = from x in Enumerable.Range(0, 10) from y in Enumerable.Range(0, 6) select (x: 300 + x * 30, y: 100 + y * 40);
        double gain = points.Average(p => Brightness(washed, p.x, p.y) - Brightness(plain, p.x, p.y));
        Assert.True(gain > 40, $"the flash brightened the map by {gain:F0} on average");
    }

    [Fact]
    public void The_minimap_a_bubble_over_a_talking_npc_and_a_teleport_through_a_dark_fade_show_on_screen()
    {
        string shown = Shot("shown"), bubble = Shot("bubble"), dark = Shot("dark"), arrived = Shot("arrived");
        (int, int, int, int) minimap = default, said = default, banner = default;
        MapDescription? second = null;
        List<(int sx, int sy, int mx, int my)> samples = new();
        Engine.UI.Image Fade() => SceneNode.Find("Hud/fade")!.GetComponent<Engine.UI.Image>()!;
        Then(() => Logged("game ready") && TilesShown(), () => { });
        After(3, () =>
        {
            GameWindow.SaveScreenshot(shown);
            minimap = Area("minimap/map");
            banner = Area("banner");
            DemoPlay.Eval("(function (g) { g.speak(g.npcs.list[0]); })(require('game/main').game)");
        });
        After(3, () =>
        {
            GameWindow.SaveScreenshot(bubble);
            said = Area("bubble " + DemoPlay.Eval("require('game/main').game.npcs.list[0].node.name"));
            DemoPlay.Eval("require('game/main').game.teleport(2)");
        });
        Then(() => Fade().color.a >= 0.99f, () => { });
        After(1, () => GameWindow.SaveScreenshot(dark));
        Then(() => Ground.id == 2 && TilesShown() && Fade().color.a == 0f, () => { });
        After(3, () =>
        {
            GameWindow.SaveScreenshot(arrived);
            second = Info();
            samples = GroundUnder(second);
        });
        Play();

        // The minimap: the overview's grass and paths, with the hero's red dot.
        var map = Pixels.Load(shown);
        var (x0, y0, x1, y1) = minimap;
        int red = 0, green = 0, all = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++, all++)
            {
                var c = Pixels.At(map, x, y);
                if (c is { r: > 200, g: < 90, b: < 80 }) red++;
                if (c.g > c.r + 15 && c.g > c.b + 15) green++;
            }
        Assert.True(red >= 16, $"{red} pixels of the hero's dot on the minimap");
        Assert.True(green > all / 3, $"{green} of {all} minimap pixels are grass");
        // The banner under the map's name is darker than the stone floor around it.
        double Brightness(Pixels.Picture p, int x, int y) { var c = Pixels.At(p, x, y); return (c.r + c.g + c.b) / 3.0; }
        Assert.True(Brightness(map, banner.Item1 + 6, banner.Item2 + 6) < 90, $"the banner is {Brightness(map, banner.Item1 + 6, banner.Item2 + 6):F0} bright");

        // The bubble: a pale panel with dark words.
        var talk = Pixels.Load(bubble);
        (x0, y0, x1, y1) = said;
        int pale = 0, ink = 0;
        for (int y = y0; y < y1; y++)
            for (int x = x0; x < x1; x++)
            {
                var c = Pixels.At(talk, x, y);
                if (c is { r: > 240, g: > 235, b: > 215 }) pale++;
                if (c is { r: < 110, g: < 110, b: < 120 }) ink++;
            }
        Assert.True(pale > (x1 - x0) * (y1 - y0) / 3 && ink > 30, $"bubble {said}: {pale} pale and {ink} dark pixels");

        // Dark while the maps change, away from the screen's panels; then the second map as painted.
        var black = Pixels.Load(dark);
        foreach (var (x, y) in new[] { (300, 300), (650, 250), (480, 380) })
            Assert.True(Brightness(black, x, y) < 16, $"({x}, {y}) is {Brightness(black, x, y):F0} bright during the fade");
        AssertGroundAsPainted(Pixels.Load(arrived), second!, samples);
    }

    /// <summary>A screen point over the link to <paramref name="target"/> in the chat, found by the text's own hit test.</summary>
    static Vector2 LinkOnScreen(string target)
    {
        var text = SceneNode.Find("Hud/chat/text")!.GetComponent<UIText>()!;
        var (x0, y0, x1, y1) = Area("chat/text");
        for (int y = y0; y < y1; y += 2)
            for (int x = x0; x < x1; x += 2)
                if (text.GetUrlAtPosition(new Vector2(x, y)) == target) return new Vector2(x + 4, y + 4);
        throw new InvalidOperationException($"no link to {target} in the chat: {text.text}");
    }

    /// <summary>Screen points on a grid with the map pixel the camera shows at each.</summary>
    static List<(int sx, int sy, int mx, int my)> GroundUnder(MapDescription info)
    {
        var samples = new List<(int, int, int, int)>();
        for (int sy = 40; sy < Height - 40; sy += 23)
            for (int sx = 40; sx < Width - 40; sx += 23)
            {
                var ray = Camera.main!.ScreenPointToRay(new Vector3(sx, sy, 0));
                var ground = ray.GetPoint(-ray.origin.y / ray.direction.y);
                var (mx, my) = DemoPlay.Pixel(ground, info.height);
                if (mx >= 0 && my >= 0 && mx < info.width && my < info.height) samples.Add((sx, sy, (int)mx, (int)my));
            }
        return samples;
    }

    /// <summary>The screen against the ground the build painted: around each sampled screen pixel the screen shows
    /// the map pixels the camera puts there (one map pixel to one screen pixel), compared as 5 × 5 averages so that
    /// the grain WebP smooths away does not count; characters and the screen's own panels cover a few samples, so
    /// the median counts.</summary>
    static void AssertGroundAsPainted(Pixels.Picture shown, MapDescription info, List<(int sx, int sy, int mx, int my)> samples)
    {
        var picture = new MapPainter(info).Picture();
        var errors = new List<int>();
        foreach (var (sx, sy, mx, my) in samples)
        {
            if (mx < 2 || my < 2 || mx >= info.width - 2 || my >= info.height - 2) continue;
            int error = 0;
            for (int k = 0; k < 3; k++)
            {
                int screen = 0, painted = 0;
                for (int d = -2; d <= 2; d++)
                    for (int e = -2; e <= 2; e++)
                    {
                        var c = Pixels.At(shown, sx + d, sy + e);
                        screen += k == 0 ? c.r : k == 1 ? c.g : c.b;
                        // Screen rows run up, map rows down.
                        painted += picture[((my - e) * info.width + mx + d) * 4 + k];
                    }
                error += Math.Abs(screen - painted) / 25;
            }
            errors.Add(error);
        }
        errors.Sort();
        Assert.True(errors.Count > 400, $"{errors.Count} samples of the map on screen");
        Assert.True(errors[errors.Count / 2] < 20, $"the median sample is {errors[errors.Count / 2]} off the painted map; quartiles {errors[errors.Count / 4]}, {errors[errors.Count * 3 / 4]}");
    }

    /// <summary>The hero's red tunic at the middle of its figure.</summary>
    static void AssertHero(Pixels.Picture shown, Vector2 at)
    {
        var c = Pixels.At(shown, (int)at.x, (int)at.y);
        Assert.True(c is { r: > 150, g: < 90, b: < 90 }, $"no hero at ({at.x}, {at.y}): {c}");
    }
}
