/*
 * Turns simulated mouse and touch input into pointer events and checks which UI nodes receive
 * them, in what order and with what data. Target places a named image carrying a Spy, and each Spy
 * writes into one shared log as well as its own list. Tests that read the log call Start after
 * building the scene and before moving the pointer; it empties the log and steps one frame. The
 * Pointer, or Input directly, then supplies the input, and Log filters the entries to compare.
 * Coordinates are screen units with y pointing up, and a child's position is relative to its
 * parent.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class PointerTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();
    readonly UIEventRouter events = Ui.UIEventRouter();
    readonly Pointer mouse;

    /// <summary>
    /// The pointer is built here because a field initializer cannot read another instance field,
    /// and it needs the runner.
    /// </summary>
    public PointerTests() => mouse = new Pointer(runner);

    /// <summary>Writes down every pointer event it gets, by its node's name.</summary>
    sealed class Spy : ScriptBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragStartHandler, IDragHandler,
        IDragEndHandler, IPointerEnterHandler, IPointerExitHandler, IScrollHandler
    {
        /// <summary>
        /// Static, so events from different nodes land in one list in the order they happened. It
        /// also outlives a single test, which is why Start has to clear it.
        /// </summary>
        public static readonly List<string> log = new();
        /// <summary>
        /// Events of this one node, oldest first; tests read the latest with seen[^1].
        /// </summary>
        public readonly List<PointerEventData> seen = new();

        void Note(string what, PointerEventData e)
        {
            log.Add($"{name}:{what}");
            seen.Add(e);
        }

        public void OnPointerDown(PointerEventData e) => Note("down", e);
        public void OnPointerUp(PointerEventData e) => Note("up", e);
        /// <summary>
        /// Copied out inside the click handler, so a test sees the flag as it stood during the
        /// click, whatever the event object says later.
        /// </summary>
        public bool clickedWhileDragging;

        public void OnPointerClick(PointerEventData e)
        {
            clickedWhileDragging = e.dragging;
            Note("click", e);
        }
        public void OnDragStart(PointerEventData e) => Note("begin", e);
        public void OnDrag(PointerEventData e) => Note("drag", e);
        public void OnDragEnd(PointerEventData e) => Note("end", e);
        public void OnPointerEnter(PointerEventData e) => Note("enter", e);
        public void OnPointerExit(PointerEventData e) => Note("exit", e);
        public void OnScroll(PointerEventData e) => Note("scroll", e);
    }

    /// <summary>
    /// Without a parent the node goes directly on the shared canvas. The image gives the pointer
    /// something to hit, and the Spy on the same node receives the event.
    /// </summary>
    Spy Target(string name, float x, float y, float w, float h, Component? parent = null)
    {
        var image = Ui.Add<Image>(parent ?? canvas, name, x, y, w, h);
        return image.node.AddComponent<Spy>();
    }

    /// <summary>
    /// With no kinds the whole log comes back. Otherwise an entry stays if it ends in a colon and
    /// one of the kinds, so "up" matches "a:up" for any node name. The result is a new list in log
    /// order.
    /// </summary>
    static List<string> Log(params string[] kinds) => Spy.log.Where(l => kinds.Length == 0 || kinds.Any(k => l.EndsWith(":" + k))).ToList();

    void Start()
    {
        // Clearing comes before the step, so events raised during that first frame remain in the
        // log.
        Spy.log.Clear();
        runner.Step();
    }

    [Fact]
    public void A_press_released_outside_gives_down_and_up_but_no_click()
    {
        Target("a", 100, 100, 50, 50);
        Start();
        mouse.Down(120, 120);
        // The target spans 100 to 150, so (400, 400) is outside it: the pressed node still hears
        // the release, but gets no click.
        mouse.Up(400, 400);
        Assert.Equal(new[] { "a:down", "a:up" }, Log("down", "up", "click"));

        mouse.Click(120, 120);
        // The log was not cleared in between, so the second press adds to the first two entries.
        Assert.Equal(new[] { "a:down", "a:up", "a:down", "a:up", "a:click" }, Log("down", "up", "click"));
    }

    [Fact]
    public void Only_the_topmost_graphic_under_the_pointer_gets_the_click()
    {
        Target("below", 100, 100, 100, 100);
        Target("above", 150, 150, 100, 100);
        Start();
        // (175, 175) lies in both squares and goes to the one added later; (110, 110) lies only in
        // "below", which spans 100 to 200.
        mouse.Click(175, 175);
        mouse.Click(110, 110);
        Assert.Equal(new[] { "above:click", "below:click" }, Log("click"));
    }

    [Fact]
    public void A_drag_begins_past_the_threshold_then_drags_and_ends()
    {
        var a = Target("a", 100, 100, 200, 200);
        Start();
        mouse.Down(150, 150);
        // Five units from the press is still short of the threshold; the next move, 20 units away,
        // crosses it and yields both "begin" and the first "drag".
        mouse.MoveTo(155, 150);
        Assert.Empty(Log("begin", "drag"));
        mouse.MoveTo(170, 150);
        mouse.MoveTo(190, 160);
        // The delta is measured from the previous move at (170, 150), not from the press, which
        // would give (40, 10).
        Assert.Equal(new Vector2(20, 10), a.seen[^1].delta);
        mouse.Up(190, 160);
        // The node that took the drag also handles clicks: it gets one, marked as dragging, so it can tell.
        Assert.Equal(new[] { "a:begin", "a:drag", "a:drag", "a:click", "a:end" }, Log("begin", "drag", "click", "end"));
        Assert.True(a.clickedWhileDragging);
        // The last event is the drag end: it still carries where the press began, next to the
        // current position.
        Assert.Equal(new Vector2(150, 150), a.seen[^1].pressPosition);
        Assert.Equal(new Vector2(190, 160), a.seen[^1].position);
    }

    [Fact]
    public void A_drag_taken_by_a_parent_ends_the_childs_press_without_a_click()
    {
        var list = Ui.Node(canvas, "list", 0, 0, 400, 400).AddComponent<ScrollView>();
        list.node.AddComponent<Image>();
        var content = Ui.Node(list, "content", 0, 0, 400, 1000);
        list.content = (UIRectangle)content.transform;
        Target("item", 10, 10, 100, 50, content.transform);
        Start();
        mouse.Drag(new Vector2(50, 30), new Vector2(50, 130));
        // Clicks are in the filter too, so a result of two entries also proves that none arrived.
        Assert.Equal(new[] { "item:down", "item:up" }, Log("down", "up", "click"));
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_over_nested_nodes()
    {
        var outer = Target("outer", 100, 100, 200, 200);
        // Placed relative to outer, so it spans 150 to 200. Moving onto it does not exit outer,
        // because the pointer is still within outer's hierarchy.
        Target("inner", 50, 50, 50, 50, outer);
        Start();
        mouse.MoveTo(110, 110);
        mouse.MoveTo(160, 160);
        mouse.MoveTo(110, 110);
        mouse.MoveTo(500, 500);
        Assert.Equal(new[] { "outer:enter", "inner:enter", "inner:exit", "outer:exit" }, Log("enter", "exit"));
        Assert.False(events.IsPointerOverNode());
    }

    [Fact]
    public void Events_bubble_to_the_nearest_handler_up_the_hierarchy()
    {
        var button = Ui.Add<Image>(canvas, "button", 100, 100, 100, 40).node.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // The icon spans 110 to 130 and has no handler of its own, so the click at 115 hits it and
        // climbs to the button.
        Ui.Add<Image>(button, "icon", 10, 10, 20, 20);
        runner.Step();
        mouse.Click(115, 115);
        Assert.Equal(1, clicks);
        button.interactable = false;
        mouse.Click(115, 115);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_graphic_clipped_away_by_a_rect_mask_is_neither_drawn_nor_hit()
    {
        // The mask spans 100 to 200. Its children land at 110 to 160, 180 to 280 and 250 to 300,
        // so the second is cut to 180 to 200 and the third vanishes.
        var mask = Ui.Add<RectClip>(canvas, "mask", 100, 100, 100, 100);
        var under = Target("under", 0, 300, 300, 300);
        var inside = Target("inside", 10, 10, 50, 50, mask);
        var partly = Target("partly", 80, 80, 100, 100, mask);
        var outside = Target("outside", 150, 150, 50, 50, mask);
        Assert.NotNull(under);
        Start();
        Assert.True(outside.GetComponent<Image>()!.isCulled);
        Assert.False(partly.GetComponent<Image>()!.isCulled);
        mouse.Click(120, 120);
        // (270, 270) is inside the rectangles of both "partly" and "outside", but in their clipped
        // areas, and "under" starts at y 300, so nothing is logged.
        mouse.Click(270, 270);
        mouse.Click(185, 185);
        mouse.Click(260, 320);
        Assert.Equal(new[] { "inside:click", "partly:click", "under:click" }, Log("click"));
        Assert.NotNull(inside);
    }

    [Fact]
    public void Canvas_groups_that_do_not_block_and_inactive_nodes_let_the_pointer_through()
    {
        Target("under", 0, 0, 400, 400);
        var top = Target("top", 100, 100, 100, 100);
        Start();
        mouse.Click(150, 150);
        top.node.AddComponent<AlphaGroup>().blocksPointer = false;
        mouse.Click(150, 150);
        // Blocking is restored first, so the third click gets through only because the node is
        // inactive.
        top.GetComponent<AlphaGroup>()!.blocksPointer = true;
        top.node.SetActive(false);
        mouse.Click(150, 150);
        Assert.Equal(new[] { "top:click", "under:click", "under:click" }, Log("click"));
    }

    [Fact]
    public void A_canvas_with_a_higher_sorting_order_is_on_top()
    {
        var front = Ui.Canvas("front");
        front.sortingOrder = 5;
        Target("front-item", 100, 100, 100, 100, front);
        // Added last at the same place, yet it loses: the canvas order outranks the order of
        // creation.
        Target("back-item", 100, 100, 100, 100);
        Start();
        mouse.Click(150, 150);
        Assert.Equal(new[] { "front-item:click" }, Log("click"));
    }

    [Fact]
    public void Touches_press_and_click_with_their_finger_id_and_say_they_are_over_the_interface()
    {
        var a = Target("a", 100, 100, 100, 100);
        Start();
        Input.SetTouch(7, new Vector2(150, 150), true);
        runner.Step();
        Assert.True(events.IsPointerOverNode(7));
        Assert.False(events.IsPointerOverNode(3));
        Input.SetTouch(7, new Vector2(150, 150), false);
        runner.Step();
        // Lifting the finger also ends its hover, so "exit" follows the click, and the finger no
        // longer counts as over a node.
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:click", "a:exit" }, Log());
        Assert.All(a.seen, e => Assert.Equal(7, e.pointerId));
        Assert.False(events.IsPointerOverNode(7));
    }

    [Fact]
    public void Without_a_touch_screen_the_mouse_answers_for_finger_zero()
    {
        Target("a", 100, 100, 100, 100);
        Start();
        mouse.MoveTo(150, 150);
        Assert.True(events.IsPointerOverNode());
        Assert.True(events.IsPointerOverNode(0));
        mouse.MoveTo(50, 50);
        Assert.False(events.IsPointerOverNode(0));
    }

    [Fact]
    public void The_wheel_scrolls_the_node_under_the_mouse()
    {
        Target("a", 100, 100, 100, 100);
        Start();
        Input.SetMousePosition(150, 150);
        Input.AddScroll(new Vector2(0, 1));
        runner.Step();
        Assert.Equal(new[] { "a:scroll" }, Log("scroll"));
    }

    [Fact]
    public void A_press_elsewhere_deselects_the_selected_widget()
    {
        var button = Ui.Add<Image>(canvas, "button", 100, 100, 100, 40).node.AddComponent<Button>();
        Target("other", 300, 300, 100, 100);
        runner.Step();
        mouse.Click(120, 120);
        Assert.Same(button.node, events.selectedNode);
        // "other" has a Spy but no selectable widget, so pressing it leaves nothing selected.
        mouse.Click(350, 350);
        Assert.Null(events.selectedNode);
    }

    [Fact]
    public void A_node_scaled_flat_is_hit_where_it_is_drawn()
    {
        var a = Target("a", 100, 100, 100, 100);
        // A zero z scale makes the full matrix impossible to invert, yet hits must still work.
        // Scaled by 1.5 from its lower left corner, the node spans 100 to 250: 240 hits, while 260
        // and 90 miss.
        a.transform.localScale = new Vector3(1.5f, 1.5f, 0f);
        Start();
        mouse.Click(240, 240);
        mouse.Click(260, 260);
        mouse.Click(90, 90);
        Assert.Equal(new[] { "a:click" }, Log("click"));
    }

    [Fact]
    public void Quick_clicks_on_the_same_node_count_up()
    {
        var a = Target("a", 100, 100, 100, 100);
        Start();
        mouse.Click(150, 150);
        mouse.Click(150, 150);
        Assert.Equal(2, a.seen[^1].clickCount);
        // A pause of one second breaks the series, so the next click counts from 1 again.
        runner.RunFor(1);
        mouse.Click(150, 150);
        Assert.Equal(1, a.seen[^1].clickCount);
    }
}
