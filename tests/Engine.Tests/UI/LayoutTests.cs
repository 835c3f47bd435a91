/*
 * Checks how column, row and grid groups place their children, how a sizer follows its text, and
 * which component's preferred size wins. Tests build a group under a shared canvas, add children
 * through Child and step the runner, because layout is applied during the frame. InParent then
 * turns the result into coordinates from the parent's lower left corner, so expected rectangles
 * can be worked out by hand. The priority test asks LayoutMath directly and needs no step.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class LayoutTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();

    /// <summary>
    /// Creates a child carrying size hints. A value left at -1 means no hint, so such a child takes
    /// no share of surplus width in the row test.
    /// </summary>
    static UIRectangle Child(Component parent, string name, float prefW = -1, float prefH = -1, float flexW = -1)
    {
        var go = new SceneNode(name, typeof(UIRectangle));
        go.transform.SetParent(parent.transform, false);
        var le = go.AddComponent<LayoutHints>();
        le.preferredWidth = prefW;
        le.preferredHeight = prefH;
        le.flexibleWidth = flexW;
        return (UIRectangle)go.transform;
    }

    /// <summary>
    /// A local position is relative to the parent's pivot, so subtracting rect.min moves the origin
    /// to the parent's corner, and adding r.x and r.y goes from the child's pivot to its own
    /// corner. With centred pivots, a 180-wide child at local x 0 in a 200-wide parent gives 0 +
    /// 100 - 90 = 10. The parent must be a UIRectangle, and scale and rotation are not considered.
    /// </summary>
    static Rect InParent(UIRectangle rt)
    {
        var p = (UIRectangle)rt.parent!;
        var r = rt.rect;
        var pos = (Vector2)rt.localPosition - p.rect.min;
        return new Rect(pos.x + r.x, pos.y + r.y, r.width, r.height);
    }

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var group = Ui.Add<ColumnLayout>(canvas, "group", 0, 0, 200, 300);
        group.padding = new RectOffset(10, 10, 20, 0);
        group.spacing = 5;
        // With this off, the children keep their preferred heights and the remaining 175 units
        // stay empty below them.
        group.childForceExpandHeight = false;
        var a = Child(group, "a", prefH: 40);
        var b = Child(group, "b", prefH: 60);
        runner.Step();
        // The width is 200 less 10 on either side. From the top, a starts at 300 - 20 - 40 = 240
        // and b at 240 - 5 - 60 = 175.
        Assert.Equal(new Rect(10, 240, 180, 40), InParent(a));
        Assert.Equal(new Rect(10, 175, 180, 60), InParent(b));
        Assert.Equal(20 + 40 + 5 + 60, group.preferredHeight);
    }

    [Fact]
    public void A_horizontal_group_shares_the_surplus_by_flexible_width()
    {
        var group = Ui.Add<RowLayout>(canvas, "group", 0, 0, 400, 50);
        group.childForceExpandWidth = false;
        var a = Child(group, "a", prefW: 100);
        var b = Child(group, "b", prefW: 100, flexW: 1);
        var c = Child(group, "c", prefW: 50, flexW: 3);
        runner.Step();
        // 150 left over, shared 1 : 3.
        Assert.Equal(100f, a.rect.width, 3);
        // A quarter of the surplus, 37.5, goes to b and the other 112.5 to c, which therefore
        // begins at 100 + 137.5 = 237.5.
        Assert.Equal(137.5f, b.rect.width, 3);
        Assert.Equal(162.5f, c.rect.width, 3);
        Assert.Equal(237.5f, InParent(c).x, 3);
    }

    [Fact]
    public void A_child_added_or_hidden_later_is_laid_out_at_the_end_of_the_frame()
    {
        var group = Ui.Add<ColumnLayout>(canvas, "group", 0, 0, 100, 300);
        group.childForceExpandHeight = false;
        var a = Child(group, "a", prefH: 50);
        runner.Step();
        var b = Child(group, "b", prefH: 50);
        runner.Step();
        Assert.Equal(200f, InParent(b).y, 3);
        // Hiding a must free its space, so b moves up from 200 to 300 - 50 = 250.
        a.node.SetActive(false);
        runner.Step();
        Assert.Equal(250f, InParent(b).y, 3);
    }

    [Fact]
    public void A_grid_fills_rows_from_the_upper_left_and_can_fix_its_columns()
    {
        var grid = Ui.Add<GridLayout>(canvas, "grid", 0, 0, 250, 300);
        grid.cellSize = new Vector2(50, 40);
        grid.spacing = new Vector2(10, 5);
        var cells = Enumerable.Range(0, 5).Select(i => Child(grid, "c" + i)).ToArray();
        runner.Step();
        // 250 wide fits four columns of 50 with 10 between them.
        Assert.Equal(new Rect(0, 260, 50, 40), InParent(cells[0]));
        // Columns repeat every 60 units, putting the fourth at 180; a fifth would need 290 of the
        // 250 available, so that cell wraps to y 260 - 45 = 215.
        Assert.Equal(new Rect(180, 260, 50, 40), InParent(cells[3]));
        Assert.Equal(new Rect(0, 215, 50, 40), InParent(cells[4]));

        grid.constraint = GridLayout.Constraint.FixedColumnCount;
        grid.constraintCount = 2;
        grid.startCorner = GridLayout.Corner.UpperRight;
        runner.Step();
        // Starting from the right swaps the order within the row, but the 110-wide block of two
        // columns stays at the group's left edge, so the first cell is at 60 rather than 200.
        Assert.Equal(new Rect(60, 260, 50, 40), InParent(cells[0]));
        Assert.Equal(new Rect(0, 260, 50, 40), InParent(cells[1]));
        // Five cells in two columns need three rows, the last one half full.
        Assert.Equal(3 * 40 + 2 * 5, grid.preferredHeight);
    }

    [Fact]
    public void A_content_size_fitter_sizes_a_text_to_its_preferred_size_and_follows_its_changes()
    {
        var text = Ui.Add<Text>(canvas, "text", 0, 0, 10, 10);
        text.font = Font.defaultFont;
        text.fontSize = 20;
        // Without wrapping, the preferred width is that of the whole line, and the height stays at
        // one line despite the initial width of 10.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "short";
        var fitter = text.node.AddComponent<ContentSizer>();
        fitter.horizontalFit = ContentSizer.FitMode.PreferredSize;
        fitter.verticalFit = ContentSizer.FitMode.PreferredSize;
        runner.Step();
        float shortWidth = text.rectTransform.rect.width;
        Assert.Equal(text.preferredWidth, shortWidth, 3);
        Assert.Equal(Font.defaultFont.LineHeight(20), text.rectTransform.rect.height, 3);

        text.text = "a good deal longer";
        runner.Step();
        Assert.True(text.rectTransform.rect.width > shortWidth * 2);
    }

    [Fact]
    public void The_highest_priority_layout_element_decides()
    {
        var image = Ui.Add<Image>(canvas, "image", 0, 0, 10, 10);
        image.sprite = Sprite.Create(Ui.Texture(64, 32), new Rect(0, 0, 64, 32), Vector2.zero);
        Assert.Equal(64f, LayoutMath.GetPreferredWidth(image.rectTransform));
        var le = image.node.AddComponent<LayoutHints>();
        le.preferredWidth = 10;
        Assert.Equal(10f, LayoutMath.GetPreferredWidth(image.rectTransform));
        // The hints set a width alone, so the height still comes from the sprite: priority is
        // settled separately for each dimension.
        Assert.Equal(32f, LayoutMath.GetPreferredHeight(image.rectTransform));
        // An element that ignores layout drops out; the image still speaks for itself.
        le.ignoreLayout = true;
        Assert.Equal(64f, LayoutMath.GetPreferredWidth(image.rectTransform));
    }
}
