/*
 * Checks the pointer listeners, small components that Get attaches to a node and that call back on
 * a click, drag, press, release, exit or touch. A Pointer moves through the UI event router, the
 * listener publishes the event and its node in static fields, and then its callback appends to the
 * shared list. Several tests hinge on what spoils a click: a release outside the node, or a drag
 * in between. The constructor creates the router and canvas that the pointer input needs.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class PointerListenerTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Pointer pointer;
    readonly Canvas canvas;
    readonly List<string> calls = new();

    public PointerListenerTests()
    {
        pointer = new Pointer(runner);
        Ui.UIEventRouter();
        canvas = Ui.Canvas();
        // Static fields outlive the test instance, so they are cleared lest a test pass on what an
        // earlier one published.
        UIClickListener.eventData = null;
        UIClickListener.target = null;
    }

    [Fact]
    public void A_press_released_inside_clicks_and_publishes_the_event_and_node()
    {
        var button = Ui.Button(canvas, "ok", 100, 100, 200, 80);
        // These checks run inside the callback, so they hold only if the listener publishes the
        // node and event before it calls. The list compared below proves that the callback ran at
        // all.
        UIClickListener.Get(button)!.onClick = () =>
        {
            calls.Add("click");
            Assert.Same(button, UIClickListener.target);
            Assert.Equal(new Vector2(150, 130), UIClickListener.eventData!.position);
        };
        runner.Step();

        pointer.Down(150, 130);
        Assert.Empty(calls);
        pointer.Up(150, 130);
        Assert.Equal(["click"], calls);
        // The listener's rect is in the button's own coordinates, hence the origin (0, 0) and not
        // (100, 100).
        Assert.Equal(new Rect(0, 0, 200, 80), button.GetComponent<UIClickListener>()!.rect);
    }

    [Fact]
    public void A_release_outside_calls_nothing_but_still_publishes_the_release()
    {
        var button = Ui.Button(canvas, "ok", 100, 100, 200, 80);
        UIClickListener.Get(button)!.onClick = () => calls.Add("click");
        runner.Step();

        pointer.Down(150, 130);
        // The button ends at x = 300, so 320 is outside.
        pointer.MoveTo(320, 130);
        pointer.Up(320, 130);
        Assert.Empty(calls);
        Assert.Same(button, UIClickListener.target);
        Assert.Equal(new Vector2(320, 130), UIClickListener.eventData!.position);
    }

    [Fact]
    public void A_release_inside_after_a_drag_of_the_scroll_view_behind_calls_nothing()
    {
        var view = Ui.Button(canvas, "view", 0, 0, 600, 400).AddComponent<ScrollView>();
        view.content = Ui.Rect(Ui.Node(view, "content", 0, 0, 1200, 400));
        var item = Ui.Button(view.content, "item", 100, 100, 200, 200);
        UIClickListener.Get(item)!.onClick = () => calls.Add("click");
        runner.Step();

        pointer.DragTo(new Vector2(200, 200), new Vector2(250, 200));
        // Returns to the starting point, so the release is inside the item and only the drag in
        // between can have spoiled the click.
        pointer.MoveTo(200, 200);
        pointer.Up(200, 200);
        Assert.Empty(calls);

        // Gives the scroll view time to settle; the plain click afterwards shows that the listener
        // itself still works.
        runner.RunFor(2);
        pointer.Click(200, 200);
        Assert.Equal(["click"], calls);
    }

    [Fact]
    public void A_drag_listener_hears_every_drag_event_and_the_drag_spoils_the_click_on_the_same_node()
    {
        var node = Ui.Button(canvas, "pad", 100, 100, 300, 300);
        UIClickListener.Get(node)!.onClick = () => calls.Add("click");
        UIDragListener.Get(node)!.onDrag = () => calls.Add($"drag {UIDragListener.eventData!.position.x}");
        runner.Step();

        // Two steps from 150 to 200 stop at 175 and 200, one drag event each. The release at 200
        // is still inside the node, so only the drag rules out a click.
        pointer.DragTo(new Vector2(150, 150), new Vector2(200, 150), steps: 2);
        pointer.Up(200, 150);
        Assert.Equal(["drag 175", "drag 200"], calls);
    }

    [Fact]
    public void A_button_shrunk_by_its_press_still_counts_a_release_within_its_unpressed_size()
    {
        // A 200 × 100 button centred at (640, 360), shrinking to 0.9 while pressed.
        var button = Ui.Button(canvas, "btn", 540, 310, 200, 100);
        var rt = Ui.Rect(button);
        // The pivot moves to the centre so that the button shrinks evenly about it; the new
        // position keeps it at 540 to 740.
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(640, 360);
        var scale = button.AddComponent<UIButtonScale>();
        scale.pressed = new Vector3(0.9f, 0.9f, 0.9f);
        UIClickListener.Get(button)!.onClick = () => calls.Add("click");
        runner.Step();

        pointer.Down(640, 360);
        // Long enough for the press animation to reach 0.9, which the next check confirms.
        runner.RunFor(0.3);
        Assert.Equal(0.9f, rt.localScale.x, 4);
        // The visible edge is at 640 + 90; 95 lies outside the shrunk button but within its unpressed size.
        pointer.Up(735, 360);
        Assert.Equal(["click"], calls);

        runner.RunFor(0.3);
        pointer.Down(640, 360);
        runner.RunFor(0.3);
        // 745 is 105 from the centre, beyond even the unpressed half width of 100, so the list
        // keeps its single click.
        pointer.Up(745, 360);
        Assert.Equal(["click"], calls);
    }

    [Fact]
    public void The_down_listener_calls_at_the_press_and_the_up_listener_at_the_release()
    {
        var button = Ui.Button(canvas, "b", 100, 100, 100, 100);
        UIPointerDownListener.Get(button)!.onClick = () => calls.Add($"down {UIPointerDownListener.target!.name}");
        UIPointerUpListener.Get(button)!.onClick = () => calls.Add($"up {UIPointerUpListener.target!.name}");
        runner.Step();

        pointer.Down(150, 150);
        Assert.Equal(["down b"], calls);
        pointer.Up(150, 150);
        Assert.Equal(["down b", "up b"], calls);

        // The second press is released outside the button, which ends at 200: the down listener
        // calls again but the up listener does not.
        pointer.Down(150, 150);
        pointer.MoveTo(400, 400);
        pointer.Up(400, 400);
        Assert.Equal(["down b", "up b", "down b"], calls);
    }

    [Fact]
    public void The_exit_listener_calls_when_the_pointer_leaves()
    {
        var button = Ui.Button(canvas, "b", 100, 100, 100, 100);
        UIPointerExitListener.Get(button)!.onClick = () => calls.Add("exit");
        runner.Step();

        pointer.MoveTo(150, 150);
        // Moving about inside the button is no exit.
        pointer.MoveTo(160, 150);
        Assert.Empty(calls);
        pointer.MoveTo(400, 150);
        Assert.Equal(["exit"], calls);
        Assert.Equal(new Vector2(400, 150), UIPointerExitListener.eventData!.position);
    }

    [Fact]
    public void An_event_pass_hands_presses_and_releases_to_its_parent_only()
    {
        // The point (150, 150) lies inside all three nested nodes, and the child with the event
        // pass is on top.
        var grand = Ui.Button(canvas, "grand", 0, 0, 600, 600);
        var parent = Ui.Node(grand.transform, "parent", 0, 0, 400, 400);
        var child = Ui.Button(parent.transform, "child", 100, 100, 100, 100);
        child.AddComponent<UIEventPass>();
        UIClickListener.Get(parent)!.onClick = () => calls.Add($"parent {UIClickListener.target!.name}");
        UIClickListener.Get(grand)!.onClick = () => calls.Add("grand");
        var touch = UITouchListener.Get(parent)!;
        touch.onTouchBegin = () => calls.Add("begin");
        touch.onTouchEnd = () => calls.Add("end");
        runner.Step();

        pointer.Click(150, 150);
        // The click comes between touch begin and touch end, the published target is the parent
        // rather than the child that was hit, and the grandparent hears nothing.
        Assert.Equal(["begin", "parent parent", "end"], calls);
    }

    [Fact]
    public void Get_adds_one_listener_and_then_returns_it_and_gives_none_without_a_node()
    {
        var node = new SceneNode("n");
        var first = UIClickListener.Get(node);
        Assert.NotNull(first);
        Assert.Same(first, UIClickListener.Get(node));
        Assert.Single(node.GetComponents<UIClickListener>());
        Assert.Null(UIClickListener.Get(null));
        Assert.Null(UITouchListener.Get(null));

        // The variable still holds a reference after this, so Get has to recognise a destroyed
        // node as well as null.
        EngineObject.DestroyAtOnce(node);
        Assert.Null(UIDragListener.Get(node));
    }
}
