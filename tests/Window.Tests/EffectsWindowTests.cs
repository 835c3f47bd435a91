/*
 * Checks the after-image trail and the camera's full-screen pass by running the real window for a
 * fixed number of frames and comparing screenshot pixels with computed colours. The constructor
 * sets up a camera that maps one world unit to one pixel, each test builds its scene, and Shoot
 * runs the window and returns the picture. Time comes from a manual clock that Shoot advances once
 * per drawn frame, so ages and fades depend on frame counts and not on the machine's speed. The
 * main loop is static, so Dispose puts a system clock back for the tests that follow.
 */
using Engine;
using Engine.Raylib;
using Host.Fx;

namespace Window.Tests;

/// <summary>The after-image trail and the camera's full-screen pass in the real window, on a clock that moves a
/// twentieth of a second per frame, read back as pixels.</summary>
public class EffectsWindowTests : IDisposable
{
    const double Frame = 0.05;

    readonly string folder = Directory.CreateTempSubdirectory("effects").FullName;
    readonly ManualClock clock = new();
    readonly LogCapture log = new();
    readonly Camera cam;

    public EffectsWindowTests()
    {
        MainLoop.Reset(clock);
        Screen.SetSize(320, 240);
        cam = new SceneNode("camera").AddComponent<Camera>();
        cam.orthographic = true;
        // The orthographic size is half the view's height, so 120 spans the 240 pixel rows;
        // centred on (160, 120), the view puts world (0, 0) at the bottom left corner of the
        // screen.
        cam.orthographicSize = 120;
        cam.transform.position = new Vector3(160, 120, -10);
        cam.backgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
    }

    public void Dispose()
    {
        log.Dispose();
        MainLoop.Reset(new SystemClock());
        Directory.Delete(folder, true);
    }

    /// <summary>Runs the window to frame <paramref name="frame"/>, calls <paramref name="look"/> on it and returns
    /// its screenshot.</summary>
    Pixels.Picture Shoot(int frame, Action? look = null)
    {
        string shot = Path.Combine(folder, $"frame{frame}.png");
        int n = 0;
        void OnFrame()
        {
            // Equality takes the picture once, even if another frame is drawn after the quit
            // request. The look runs in the same callback, before the clock moves, so the values
            // it reads belong to the frame in the screenshot.
            if (++n == frame)
            {
                look?.Invoke();
                GameWindow.SaveScreenshot(shot);
                Application.Quit();
            }
            clock.Advance(Frame);
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(320, 240, "effects test", frame + 5); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        return Pixels.Load(shot);
    }

    /// <summary>Moves its node 15 pixels to the right every frame.</summary>
    sealed class Runner : ScriptBehaviour
    {
        protected override void Update() => transform.position += new Vector3(15, 0, 0);
    }

    /// <summary>
    /// Ordinary alpha blending for one channel: alpha 0.5 of 255 over 51 gives 127.5 + 25.5 = 153.
    /// </summary>
    static int Blend(float alpha, int colour, int background) => (int)MathF.Round(colour * alpha + background * (1 - alpha));

    [Fact]
    public void The_trail_shows_fading_copies_where_the_character_was_and_none_older_than_their_life()
    {
        PlayerProcess.RequireDisplay();
        var hero = new SceneNode("hero");
        hero.transform.position = new Vector3(10, 100, 0);
        hero.AddComponent<Runner>();
        var skin = hero.AddComponent<SkinRenderer>();
        skin.mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 40, 0), new(10, 40, 0), new(10, 0, 0)], triangles = [0, 1, 2, 2, 3, 0] };
        skin.commonMaterial = new Material("Unlit/Alpha") { color = Color.red };
        var trail = hero.AddComponent<AfterImageEffects>();
        trail.SetRenderer(skin);
        // At 0.05 seconds and 15 pixels a frame, an interval of 0.1 spaces the copies 30 pixels
        // apart, and a life of 0.5 lets about five exist at once.
        trail.interval = 0.1f;
        trail.life = 0.5f;

        var images = new List<(int x, float alpha)>();
        float heroX = 0;
        var p = Shoot(16, () =>
        {
            heroX = hero.transform.position.x;
            // The matrix's m03 is its x translation, the left edge of the copy.
            foreach (var i in trail._list) images.Add(((int)i.matrix.m03, i.material.GetFloat(Material.Alpha)));
        });

        Pixels.AssertColour(p, (int)heroX + 5, 120, 255, 0, 0);
        // The mesh is 10 wide, so this drops copies that overlap the character. The rest run from
        // nearest, and so newest, to farthest.
        var behind = images.Where(i => i.x < heroX - 10).OrderByDescending(i => i.x).ToList();
        Assert.True(behind.Count >= 4, $"{behind.Count} images behind the character");
        // Starts above the largest channel value so that the first copy passes; from then on red
        // must fall strictly from copy to copy.
        int lastRed = 256;
        foreach (var (x, alpha) in behind)
        {
            Assert.InRange(alpha, 0.01f, 0.99f);
            // Adding 5 samples the middle of the copy's width, and y 120 the middle of its height,
            // away from the edges.
            Pixels.AssertColour(p, x + 5, 120, Blend(alpha, 255, 51), Blend(alpha, 0, 51), Blend(alpha, 0, 51), tolerance: 4);
            int red = Pixels.At(p, x + 5, 120).r;
            Assert.True(red < lastRed, $"the copy at {x} is not fainter than the one after it");
            lastRed = red;
        }
        // Copies older than half a second are gone.
        Pixels.AssertColour(p, (int)heroX - 7 * 30 + 5, 120, 51, 51, 51);
        Assert.Empty(log.Of(LogType.Error));
    }

    static void Quad(float x, float y, Material material)
    {
        var quad = new SceneNode("quad");
        quad.transform.position = new Vector3(x, y, 0);
        quad.AddComponent<MeshSource>().commonMesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 60, 0), new(60, 60, 0), new(60, 0, 0)],
            triangles = [0, 1, 2, 2, 3, 0],
        };
        quad.AddComponent<MeshRenderer>().commonMaterial = material;
    }

    static void LoadDemoShader(string file) => Shader.Load(File.ReadAllText(Repository.PathOf("game", "fx", "shaders", file)), file);

    [Fact]
    public void The_camera_effect_washes_the_picture_through_the_demo_flash_material_its_hook_sets()
    {
        PlayerProcess.RequireDisplay();
        // Both shaders are loaded from the demo's own files before the materials that name them
        // are created.
        LoadDemoShader("flash.shader");
        LoadDemoShader("ghost.shader");
        Quad(20, 20, new Material("Unlit/Opaque") { color = Color.red });
        // The demo's after-image look, fresh: the material's colour with no glow yet.
        var ghost = new Material("Effects/Ghost") { color = new Color(0.55f, 0.75f, 1f, 1f) };
        ghost.SetFloat(Material.Alpha, 1);
        Quad(120, 20, ghost);
        var flash = new Material("Effects/Flash");
        // Starts with no wash, so the half-white picture can appear only if the hook's 0.5 reaches
        // the material before the pass draws.
        flash.SetFloat(Material.Alpha, 0);
        var effect = cam.node.AddComponent<CameraEffect>();
        effect.material = flash;
        int hooked = 0;
        effect.onRenderer = () =>
        {
            hooked++;
            flash.SetFloat(Material.Alpha, 0.5f);
        };
        Assert.False(effect.enabled);
        effect.enabled = true;

        var p = Shoot(3);
        Assert.True(hooked >= 3);
        // Half way to white: red, the ghost's blue and the grey background.
        Pixels.AssertColour(p, 50, 50, 255, 128, 128, tolerance: 4);
        // The ghost's colour is about (140, 191, 255) in bytes; half way to 255 gives (198, 223,
        // 255). The point lies inside the quad spanning 120 to 180.
        Pixels.AssertColour(p, 150, 50, 198, 223, 255, tolerance: 4);
        Pixels.AssertColour(p, 250, 200, 153, 153, 153, tolerance: 4);
        Assert.Empty(log.Of(LogType.Error));
    }
}
