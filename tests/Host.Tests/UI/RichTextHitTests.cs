/*
 * Checks the way from a point to a character of a rich text and on to the link around it.
 * GetExactCharacterIndex takes a point local to the text, while GetUrlAtPosition takes a screen
 * point; both read the layout of the last text pass, so ProcessText or a frame must come first.
 * Character indices count positions in the source text, tags included. The last tests send real
 * clicks through UITextUrl.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class RichTextHitTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Canvas canvas = Ui.Canvas();

    UIText Laid(string text)
    {
        var t = RichText.Make(canvas, text, x: 100, y: 100);
        t.ProcessText();
        return t;
    }

    /// <summary>A screen point just inside the box of the first glyph drawn for the character at <paramref name="index"/>.</summary>
    static Vector2 OnGlyph(UIText t, int index)
    {
        var g = RichText.Glyphs(t).First(o => o.index == index);
        // One unit in from the box's corner avoids its edge. The world point serves as the screen
        // point, which holds on the overlay canvas but not on a camera canvas.
        return (Vector2)t.transform.TransformPoint(new Vector3(g.x + 1, g.y + 1));
    }

    [Fact]
    public void A_local_point_finds_the_glyph_or_symbol_whose_box_holds_it_bounds_included()
    {
        var t = RichText.Make(canvas, "ab#s");
        // The symbol table must be set before the text pass, or "#s" would not be laid out as a 20
        // × 30 symbol.
        t.altas = RichText.Table(("#s", 20, 30));
        t.ProcessText();
        var a = RichText.Glyphs(t)[0];
        var b = RichText.Glyphs(t)[1];
        var s = t.textures[0];
        Assert.Equal(0, t.GetExactCharacterIndex(new Vector2(a.x, a.y)));
        Assert.Equal(0, t.GetExactCharacterIndex(new Vector2(a.x + a.width, a.y + a.height)));
        Assert.Equal(1, t.GetExactCharacterIndex(new Vector2(b.x + 1, b.y + b.height / 2)));
        // A symbol reports the index of its last character: "#s" takes up 2 and 3, so the answer
        // is 3.
        Assert.Equal(3, t.GetExactCharacterIndex(new Vector2(s.x + 19, s.y + 29)));
        // Below the baseline and beyond the last item nothing is hit.
        Assert.Equal(-1, t.GetExactCharacterIndex(new Vector2(a.x + 1, a.y - 1)));
        Assert.Equal(-1, t.GetExactCharacterIndex(new Vector2(s.x + 21, s.y + 1)));
    }

    /// <summary>
    /// "[url=a]" takes up 0 to 6, so x is at 7, y at 8 and, after the six characters of "[/url]", z
    /// at 15. A link that is never closed runs to the end of the text, and colour tags inside a
    /// link do not break it.
    /// </summary>
    public static TheoryData<string, int, string?> LinkCases => new()
    {
        // text, index of the clicked character, link target
        { "[url=a]xy[/url]z", 7, "a" },
        { "[url=a]xy[/url]z", 8, "a" },
        { "[url=a]xy[/url]z", 15, null },
        { "plain [url=a]b[/url]", 0, null },
        { "[url=a]x", 7, "a" },
        { "[url=a]x[/url]m[url=b]y[/url]", 14, null },
        { "[url=a]x[/url]m[url=b]y[/url]", 22, "b" },
        { "[url=item:42][ff0000]剑[-][/url]", 21, "item:42" },
    };

    [Theory]
    [MemberData(nameof(LinkCases))]
    public void A_screen_point_on_a_glyph_finds_the_link_it_lies_in(string text, int index, string? target)
    {
        var t = Laid(text);
        Assert.Equal(target, t.GetUrlAtPosition(OnGlyph(t, index)));
    }

    [Fact]
    public void Points_off_the_text_and_empty_texts_find_no_link()
    {
        var t = Laid("[url=a]xy[/url]");
        Assert.Null(t.GetUrlAtPosition(new Vector2(5000, 5000)));
        Assert.Null(t.GetUrlAtPosition(new Vector2(-1, -1)));
        t.text = "";
        // The pass must run again after the text is emptied, since hits are looked up in the
        // laid-out lines. The point below is inside the text's rectangle, near its top left.
        t.ProcessText();
        Assert.Null(t.GetUrlAtPosition(new Vector2(101, 277)));
    }

    [Fact]
    public void A_text_on_a_camera_canvas_is_hit_through_that_camera()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        var cameraCanvas = Ui.Canvas("camera canvas");
        cameraCanvas.renderMode = RenderMode.ScreenSpaceCamera;
        cameraCanvas.worldCamera = cam;
        var t = RichText.Make(cameraCanvas, "[url=a]xy[/url]", x: 100, y: 100);
        runner.Step();

        var g = RichText.Glyphs(t)[0];
        // On a camera canvas world and screen points differ, so the glyph's place is projected
        // through the camera to get the point to hit.
        var screen = UIRectangleUtility.WorldToScreenPoint(cam, t.transform.TransformPoint(new Vector3(g.x + 1, g.y + 1)));
        Assert.Equal("a", t.GetUrlAtPosition(screen));
    }

    [Fact]
    public void A_click_on_a_link_calls_back_with_its_target_and_a_click_elsewhere_calls_nothing()
    {
        Ui.UIEventRouter();
        var pointer = new Pointer(runner);
        var t = RichText.Make(canvas, "go [url=map:3]there[/url] now", x: 100, y: 100);
        var url = t.node.AddComponent<UITextUrl>();
        // The component picks up the text on its own node as it is added, before any frame runs.
        Assert.Same(t, url.target);
        var clicked = new List<string>();
        url.onUrlClick = clicked.Add;
        runner.Step();

        // "go " and "[url=map:3]" fill 0 to 13, so index 15 is the h of "there"; index 0 below is
        // the g outside the link.
        var on = OnGlyph(t, 15);
        pointer.Click(on.x, on.y);
        var off = OnGlyph(t, 0);
        pointer.Click(off.x, off.y);
        Assert.Equal(["map:3"], clicked);
    }

    [Fact]
    public void A_link_component_without_a_text_ignores_clicks()
    {
        Ui.UIEventRouter();
        var node = Ui.Button(canvas, "plain", 0, 0, 100, 100);
        var url = node.AddComponent<UITextUrl>();
        url.onUrlClick = _ => Assert.Fail("no text, no link");
        runner.Step();
        new Pointer(runner).Click(50, 50);
        Assert.Null(url.target);
    }
}
