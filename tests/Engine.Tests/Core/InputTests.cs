/*
 * Checks how raw input events become the per-frame state that game code reads. Each test sets
 * keys, buttons, positions or touches through Input's setters, then calls runner.Step, and only
 * then reads the result, so a change made between two steps belongs to the next frame. xUnit
 * builds a new instance, and with it a new HeadlessRunner, for each test.
 */
using Engine;

namespace Engine.Tests.Core;

public class InputTests
{
    readonly HeadlessRunner runner = new();

    [Fact]
    public void Keys_and_buttons_are_down_for_exactly_the_frame_they_went_down()
    {
        Input.SetKey(KeyCode.Escape, true);
        Input.SetMouseButton(1, true);
        runner.Step();
        Assert.True(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Assert.True(Input.GetMouseButtonDown(1));
        runner.Step();
        Assert.False(Input.GetKeyDown(KeyCode.Escape));
        Assert.True(Input.GetKey(KeyCode.Escape));
        Input.SetKey(KeyCode.Escape, false);
        runner.Step();
        Assert.True(Input.GetKeyUp(KeyCode.Escape));
        Assert.False(Input.GetKey(KeyCode.Escape));
    }

    [Fact]
    public void Without_a_touch_screen_the_left_button_is_finger_zero()
    {
        Input.SetMousePosition(10, 20);
        Input.SetMouseButton(0, true);
        runner.Step();
        Assert.Equal(1, Input.touchCount);
        Assert.Equal(TouchPhase.Began, Input.GetTouch(0).phase);
        Assert.Equal(new Vector2(10, 20), Input.GetTouch(0).position);

        // Nothing changed since the last step, so the held finger turns from Began to Stationary.
        runner.Step();
        Assert.Equal(TouchPhase.Stationary, Input.GetTouch(0).phase);
        Input.SetMousePosition(15, 20);
        runner.Step();
        Assert.Equal(TouchPhase.Moved, Input.GetTouch(0).phase);
        // The delta is the movement since the previous frame: 15 - 10 = 5 across and 0 up.
        Assert.Equal(new Vector2(5, 0), Input.GetTouch(0).deltaPosition);

        Input.SetMouseButton(0, false);
        runner.Step();
        Assert.Equal(TouchPhase.Ended, Input.GetTouch(0).phase);
        // An ended touch stays readable for one frame, so the count falls to zero only on the
        // following step.
        runner.Step();
        Assert.Equal(0, Input.touchCount);
    }

    [Fact]
    public void Touches_carry_their_finger_ids_and_the_mouse_no_longer_counts()
    {
        Input.SetTouch(3, new Vector2(1, 1), true);
        Input.SetTouch(7, new Vector2(2, 2), true);
        Input.SetMouseButton(0, true);
        runner.Step();
        // Real touches replace the finger made from the mouse: the left button is down, yet no id
        // 0 appears. Sorting keeps the test independent of the order of touches.
        Assert.Equal(new[] { 3, 7 }, Input.touches.Select(t => t.fingerId).OrderBy(i => i));
        Input.SetTouch(3, default, false);
        runner.Step();
        var phases = Input.touches.ToDictionary(t => t.fingerId, t => t.phase);
        Assert.Equal(TouchPhase.Ended, phases[3]);
        Assert.Equal(TouchPhase.Stationary, phases[7]);
    }
}
