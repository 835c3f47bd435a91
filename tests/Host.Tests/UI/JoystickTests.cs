/*
 * Checks how a JoystickListener turns pointer positions into knob positions and direction
 * callbacks. Pad builds the joystick, records its update and end callbacks as strings in the
 * shared list and runs a frame before any input arrives. Most input goes from Pointer through the
 * UI event router, which must therefore exist first; one test calls the handlers directly with
 * event data of its own. The last test covers a node the joystick cannot work on.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class JoystickTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Pointer pointer;
    readonly List<string> calls = new();

    public JoystickTests() => pointer = new Pointer(runner);

    /// <summary>A 200-unit square pad whose centre is at screen (200, 200) on an overlay canvas, with a knob.</summary>
    JoystickListener Pad(Canvas canvas)
    {
        var pad = Ui.Button(canvas, "pad", 100, 100, 200, 200);
        var joystick = pad.AddComponent<JoystickListener>();
        var knob = Ui.Node(pad.GetComponent<Image>()!, "knob", 0, 0, 40, 40);
        joystick.arrow = Ui.Rect(knob);
        joystick.distance = 50f;
        // Rounded, and -0 made 0, as the camera's mapping is a few millionths off.
        joystick.onJoystickUpdate = d => calls.Add($"update {MathF.Round(d.x, 3) + 0f},{MathF.Round(d.y, 3) + 0f}");
        joystick.onJoystickEnd = () => calls.Add("end");
        runner.Step();
        return joystick;
    }

    [Fact]
    public void The_knob_follows_inside_the_radius_stays_on_the_rim_outside_it_and_recentres_on_release()
    {
        Ui.UIEventRouter();
        var joystick = Pad(Ui.Canvas());
        // The centre is in the pad's own coordinates, half of its 200 units, not the screen point
        // (200, 200).
        Assert.Equal(new Vector2(100, 100), joystick.center);

        // A press exactly on the centre has no direction, so no update is reported.
        pointer.Down(200, 200);
        Assert.Equal(Vector2.zero, joystick.arrow!.anchoredPosition);
        Assert.Empty(calls);

        pointer.MoveTo(230, 200);
        Assert.Equal(new Vector2(30, 0), joystick.arrow.anchoredPosition);
        // 100 units above the centre is beyond the radius of 50, so the knob stops at (0, 50).
        pointer.MoveTo(200, 300);
        Assert.Equal(new Vector2(0, 50), joystick.arrow.anchoredPosition);
        // The offset (40, 30) has length 50, exactly the radius, so it is kept whole and its
        // direction is (0.8, 0.6).
        pointer.MoveTo(240, 230);
        Assert.Equal(new Vector2(40, 30), joystick.arrow.anchoredPosition);
        pointer.Up(240, 230);
        Assert.Equal(Vector2.zero, joystick.arrow.anchoredPosition);
        // Updates carry a unit direction, not the distance: the drag of 30 out of 50 still reports
        // 1,0.
        Assert.Equal(["update 1,0", "update 0,1", "update 0.8,0.6", "end"], calls);
    }

    [Fact]
    public void A_pad_on_a_canvas_drawn_through_a_camera_reads_the_finger_through_that_camera()
    {
        Ui.UIEventRouter();
        var cam = new SceneNode("ui camera").AddComponent<Camera>();
        cam.orthographic = true;
        // A half height of 3 world units spreads 720 pixels over 6 units, so screen and world
        // coordinates differ and the pad has to convert through the camera.
        cam.orthographicSize = 3f;
        var canvas = Ui.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        var joystick = Pad(canvas);
        // Through a camera the press on the centre lands a few millionths off it, so only the drags are looked at.
        pointer.Down(200, 200);
        calls.Clear();
        pointer.MoveTo(200, 210);
        pointer.MoveTo(170, 200);
        Assert.Equal(["update 0,1", "update -1,0"], calls);
        Assert.Equal(-30f, joystick.arrow!.anchoredPosition.x, 3);
    }

    [Fact]
    public void Scripts_can_drive_the_steps_directly()
    {
        Ui.UIEventRouter();
        var joystick = Pad(Ui.Canvas());
        joystick.HandlePress(new PointerEventData(null) { position = new Vector2(200, 100) });
        // Only 0.001 above the centre, yet the update is a full 0,1: there is no dead zone at this
        // distance.
        joystick.HandleDrag(new PointerEventData(null) { position = new Vector2(200, 200.001f) });
        joystick.HandleRelease(new PointerEventData(null));
        Assert.Equal(["update 0,-1", "update 0,1", "end"], calls);
        // The point is local to the pad, whose corner is at screen (100, 100), and it keeps the
        // last drag position after the release.
        Assert.True((joystick.point - new Vector2(100, 100.001f)).magnitude < 1e-4f);
    }

    [Fact]
    public void A_joystick_on_a_node_without_a_UI_rectangle_logs_an_error_and_goes()
    {
        var errors = new List<string>();
        // The event is static, so the handler must come off in the finally block or it would keep
        // collecting in later tests.
        Application.logMessageReceived += OnLog;
        try
        {
            var node = new SceneNode("plain");
            node.AddComponent<JoystickListener>();
            // The component is gone as soon as AddComponent returns, without a frame in between.
            Assert.Null(node.GetComponent<JoystickListener>());
            Assert.Contains(errors, e => e.EndsWith(JoystickListener.NoRectangle));
        }
        finally { Application.logMessageReceived -= OnLog; }

        void OnLog(string message, string _, LogType type)
        {
            if (type == LogType.Error) errors.Add(message);
        }
    }
}
