/*
 * Checks the frame counter against a controlled clock: the rate is computed when an interval ends,
 * and a later frame writes it to the label.
 */
using Engine;
using Engine.UI;
using Host.Diag;

namespace Host.Tests.Diag;

public class FpsTests
{
    readonly HeadlessRunner runner = new();

    [Fact]
    public void The_rate_is_frames_over_the_real_time_of_one_interval_truncated_and_shown_in_the_label()
    {
        var fps = new SceneNode("stats").AddComponent<FPS>();
        // This zero-length step counts as the first frame, so 18 frames fall in 0.31 s: 18 / 0.31
        // = 58.06, truncated to 58, and the counter restarts at 0.
        runner.Step(0);
        // 18 frames, the first at the start of the interval, the last 0.31 s later.
        runner.RunFrames(17, 0.31 / 17);
        Assert.Equal(58, fps.fps);
        Assert.Equal(0, fps.frames);

        runner.Step(0.01);
        var label = SceneNode.Find("FPS/label")!.GetComponent<Text>()!;
        Assert.Equal("<color=#FFFFFF>58</color>", label.text);
        Assert.Equal(new Vector2(200, -40), label.rectTransform.anchoredPosition);
        Assert.Equal(new Vector2(100, 30), label.rectTransform.sizeDelta);
        Assert.Equal(25, label.fontSize);

        fps.showGUI = false;
        runner.Step(0.01);
        Assert.False(label.node.activeLocal);
    }
}
