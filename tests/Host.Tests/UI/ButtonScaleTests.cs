/*
 * Drives a button with a simulated pointer and checks how its scale follows a press to 0.8 and
 * back to rest. The constructor builds the scene and steps once; the tests then press, let frames
 * pass and read the TweenScale on the target. The cases turn on how far the press tween has come
 * at release: below 60 % the way back is delayed, from there on it starts at once. Time moves in
 * fixed frames, so expected durations carry a tolerance of a frame or so.
 */
using Engine;
using Engine.Tween;
using Host.UI;

namespace Host.Tests.UI;

public class ButtonScaleTests
{
    const double Frame = 0.01;

    readonly HeadlessRunner runner = new(1280, 720);
    readonly Pointer pointer;
    readonly UIButtonScale button;
    readonly NodeTransform target;

    public ButtonScaleTests()
    {
        // The pointer advances by the same frame length as the runner, so hold times add up. The
        // closing step gives the component its first frame before a test reads tweenTarget and
        // mScale.
        pointer = new Pointer(runner) { dt = Frame };
        Ui.UIEventRouter();
        var node = Ui.Button(Ui.Canvas(), "btn", 100, 100, 200, 100);
        button = node.AddComponent<UIButtonScale>();
        target = node.transform;
        runner.Step(Frame);
    }

    /// <summary>
    /// Looked up anew on each read; it must be used only once the target has a tween, or the member
    /// access throws.
    /// </summary>
    TweenScale Tween => target.GetComponent<TweenScale>()!;

    [Fact]
    public void A_quick_tap_shows_most_of_the_press_before_springing_back()
    {
        Assert.Same(button.node, button.tweenTarget);
        Assert.Equal(Vector3.one, button.mScale);
        pointer.Down(150, 150);
        runner.RunFor(0.02, Frame);
        float factor = Tween.tweenFactor;
        // Two frames of 0.01 s in a press of 0.15 s give a factor near 0.13; the wide range allows
        // for a frame more or less.
        Assert.InRange(factor, 0.05f, 0.3f);
        pointer.Up(150, 150);

        Assert.True(button.IsInvoking("BackLateCall"));
        // The way back takes as long as the part of the press that is shown: 0.6 * 0.15 s = 0.09
        // s.
        Assert.Equal(0.09f, button.nextDuration, 5);
        // The time left until 60 % shows. With a factor of 0.13 it is 0.47 * 0.15 s, about 0.07 s.
        double wait = (0.6 - factor) * 0.15;

        // The press goes on until 60 % of it shows (scale 0.88), then springs back over 0.09 s. The factor read at the
        // release lags the release by a frame, and the delayed call may run a frame late.
        double elapsed = 0;
        // The tween's goal changes to the rest scale when the delayed call runs, which marks the
        // end of the wait. The limit of one second keeps a missing call from looping forever.
        while (Tween.to != Vector3.one)
        {
            runner.Step(Frame);
            elapsed += Frame;
            Assert.True(elapsed < 1, "no spring-back");
        }
        Assert.InRange(elapsed, wait - 1e-4, wait + Frame + 1e-4);
        // The scale falls by about 0.013 per frame, so the lower bound leaves room for roughly two
        // late frames.
        Assert.InRange(target.localScale.x, 0.88f - 0.03f, 0.88f + 1e-4f);
        Assert.Equal(0.09f, Tween.duration, 5);

        // A tween started by a delayed call takes its first step a frame later.
        runner.RunFor(0.09 - Frame, Frame);
        Assert.True(target.localScale.x < 1f);
        runner.RunFor(3 * Frame, Frame);
        Assert.Equal(1f, target.localScale.x, 4);
        Assert.False(Tween.enabled);
    }

    /// <summary>
    /// A hold of 0.5 s outlasts the press tween, while 0.13 s releases it past 60 % but still
    /// running.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(0.13)]
    public void A_release_after_most_of_the_press_springs_back_at_once_taking_as_long_as_the_press_took(double hold)
    {
        pointer.Down(150, 150);
        runner.RunFor(hold - Frame, Frame);
        // Both values must be read before the release, because the release turns the tween round.
        bool running = Tween.enabled;
        float factor = Tween.tweenFactor;
        Assert.True(factor >= 0.6f);
        pointer.Up(150, 150);

        Assert.False(button.IsInvoking("BackLateCall"));
        Assert.Equal(Vector3.one, Tween.to);
        // A running press is undone in the time it has used, so a factor of 0.8 gives 0.12 s. A
        // finished one takes the full 0.15 s.
        float expected = running ? factor * 0.15f : 0.15f;
        Assert.Equal(expected, button.nextDuration, 5);
        Assert.Equal(expected, Tween.duration, 5);
        runner.RunFor(expected + 2 * Frame, Frame);
        Assert.Equal(Vector3.one, target.localScale);
    }

    [Fact]
    public void Disabling_puts_the_target_back_at_rest_at_once()
    {
        pointer.Down(150, 150);
        runner.RunFor(0.05, Frame);
        Assert.True(target.localScale.x < 0.95f);

        button.enabled = false;
        Assert.Equal(Vector3.one, target.localScale);
        Assert.False(Tween.enabled);

        // The release comes after the component was disabled and must not move the scale away from
        // rest.
        pointer.Up(150, 150);
        Assert.Equal(Vector3.one, target.localScale);
    }

    [Fact]
    public void A_separate_target_is_scaled_from_its_own_rest_scale()
    {
        var other = new SceneNode("icon").transform;
        other.localScale = new Vector3(2, 2, 1);
        var node = Ui.Button(Ui.Canvas("second"), "btn2", 500, 100, 100, 100);
        var scale = node.AddComponent<UIButtonScale>();
        // The target is set before the step, so it is in place by the component's first frame.
        scale.tweenTarget = other.node;
        runner.Step(Frame);

        pointer.Down(550, 150);
        runner.RunFor(0.3, Frame);
        // The press multiplies the rest scale by 0.8 on each axis: (2, 2, 1) becomes (1.6, 1.6,
        // 0.8). The button's own node keeps its scale.
        Assert.Equal(new Vector3(1.6f, 1.6f, 0.8f), other.localScale);
        Assert.Equal(Vector3.one, node.transform.localScale);
    }
}
