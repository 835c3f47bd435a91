/*
 * Checks how a PageScrollRect comes to rest on a page boundary after a release and how it enlarges
 * items near the middle of the view. View builds five pages of 420 units along one axis, so the
 * content is 2100 long. Some tests set the content position, moveDir or dragging by hand to
 * isolate one step, while others drag with a Pointer through the event router. The results appear
 * only as frames are stepped.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class PageScrollRectTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Canvas canvas = Ui.Canvas();

    /// <summary>A 420 × 400 view over five items of 420 along the axis, each centred in its page.</summary>
    PageScrollRect View(bool horizontal)
    {
        var view = Ui.Button(canvas, "view", 0, 0, 420, 400).AddComponent<PageScrollRect>();
        view.horizontal = horizontal;
        view.vertical = !horizontal;
        var content = Ui.Rect(Ui.Node(view, "content", 0, 0, horizontal ? 2100 : 420, horizontal ? 400 : 2100));
        if (!horizontal)
        {
            // Anchored at the top, so scrolling on moves it up.
            content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
            content.anchoredPosition = Vector2.zero;
        }
        view.content = content;
        for (int i = 0; i < 5; i++)
        {
            var item = Ui.Rect(Ui.Node(content, $"item{i}", 0, 0, 420, 400));
            item.pivot = new Vector2(0.5f, 0.5f);
            if (!horizontal) item.anchorMin = item.anchorMax = new Vector2(0, 1);
            // Item centres lie at 210, 630, 1050 and so on; the vertical ones are negative because
            // they are measured down from the top.
            item.anchoredPosition = horizontal ? new Vector2(i * 420 + 210, 200) : new Vector2(210, -(i * 420 + 210));
        }
        return view;
    }

    [Theory]
    [InlineData(true, -1f, -840f)]
    [InlineData(true, 1f, -420f)]
    [InlineData(false, 1f, 831f)]
    [InlineData(false, -1f, 415f)]
    public void A_release_snaps_to_the_page_boundary_in_the_drag_direction_and_ends_exactly_there(bool horizontal, float dir, float expected)
    {
        // Offset 500 lies between the boundaries 420 and 840. Horizontally, direction -1 goes on
        // to -840 and direction 1 goes back to -420.
        var view = View(horizontal);
        runner.Step();
        int a = view.curAxis;
        var start = view.content!.anchoredPosition;
        // Scrolling on moves the content left, which is negative, or up, which is positive; both
        // starts therefore read as a scrollOffset of 500.
        start[a] = horizontal ? -500 : 500;
        view.content.anchoredPosition = start;
        var moveDir = Vector2.zero;
        moveDir[a] = dir;
        // Stands in for the direction of a finished drag, as no pointer takes part in this test.
        view.moveDir = moveDir;
        Assert.Equal(500f, view.scrollOffset);

        runner.Step();
        Assert.True(view.moving);
        Assert.Equal(expected, view.moveTarget[a]);
        Assert.True(runner.RunUntil(() => !view.moving, maxFrames: 600));
        Assert.Equal(expected, view.content.anchoredPosition[a]);
        Assert.Equal(start[1 - a], view.content.anchoredPosition[1 - a]);

        // Resting on a boundary must not set off another snap, so ten more frames have to leave
        // the content where it is.
        runner.RunFrames(10);
        Assert.Equal(expected, view.content.anchoredPosition[a]);
        Assert.False(view.moving);
    }

    [Fact]
    public void A_content_that_still_glides_after_the_release_snaps_only_once_it_has_stopped()
    {
        var view = View(true);
        Ui.UIEventRouter();
        runner.Step();
        var pointer = new Pointer(runner);

        pointer.DragTo(new Vector2(300, 200), new Vector2(150, 200), steps: 20);
        Assert.True(view.dragging);
        Assert.True(view.scrollToTopLeft);
        pointer.Up(150, 200);
        Assert.False(view.dragging);
        float released = view.scrollOffset;
        // The release has to leave some velocity, or there would be no glide to wait for.
        Assert.NotEqual(Vector2.zero, view.velocity);

        bool snappedWhileGliding = false, glided = false;
        // The glided flag keeps the loop from ending before a glide has been seen in a frame; the
        // 1200 frames bound the wait.
        for (int i = 0; i < 1200 && (view.moving || view.velocity != Vector2.zero || !glided); i++)
        {
            runner.Step();
            if (view.velocity != Vector2.zero) glided = true;
            if (view.moving && view.velocity != Vector2.zero) snappedWhileGliding = true;
        }
        Assert.False(snappedWhileGliding);
        Assert.False(view.moving);
        float offset = view.scrollOffset;
        // The drag went left, so the snap must end further on than the release point, not back at
        // the page before.
        Assert.True(offset > released, $"released at {released}, ended at {offset}");
        Assert.Equal(0f, offset % 420f);
    }

    [Fact]
    public void Items_near_the_middle_of_the_view_are_enlarged()
    {
        var view = View(true);
        view.content!.anchoredPosition = new Vector2(-150, 0);
        view.dragging = true;
        runner.Step();

        // The expected scales fit 1.1 - distance / 3000, never below 1: 150 gives 1.05, 270 gives
        // 1.01 and 690 gives 1.
        var items = Enumerable.Range(0, 3).Select(i => view.content.GetChild(i).localScale).ToArray();
        // The view's middle lies at 150 + 210; the items are 150, 270 and 690 away from it.
        Assert.Equal(1.05f, items[0].x, 4);
        Assert.Equal(1.05f, items[0].y, 4);
        Assert.Equal(1.01f, items[1].x, 4);
        Assert.Equal(1f, items[2].x, 4);
    }

    [Fact]
    public void Enlarged_items_still_take_the_pointer_only_where_they_are_drawn()
    {
        var view = View(true);
        Ui.UIEventRouter();
        var clicks = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            var item = view.content!.GetChild(i).node;
            item.AddComponent<Image>();
            UIClickListener.Get(item)!.onClick = () => clicks.Add(item.name);
        }
        view.dragging = true;
        runner.Step();
        view.dragging = false;
        // With the content at 0 the view's middle, 210, is the centre of item 0, so it gets the
        // full 1.1.
        Assert.Equal(1.1f, view.content!.GetChild(0).localScale.x, 4);

        // Item 1 is 420 away from the middle and stays unscaled, covering 420 to 840 across: x =
        // 100 misses it and x = 630 is its centre.
        var second = (UIRectangle)view.content.GetChild(1);
        Assert.False(UIRectangleUtility.ContainsScreenPoint(second, new Vector2(100, 100), null));
        Assert.True(UIRectangleUtility.ContainsScreenPoint(second, new Vector2(630, 100), null));

        runner.Step();
        new Pointer(runner).Click(100, 100);
        Assert.Equal(["item0"], clicks);
    }
}
