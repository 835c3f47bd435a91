/*
 * Each test builds a scene in code, runs the real window until a screenshot is taken, and checks
 * the colours of single pixels in it. The camera sees one world unit per pixel of a 320 by 240
 * screen, so positions given to the scene helpers are also the positions used in the assertions.
 * The loop is reset and the screen sized before any node is made, and Shoot comes last, when the
 * scene is complete. Errors logged in between gather in one list, which the broken-shader test
 * reads.
 */
using System.Diagnostics;
using Engine;
using Engine.Raylib;

namespace Window.Tests;

/// <summary>Shaders, full-screen passes, particles, skinned meshes and movies in the real window, read back as pixels.</summary>
public class EngineServicesWindowTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("services").FullName;
    readonly List<string> errors = new();

    /// <summary>
    /// Attached before the test body runs, so errors logged while the scene is still being built
    /// are caught too. The event is static: without the matching removal in Dispose, the handler
    /// would outlive this test.
    /// </summary>
    public EngineServicesWindowTests() => Application.logMessageReceived += OnLog;

    public void Dispose()
    {
        Application.logMessageReceived -= OnLog;
        Directory.Delete(folder, true);
    }

    void OnLog(string message, string stack, LogType type)
    {
        if (type is LogType.Error or LogType.Exception) errors.Add(message);
    }

    /// <summary>Runs the window until frame <paramref name="frameToShoot"/> and returns its screenshot.</summary>
    Pixels.Picture Shoot(int frameToShoot = 3, Func<bool>? ready = null)
    {
        // A fresh name means the file cannot exist yet, so OnFrame can use its existence as the
        // sign that the shot has been taken.
        string shot = Path.Combine(folder, $"frame{Guid.NewGuid():N}.png");
        int frame = 0;
        void OnFrame()
        {
            // The count goes up even while the condition is not met. By default the shot comes on
            // frame 3; if ready first holds on frame 40, it comes on frame 40.
            if (++frame < frameToShoot || (ready != null && !ready())) return;
            if (File.Exists(shot)) return;
            GameWindow.SaveScreenshot(shot);
            Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        // The handler comes off even if Run throws. If the run ends with no shot taken, loading
        // the missing file below throws and fails the test.
        try { GameWindow.Run(320, 240, "services test", 600); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        return Pixels.Load(shot);
    }

    /// <summary>An orthographic camera that sees one world unit per pixel, origin at the bottom-left corner.</summary>
    static Camera PixelCamera()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.orthographic = true;
        // This is half the visible height: 2 × 120 units fill 240 pixels. Centred on (160, 120),
        // the view then has world (0, 0) at its bottom-left corner.
        cam.orthographicSize = 120;
        cam.transform.position = new Vector3(160, 120, -10);
        // 0.2 × 255 = 51, the grey the tests expect wherever nothing is drawn.
        cam.backgroundColor = new Color(0.2f, 0.2f, 0.2f, 1f);
        return cam;
    }

    /// <summary>
    /// The point (x, y) is the lower-left corner, not the centre: a quad at (10, 10) of size 60
    /// covers 10 to 70, so (40, 40) samples its middle.
    /// </summary>
    static void Quad(float x, float y, float size, Material material)
    {
        var node = new SceneNode("quad");
        node.transform.position = new Vector3(x, y, 0);
        node.AddComponent<MeshSource>().commonMesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, size, 0), new(size, size, 0), new(size, 0, 0)],
            triangles = [0, 1, 2, 2, 3, 0],
        };
        node.AddComponent<MeshRenderer>().commonMaterial = material;
    }

    /// <summary>A strip 100 wide and 20 high from (x, y); its right end follows a tip bone lifted by 60.</summary>
    static void SkinnedStrip(float x, float y)
    {
        var node = new SceneNode("arm");
        var root = new SceneNode("root").transform;
        root.SetParent(node.transform, false);
        // Set in world space, so the root bone sits on the strip's lower-left corner while the arm
        // node stays at the origin. Mesh coordinates are therefore world coordinates.
        root.position = new Vector3(x, y, 0);
        var tip = new SceneNode("tip").transform;
        tip.SetParent(root, false);
        tip.localPosition = new Vector3(50, 0, 0);
        var mesh = new Mesh
        {
            name = "strip",
            vertices = [new(x, y, 0), new(x, y + 20, 0), new(x + 50, y, 0), new(x + 50, y + 20, 0), new(x + 100, y, 0), new(x + 100, y + 20, 0)],
            triangles = [0, 1, 3, 3, 2, 0, 2, 3, 5, 5, 4, 2],
        };
        // One entry per vertex, an index into the skeleton. Only the left edge follows the root;
        // the middle and right edges follow the tip.
        mesh.vertexBones = [new(0), new(0), new(1), new(1), new(1), new(1)];
        // Taken while the bones are still at rest. Captured after the tip moves, these matrices
        // would cancel the lift and the strip would be drawn flat.
        mesh.restPoses = [root.worldToLocalMatrix, tip.worldToLocalMatrix];
        var skin = node.AddComponent<SkinRenderer>();
        skin.mesh = mesh;
        skin.skeleton = [root, tip];
        skin.commonMaterial = new Material("Unlit/Opaque") { color = Color.blue };
        // For a strip at (170, 150), the part from x 220 to 270 rises from y 150–170 to 210–230,
        // and the part from 170 to 220 slants up to meet it. That is why (260, 220) is blue while
        // (260, 160) shows the background.
        tip.localPosition = new Vector3(50, 60, 0);
    }

    static Camera Scene()
    {
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(320, 240);
        var cam = PixelCamera();
        Quad(10, 10, 60, new Material("Unlit/Opaque") { color = Color.red });
        // The fragment code uses an undeclared name, so it cannot compile. The quad that uses it
        // is still expected in its material's green.
        var broken = Shader.Load("@name Test/Broken\n@fragment\n#version 330\nout vec4 finalColor;\nvoid main() { finalColor = nonsense; }\n", "broken");
        Quad(90, 10, 60, new Material(broken) { color = Color.green });
        var sparks = new SceneNode("sparks").AddComponent<ParticleEmitter>();
        sparks.transform.position = new Vector3(260, 40, 0);
        // With no steady rate and no speed, only the ten particles emitted below exist, and they
        // stay at the emitter. Their long lifetime keeps them alive until the shot.
        sparks.rate = 0;
        sparks.speed = 0;
        sparks.size = 40;
        sparks.lifetime = 100;
        sparks.Emit(10);
        SkinnedStrip(170, 150);
        return cam;
    }

    [Fact]
    public void Shaders_particles_and_a_skinned_mesh_reach_the_screen_and_a_broken_shader_falls_back()
    {
        PlayerProcess.RequireDisplay();
        Scene();
        var p = Shoot();
        Pixels.AssertColour(p, 5, 5, 51, 51, 51);
        Pixels.AssertColour(p, 40, 40, 255, 0, 0);
        Pixels.AssertColour(p, 120, 40, 0, 255, 0);
        Pixels.AssertColour(p, 260, 40, 255, 255, 255);
        // The strip leans up from its root to where the tip bone took its right half.
        Pixels.AssertColour(p, 175, 165, 0, 0, 255);
        Pixels.AssertColour(p, 260, 220, 0, 0, 255);
        Pixels.AssertColour(p, 260, 160, 51, 51, 51);
        // Exactly one message may match, so a compile error logged again for each drawn frame
        // would fail here.
        var error = Assert.Single(errors, e => e.Contains("'Test/Broken' does not compile"));
        Assert.Contains("nonsense", error);
    }

    [Fact]
    public void A_grey_scale_pass_turns_the_camera_picture_grey()
    {
        PlayerProcess.RequireDisplay();
        var cam = Scene();
        cam.node.AddComponent<FullScreenPass>().material = new Material("Pass/Greyscale");
        var p = Shoot();
        // The expected greys are the usual luma weights times 255: red 0.299 gives 76, green 0.587
        // gives 150, blue 0.114 gives 29. The weights add up to 1, so the background stays 51.
        Pixels.AssertColour(p, 40, 40, 76, 76, 76, tolerance: 4);
        Pixels.AssertColour(p, 120, 40, 150, 150, 150, tolerance: 4);
        Pixels.AssertColour(p, 175, 165, 29, 29, 29, tolerance: 4);
        Pixels.AssertColour(p, 5, 5, 51, 51, 51, tolerance: 4);
    }

    [Fact]
    public void A_movie_shows_full_screen_on_black()
    {
        PlayerProcess.RequireDisplay();
        string movie = Path.Combine(folder, "red.mp4");
        // Generates two seconds of plain red at 10 frames a second. The trip through YUV and lossy
        // coding shifts the colour slightly, hence the 254 and wider tolerance below.
        var make = Process.Start("ffmpeg", ["-hide_banner", "-loglevel", "error", "-y", "-f", "lavfi", "-i", "color=c=red:s=64x24:r=10:d=2", "-c:v", "libx264", "-pix_fmt", "yuv420p", movie])!;
        make.WaitForExit();
        Assert.Equal(0, make.ExitCode);
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(320, 240);
        PixelCamera();
        MoviePlayback.Play(movie);
        // Waits for a decoded picture, since a fixed frame number could come before the first one
        // is ready.
        var p = Shoot(ready: () => MoviePlayback.frame != null);
        // 64 x 24 fills the width: 320 x 120, centred between black bands.
        Pixels.AssertColour(p, 160, 120, 254, 0, 0, tolerance: 6);
        // The bands cover rows 0 to 59 and 180 to 239. Black instead of the camera's grey 51 shows
        // that the movie hides the scene there too.
        Pixels.AssertColour(p, 160, 20, 0, 0, 0);
        Pixels.AssertColour(p, 160, 220, 0, 0, 0);
        MainLoop.Reset(new SystemClock());
    }
}
