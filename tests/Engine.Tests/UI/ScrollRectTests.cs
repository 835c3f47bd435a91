/*
 * Exercises one vertical ScrollView through drags, its velocity, its normalized position and a
 * linked scrollbar. The constructor puts content 1000 high in a view 200 high, leaving 800 units
 * of travel. Content y runs from 0 at the top to 800 at the bottom, while the normalized position
 * runs the other way, from 1 to 0.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ScrollRectTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();
    readonly Pointer mouse;
    readonly ScrollView view;
    readonly UIRectangle content;

    public ScrollRectTests()
    {
        mouse = new Pointer(runner);
        Ui.UIEventRouter();
        view = Ui.Add<Image>(canvas, "view", 100, 100, 200, 200).node.AddComponent<ScrollView>();
        view.node.AddComponent<RectClip>();
        var c = Ui.Node(view, "content", 0, 0, 200, 1000);
        content = (UIRectangle)c.transform;
        // Anchored to the top of the view, so it starts showing its top part.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        // Set after the anchors and pivot, since the position is measured between them; zero now
        // means the two top edges meet.
        content.anchoredPosition = Vector2.zero;
        view.content = content;
        view.horizontal = false;
        runner.Step();
    }

    [Fact]
    public void After_a_fling_the_content_glides_on_and_slows_to_a_stop()
    {
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);
        // Up by 150 in 5 frames of 1/60 s: about 1800 units per second at release.
        mouse.Drag(new Vector2(200, 150), new Vector2(200, 300), 5);
        Assert.True(view.velocity.y > 500f, $"velocity {view.velocity}");
        var positions = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            runner.Step();
            positions.Add(content.anchoredPosition.y);
        }
        var steps = positions.Zip(positions.Skip(1), (a, b) => b - a).ToArray();
        // Thirty positions give 29 differences; none may be negative, so the glide never turns
        // back.
        Assert.All(steps, d => Assert.True(d >= 0f));
        Assert.True(steps[0] > steps[^1] * 2, "the glide slows down");
        // The drag itself covers 150 units, so anything beyond came from the glide.
        Assert.True(positions[^1] > 150f);

        runner.RunFor(10);
        // Exactly zero, which decay by a constant rate alone would only approach, so the view must
        // come to a real stop.
        Assert.Equal(Vector2.zero, view.velocity);
        Assert.InRange(content.anchoredPosition.y, 150f, 800f);
    }

    [Fact]
    public void Deceleration_follows_the_rate_per_second_of_unscaled_time()
    {
        view.velocity = new Vector2(0, 1000);
        float before = content.anchoredPosition.y;
        // Scaled time stands still, so movement in the next step can come only from unscaled time.
        Time.timeScale = 0f;
        runner.Step(0.5);
        // Half a second at rate 0.135 keeps sqrt(0.135) of the speed.
        Assert.Equal(1000f * MathF.Sqrt(0.135f), view.velocity.y, 1);
        // The position moves with the already reduced speed: about 367 units per second for half a
        // second is roughly 184 units.
        Assert.Equal(before + 0.5f * 1000f * MathF.Sqrt(0.135f), content.anchoredPosition.y, 1);
    }

    [Fact]
    public void Pulled_past_the_top_an_elastic_view_springs_back()
    {
        // The content already shows its top, so pulling down by 100 goes past the edge; the offset
        // must end between -100 and -10.
        mouse.Drag(new Vector2(200, 250), new Vector2(200, 150), 4);
        Assert.True(content.anchoredPosition.y < -10f);
        Assert.True(content.anchoredPosition.y > -100f, "pulling past the edge gives less than the pointer moved");
        runner.RunFor(1);
        Assert.Equal(0f, content.anchoredPosition.y, 1);
    }

    [Fact]
    public void A_clamped_view_never_leaves_its_content()
    {
        view.movementType = ScrollView.MovementType.Clamped;
        mouse.Drag(new Vector2(200, 250), new Vector2(200, 150), 4);
        Assert.Equal(0f, content.anchoredPosition.y, 3);
        // Fast enough to overshoot many times over, yet the content must stop at 800, the end of
        // its travel.
        view.velocity = new Vector2(0, 100000);
        runner.RunFor(2);
        Assert.Equal(800f, content.anchoredPosition.y, 1);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void The_normalized_position_moves_the_content_and_a_scrollbar_follows()
    {
        var bar = Ui.Add<Image>(canvas, "bar", 300, 100, 20, 200).node.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.handleRect = Ui.Add<Image>(bar, "handle", 0, 0, 0, 0).rectTransform;
        view.verticalScrollbar = bar;
        var seen = new List<Vector2>();
        view.onValueChanged.AddListener(seen.Add);

        view.verticalNormalizedPosition = 0.5f;
        // Half of the 800 units of travel, applied at once without a frame.
        Assert.Equal(400f, content.anchoredPosition.y, 2);
        runner.Step();
        // The handle's size is the visible share of the content, 200 / 1000.
        Assert.Equal(0.2f, bar.size, 3);
        Assert.Equal(0.5f, bar.value, 3);
        Assert.Equal(0.5f, seen[^1].y, 3);

        // The link works backwards as well: the bar's lowest value sends the content to its bottom
        // end.
        bar.value = 0f;
        Assert.Equal(800f, content.anchoredPosition.y, 2);
    }
}
