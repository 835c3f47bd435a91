/*
 * Feeds synthetic touches and mouse clicks to an InputListener in a headless 1000 × 600 scene and
 * checks the taps, swipes and UI clicks it reports. The constructor places a camera above the
 * ground box and wires the listener's callbacks to append strings to one shared list, which the
 * tests compare whole, so order and duplicates count too. Finger only sets the touch state; the
 * listener reacts when Frame runs the next step, so the two must alternate. TapAt works out the
 * expected ground point from the same camera.
 */
using Engine;
using Host.UI;

namespace Host.Tests.UI;

public class InputListenerTests
{
    readonly HeadlessRunner runner = new(1000, 600);
    readonly Camera cam;
    readonly SceneNode ground = Ground();
    readonly InputListener input;
    readonly List<string> calls = new();

    /// <summary>A wide flat box whose top face is the plane y = 0.</summary>
    static SceneNode Ground()
    {
        var node = new SceneNode("ground");
        node.transform.position = new Vector3(0f, -0.5f, 0f);
        // Centred at y = -0.5 with height 1, so the top face lies at y = 0, the plane TapAt
        // intersects.
        node.AddComponent<CollisionBox>().size = new Vector3(1000f, 1f, 1000f);
        return node;
    }

    public InputListenerTests()
    {
        var camNode = new SceneNode("camera") { tag = "MainCamera" };
        camNode.transform.position = new Vector3(0f, 10f, 0f);
        camNode.transform.rotation = Quaternion.Euler(90f, 0f, 0f);
        cam = camNode.AddComponent<Camera>();
        input = new SceneNode("input").AddComponent<InputListener>();
        // Rounded to two decimals exactly as in TapAt, so that the strings can be compared for
        // equality.
        input.onClick = (node, x, y, z) => calls.Add($"tap {node.name} {Math.Round(x, 2)},{Math.Round(z, 2)}");
        input.onGuesture = (x, y) => calls.Add($"swipe {x},{y}");
        input.onUIClick = () => calls.Add("ui");
        runner.Step();
    }

    /// <summary>What a tap at the screen point reports: the ground point under it.</summary>
    string TapAt(float x, float y)
    {
        var ray = cam.ScreenPointToRay(new Vector3(x, y, 0f));
        // Solves origin.y + t * direction.y = 0 for the ray parameter t; from height 10 with
        // direction.y = -1 this gives t = 10.
        var p = ray.GetPoint(-ray.origin.y / ray.direction.y);
        return $"tap ground {Math.Round(p.x, 2)},{Math.Round(p.z, 2)}";
    }

    void Finger(int id, float x, float y, bool down = true)
    {
        Input.SetTouch(id, new Vector2(x, y), down);
    }

    void Frame() => runner.Step();

    [Fact]
    public void The_swipe_threshold_is_five_percent_of_the_screen_width()
    {
        Assert.Equal(50f, input.fingerActionSensitivity);
    }

    [Fact]
    public void A_finger_that_moves_less_than_the_threshold_taps_where_it_lifts()
    {
        Finger(0, 500, 300);
        Frame();
        Finger(0, 540, 300);
        Frame();
        Assert.Empty(calls);
        // Lifts at 540, 40 units from the press and under the threshold of 50; the tap is expected
        // here, not at 500 where the finger went down.
        Finger(0, 540, 300, down: false);
        Frame();
        Assert.Equal([TapAt(540, 300)], calls);
        // The listener's fingerID is -1000 while it tracks no finger.
        Assert.Equal(-1000, input.fingerID);
    }

    [Theory]
    [InlineData(60, 0, "swipe 1,0")]
    [InlineData(-60, 10, "swipe -1,0")]
    [InlineData(10, 60, "swipe 0,1")]
    [InlineData(0, -60, "swipe 0,-1")]
    [InlineData(40, 40, "swipe 0,1")]
    [InlineData(-40, -40, "swipe 0,-1")]
    public void A_finger_that_moves_past_the_threshold_swipes_once_along_the_dominant_axis_and_does_not_tap(float dx, float dy, string swipe)
    {
        // In the cases of 40 by 40 neither axis reaches 50 but the distance, about 56.6, does, so
        // the threshold is not applied per axis; the tie goes to the vertical.
        Finger(3, 500, 300);
        Frame();
        Finger(3, 500 + dx, 300 + dy);
        Frame();
        // Moves by the same amount again, which would add a second swipe if the listener measured
        // anew after the first.
        Finger(3, 500 + 2 * dx, 300 + 2 * dy);
        Frame();
        Finger(3, 500 + 2 * dx, 300 + 2 * dy, down: false);
        Frame();
        Assert.Equal([swipe], calls);
    }

    [Fact]
    public void A_second_finger_going_down_while_one_is_tracked_taps_at_once_and_a_third_is_ignored()
    {
        Finger(0, 100, 100);
        Frame();
        Finger(1, 200, 200);
        Frame();
        // The second finger has not lifted yet, so its tap comes from going down.
        Assert.Equal([TapAt(200, 200)], calls);
        Finger(2, 300, 300);
        Frame();
        Finger(2, 300, 300, down: false);
        Frame();
        Assert.Single(calls);
        // Both lift in the same frame, but only the tracked finger 0 adds a tap; finger 1 has
        // already reported its own.
        Finger(1, 200, 200, down: false);
        Finger(0, 100, 100, down: false);
        Frame();
        Assert.Equal([TapAt(200, 200), TapAt(100, 100)], calls);
    }

    [Fact]
    public void A_touch_that_begins_over_the_user_interface_is_a_UI_click_and_never_tracked()
    {
        Ui.UIEventRouter();
        Ui.Button(Ui.Canvas(), "button", 0, 0, 100, 100);
        Frame();
        Finger(0, 50, 50);
        Frame();
        Finger(0, 50, 50, down: false);
        Frame();
        Assert.Equal(["ui"], calls);
        Assert.Equal(-1000, input.fingerID);
    }

    [Fact]
    public void The_mouse_is_finger_0()
    {
        var pointer = new Pointer(runner);
        pointer.Click(600, 200);
        Assert.Equal([TapAt(600, 200)], calls);
    }

    [Fact]
    public void A_tap_that_hits_nothing_reports_nothing()
    {
        EngineObject.DestroyAtOnce(ground);
        Finger(0, 500, 300);
        Frame();
        Finger(0, 500, 300, down: false);
        Frame();
        Assert.Empty(calls);
    }

    [Fact]
    public void Mouse_clicks_for_scripts_are_accepted_at_most_once_per_click_delta_of_real_time()
    {
        Input.SetMousePosition(500, 300);
        // The first and third calls are the ones accepted: the second comes 0.2 s after an
        // accepted click and is refused, the third 0.4 s after it and passes.
        runner.Step(0.5);
        input.ProcessClick();
        runner.Step(0.2);
        input.ProcessClick();
        runner.Step(0.2);
        input.ProcessClick();
        Assert.Equal([TapAt(500, 300), TapAt(500, 300)], calls);
    }
}
