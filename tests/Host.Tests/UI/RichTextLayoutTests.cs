/*
 * Checks how UIText lays text out: line breaks, alignment, wrapping, truncation, symbol matching
 * and the symbol copies made under the text's node. Most tests build a text through Pass, which
 * runs ProcessText at once, and then read lineList, textures and the measured sizes without
 * drawing a frame. Tests of the mesh or of the copied symbols step the runner instead, because
 * those come with later frames. Expected positions follow from a font size of 24 in a rectangle
 * 600 wide and 200 high, with y growing upwards from its bottom edge, unless a test passes other
 * sizes.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class RichTextLayoutTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, and field initialisers run in
    /// textual order, so the runner exists before the canvas is made.
    /// </summary>
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Canvas canvas = Ui.Canvas();

    /// <summary>
    /// The table and the setup are applied before ProcessText, so the single pass sees them; a
    /// property changed on the returned text shows in its lines only after another pass.
    /// </summary>
    UIText Pass(string text, float w = 600, float h = 200, UITextAltas? table = null, Action<UIText>? setup = null)
    {
        var t = RichText.Make(canvas, text, w, h);
        t.altas = table;
        setup?.Invoke(t);
        t.ProcessText();
        return t;
    }

    /// <summary>
    /// The size 24 has to stay equal to the font size of the texts under test, or the expected pen
    /// positions drift from the laid out ones.
    /// </summary>
    static int Adv(string s) => RichText.Advance(s, 24);

    /// <summary>
    /// The pen starts at 0 and each glyph's x is the summed advance of the text before it. The
    /// baseline is 200 - 24 = 176. The quad's corners add the glyph's own min and max offsets to
    /// that pen point, with vertex 0 at the bottom left and vertex 2 at the top right.
    /// </summary>
    [Fact]
    public void Glyphs_sit_on_a_baseline_one_font_size_below_the_top_at_their_pen_positions()
    {
        var t = Pass("aW中");
        var g = RichText.Glyphs(t);
        Assert.Equal([0f, Adv("a"), Adv("aW")], g.Select(o => o.x));
        Assert.All(g, o => Assert.Equal(176f, o.y));
        var zhong = RichText.Info('中', 24);
        Assert.Equal(new Vector3(Adv("aW") + zhong.minX, 176 + zhong.minY), g[2].verts[0].position);
        Assert.Equal(new Vector3(Adv("aW") + zhong.maxX, 176 + zhong.maxY), g[2].verts[2].position);
        Assert.Equal(zhong.uvBottomLeft, g[2].verts[0].uv0);
        Assert.Equal(zhong.uvTopRight, g[2].verts[2].uv0);
        Assert.Equal(zhong.glyphWidth, g[2].width);
        Assert.Equal(zhong.glyphHeight, g[2].height);
    }

    /// <summary>
    /// The step is font size times spacing: 176 - 24 = 152 for 1, and 176 - 36 = 140 for 1.5. A tab
    /// breaks the line just as a line feed does, and neither leaves an item in a line.
    /// </summary>
    [Theory]
    [InlineData("a\nb", 1f, 152f)]
    [InlineData("a\tb", 1f, 152f)]
    [InlineData("a\nb", 1.5f, 140f)]
    public void A_line_feed_or_tab_starts_the_next_line_one_line_step_lower(string text, float spacing, float second)
    {
        var t = Pass(text, setup: t => t.lineSpacing = spacing);
        Assert.Equal(2, t.lineList.Count);
        Assert.Equal(second, t.lineList[1][0].y);
        Assert.Equal(0f, t.lineList[1][0].x);
    }

    /// <summary>
    /// The symbol is 40 high against a font size of 24, so its line gets an extra offset of 40 - 24
    /// = 16. The first baseline is then 200 - 24 - 16 = 160, the second 24 lower at 136, and the
    /// total height 24 + 16 + 24 = 64.
    /// </summary>
    [Fact]
    public void A_tall_symbol_drops_its_whole_line_and_every_later_line()
    {
        var table = RichText.Table(("#big", 30, 40));
        var t = Pass("a#bigb\nc", table: table);
        var first = t.lineList[0];
        Assert.Equal(3, first.Count);
        Assert.All(first, o => Assert.Equal(16f, o.yOffset));
        Assert.All(first, o => Assert.Equal(200 - 24 - 16, o.y));
        Assert.Equal(200 - 24 - 24 - 16, t.lineList[1][0].y);
        Assert.Equal(64f, t.height);

        var symbol = Assert.Single(t.textures);
        Assert.False(symbol.font);
        // A symbol carries the index of the last character of its name: "#big" fills places 1 to 4
        // of the text. A glyph carries the index of its own character.
        Assert.Equal(4, symbol.index);
        Assert.Equal((Adv("a"), 30f, 40f), (symbol.x, symbol.width, symbol.height));
        Assert.Equal(Adv("a") + 30, first[2].x);
        Assert.Same(table._altas[0].node, symbol.templateNode);
    }

    /// <summary>
    /// Each line is shifted by the space it leaves free in the width of 200: (200 - 100) / 2 = 50
    /// and (200 - 60) / 2 = 70 when centred, 100 and 140 when right aligned. Symbols exactly 24
    /// high are used so that no line gets an extra offset.
    /// </summary>
    [Fact]
    public void Lines_are_aligned_by_their_own_width_and_the_block_by_its_height()
    {
        var table = RichText.Table(("A", 100, 24), ("B", 60, 24));
        var centre = Pass("A\nB", w: 200, table: table, setup: t => t.alignment = TextAnchor.UpperCenter);
        Assert.Equal([50f, 70f], centre.textures.Select(o => o.x));

        var right = Pass("A\nB", w: 200, table: table, setup: t => t.alignment = TextAnchor.LowerRight);
        Assert.Equal([100f, 140f], right.textures.Select(o => o.x));
        // The block of height 48 sits on the bottom edge: baselines at 48 - 24 and 0.
        Assert.Equal([24f, 0f], right.textures.Select(o => o.y));

        // One line of 24 centred in a height of 200 has its top at 100 + 12 = 112, and its
        // baseline one font size lower at 88.
        var middle = Pass("A", w: 200, table: table, setup: t => t.alignment = TextAnchor.MiddleLeft);
        Assert.Equal(100f + 12f - 24f, middle.textures[0].y);
    }

    /// <summary>
    /// Positions are relative to the pivot, so a centred pivot in a 300 by 100 rectangle puts the
    /// left edge at -150 and the top at 50. The first glyph still starts in the top left corner, at
    /// -150 and 50 - 24 = 26.
    /// </summary>
    [Fact]
    public void The_pivot_and_the_rectangles_place_do_not_change_where_lines_start_in_it()
    {
        var t = RichText.Make(canvas, "ab", 300, 100);
        Ui.Rect(t.node).pivot = new Vector2(0.5f, 0.5f);
        t.ProcessText();
        var a = RichText.Glyphs(t)[0];
        Assert.Equal((-150f, 50f - 24f), (a.x, a.y));
    }

    /// <summary>
    /// The width holds three letters and half a unit to spare. The space is not dropped at the
    /// break: it opens the second line and uses up room there, which leaves place for only two
    /// letters and pushes the last two to a third line.
    /// </summary>
    [Fact]
    public void Wrapping_breaks_before_any_character_that_does_not_fit_and_spaces_are_nothing_special()
    {
        var t = Pass("aaa aaaa", w: Adv("aaa") + 0.5f);
        Assert.Equal(["aaa", " aa", "aa"], t.lineList.Select(l => new string(l.Select(o => t.text[o.index]).ToArray())));
        Assert.Equal([176f, 152f, 128f], t.lineList.Select(l => l[0].y));
    }

    /// <summary>
    /// The break is made before an item that does not fit, even when the line holds nothing yet. At
    /// width 5 the "a" therefore closes an empty line, stands alone on the second, and "b" goes to
    /// the third. Code that walks lineList has to cope with a line of no items.
    /// </summary>
    [Fact]
    public void An_item_wider_than_the_rectangle_closes_an_empty_line_before_it()
    {
        var t = Pass("ab", w: 5);
        Assert.Equal([0, 1, 1], t.lineList.Select(l => l.Count));
        Assert.Equal(5f, t.width);
        Assert.Equal(5f, t.renderWidth);
    }

    /// <summary>
    /// A line is checked when it ends, at a break or at the end of the text, and is dropped with
    /// all that follows if the height so far exceeds the rectangle. At 60 the third line would need
    /// 72, so "ab" stays with 48. At 20 not even the first line fits: nothing is drawn, yet the
    /// height remains one line, 24.
    /// </summary>
    [Theory]
    [InlineData(60, "ab", 48f)]
    [InlineData(30, "a", 24f)]
    [InlineData(20, "", 24f)]
    public void Truncation_stops_at_the_first_break_whose_line_would_not_fit(float h, string drawn, float height)
    {
        var t = Pass("a\nb\nc", h: h);
        Assert.Equal(drawn, RichText.Drawn(t));
        Assert.Equal(height, t.height);
    }

    [Fact]
    public void Without_truncation_every_line_is_kept()
    {
        var t = Pass("a\nb\nc", h: 20, setup: t => t.verticalOverflow = VerticalWrapMode.Overflow);
        Assert.Equal("abc", RichText.Drawn(t));
        Assert.Equal(72f, t.height);
    }

    /// <summary>
    /// An empty text still measures one line high. A trailing line feed adds 24 to the height but
    /// no entry to lineList, and the empty last line makes renderWidth 0. With Overflow the widths
    /// are those of the last line, not of the longest: "abcdef\nab" gives Adv("ab"). With Wrap,
    /// width is the rectangle's, and renderWidth becomes so too once lineList holds two lines.
    /// </summary>
    public static TheoryData<string, HorizontalWrapMode, int, float, float, float> MeasureCases => new()
    {
        // text, mode, lines, width, renderWidth, height
        { "", HorizontalWrapMode.Wrap, 0, 600, 0, 24 },
        { "", HorizontalWrapMode.Overflow, 0, 0, 0, 24 },
        { "abc", HorizontalWrapMode.Wrap, 1, 600, Adv("abc"), 24 },
        { "abc", HorizontalWrapMode.Overflow, 1, Adv("abc"), Adv("abc"), 24 },
        { "abc\n", HorizontalWrapMode.Wrap, 1, 600, 0, 48 },
        { "abcdef\nab", HorizontalWrapMode.Overflow, 2, Adv("ab"), Adv("ab"), 48 },
        { "abcdef\nab", HorizontalWrapMode.Wrap, 2, 600, 600, 48 },
    };

    [Theory]
    [MemberData(nameof(MeasureCases))]
    public void The_pass_measures_the_text(string text, HorizontalWrapMode mode, int lines, float width, float renderWidth, float height)
    {
        var t = Pass(text, setup: t => t.horizontalOverflow = mode);
        Assert.Equal(lines, t.lineList.Count);
        Assert.Equal((width, renderWidth, height), (t.width, t.renderWidth, t.height));
        Assert.Equal((width, height, height), (t.preferredWidth, t.preferredHeight, t.renderHeight));
    }

    /// <summary>
    /// At place 0 both "ab" and "abc" match, and the earlier table entry wins although the other is
    /// longer. That leaves the "c" at place 2 to match its own entry. The empty name matches
    /// nothing; otherwise it would match at any place without moving on.
    /// </summary>
    [Fact]
    public void Symbols_are_matched_in_table_order_and_the_first_name_wins()
    {
        var table = RichText.Table(("ab", 10, 10), ("abc", 20, 10), ("", 5, 5), ("c", 7, 7));
        var t = Pass("abcxab", table: table);
        Assert.Equal([(false, 1), (false, 2), (true, 3), (false, 5)], RichText.Objects(t).Select(o => (o.font, o.index)));
        Assert.Equal(["ab", "c", "ab"], t.textures.Select(o => o.templateNode!.name));
    }

    /// <summary>
    /// Drawn returns glyph characters only, so a matched symbol is absent from it: "ab[end]ab"
    /// gives one symbol and then a plain "ab". Turning rich text off disables symbols along with
    /// tags. A text that ends partway through a name, as "a" does for "ab", is drawn as characters.
    /// </summary>
    [Fact]
    public void Without_a_usable_symbol_table_or_after_the_end_tag_names_are_plain_characters()
    {
        var table = RichText.Table(("ab", 10, 10));
        Assert.Equal("abab", RichText.Drawn(Pass("abab")));
        Assert.Equal("ab", RichText.Drawn(Pass("ab[end]ab", table: table)));
        Assert.Equal("ab[end]ab", RichText.Drawn(Pass("ab[end]ab", table: table, setup: t => t.supportRichText = false)));
        Assert.Equal("a", RichText.Drawn(Pass("a", table: table)));
        Assert.Single(Pass("ab[end]ab", table: table).textures);
    }

    [Fact]
    public void A_symbol_whose_template_is_gone_draws_its_first_character_and_skips_the_rest_of_its_name()
    {
        var table = RichText.Table(("ab", 10, 10), ("xy", 10, 10));
        // Reads the names while the template still exists, so that "ab" goes on matching after the
        // node is destroyed. The match then yields no node: "a" is drawn as a glyph, "b" is
        // skipped, and the next character looked at is the one at place 2.
        table.GetMatchNames();
        EngineObject.DestroyAtOnce(table._altas[0].node);
        var t = Pass("abxyab", table: table);
        Assert.Equal([(true, 0), (false, 3), (true, 4)], RichText.Objects(t).Select(o => (o.font, o.index)));
        Assert.Equal("aa", RichText.Drawn(t));
    }

    /// <summary>
    /// The first step fills the mesh and the second makes the copies, in text order and at the
    /// positions held in textures. A test or caller that counts children after one step finds none.
    /// </summary>
    [Fact]
    public void Copies_of_the_symbols_become_children_of_the_text_a_frame_after_its_mesh_fill()
    {
        var table = RichText.Table(("#s", 20, 30), ("#t", 10, 10));
        var t = RichText.Make(canvas, "a#s\nb#t#s", h: 300);
        t.altas = table;
        runner.Step();
        Assert.Equal(0, t.transform.childCount);
        runner.Step();

        var children = Enumerable.Range(0, t.transform.childCount).Select(i => t.transform.GetChild(i)).ToList();
        Assert.Equal(["#s", "#t", "#s"], children.Select(c => c.node.name.Replace("(Clone)", "")));
        Assert.All(children, c => Assert.True(c.node.activeLocal));
        Assert.Equal(t.textures.Select(o => new Vector3(o.x, o.y)), children.Select(c => c.localPosition));

        // A pass that a script runs moves nothing until the next fill.
        t.text = "#t";
        // This pass replaces textures at once while the three old copies stay. The copies are
        // exchanged only by the two steps below, one for the fill and one for the copying.
        t.ProcessText();
        Assert.Equal(3, t.transform.childCount);
        runner.Step();
        runner.Step();
        Assert.Equal(1, t.transform.childCount);
        Assert.Equal("#t(Clone)", t.transform.GetChild(0).node.name);
    }

    /// <summary>
    /// Deactivating the node leaves its children in place, while disabling the component removes
    /// them.
    /// </summary>
    [Fact]
    public void Switching_the_text_off_takes_its_symbols_away_but_deactivating_the_node_keeps_them()
    {
        var t = RichText.Make(canvas, "#s#s");
        t.altas = RichText.Table(("#s", 20, 20));
        runner.RunFrames(2);
        Assert.Equal(2, t.transform.childCount);

        t.node.SetActive(false);
        runner.Step();
        Assert.Equal(2, t.transform.childCount);

        // Switched off while its symbol copies are still to be made.
        t.node.SetActive(true);
        runner.Step();
        // Confirms that the copying is still pending, so that disabling the text here also covers
        // the case where a delayed LateProcess could bring the symbols back.
        Assert.True(t.IsInvoking(nameof(UIText.LateProcess)));
        t.enabled = false;
        runner.Step();
        Assert.Equal(0, t.transform.childCount);
    }

    [Fact]
    public void Text_of_a_hundred_thousand_characters_with_markup_and_symbols_lays_out_and_fills()
    {
        var sb = new System.Text.StringBuilder();
        while (sb.Length < 100_000) sb.Append("[ff0000]红[-][b]bold[/b] #s [url=x:1]link[/url] [FF88GG] [u]u[/u]\n");
        // One repetition is 65 characters long, so the cut falls 30 characters into the 1539th,
        // inside its "[url=x:1]". The text thus ends in an unfinished tag.
        var text = sb.ToString(0, 100_000);
        var table = RichText.Table(("#s", 24, 30));

        var wrapped = RichText.Make(canvas, text, 600, 300);
        wrapped.altas = table;
        var open = RichText.Make(canvas, text, 600, 300);
        open.altas = table;
        open.horizontalOverflow = HorizontalWrapMode.Overflow;
        open.verticalOverflow = VerticalWrapMode.Overflow;
        runner.RunFrames(2);

        Assert.InRange(wrapped.lineList.Count, 5, 12);
        int breaks = text.Count(c => c == '\n');
        // A last line without a closing line feed adds one entry to the number of breaks, hence
        // the range.
        Assert.InRange(open.lineList.Count, breaks, breaks + 1);
        // Each glyph has a quad of four vertices, and a glyph with an underline or strike has four
        // more.
        Assert.Equal(RichText.Glyphs(open).Count * 4 + RichText.Glyphs(open).Count(g => g.effects != null) * 4, open.meshVertCount);
        Assert.Equal(open.textures.Count, open.transform.childCount);
    }

    [Fact]
    public void A_fill_during_which_the_font_texture_grows_leaves_no_glyph_pointing_at_an_old_place()
    {
        // A font of its own starts without the glyphs other tests have loaded, so 400 new
        // characters at size 40 make its texture grow in the middle of the fill. Growing changes
        // texture coordinates, so quads built earlier in the same fill have to be renewed.
        var font = Font.LoadFromFile(Font.DefaultFontPath);
        var text = new string(Enumerable.Range(0x4E00, 400).Select(c => (char)c).ToArray());
        var t = RichText.Make(canvas, text, 1200, 700);
        t.font = font;
        t.fontSize = 40;
        runner.Step();

        Assert.True(font.texture.width > 256, "the texture did not grow");
        foreach (var g in RichText.Glyphs(t))
        {
            font.GetGlyphInfo(t.text[g.index], out var info, 40);
            Assert.Equal(info.uvBottomLeft, g.verts[0].uv0);
        }
        // No glyph here has an effect quad, so every fourth vertex is the first corner of a glyph.
        // The count is capped because meshVerts can be longer than the part in use.
        Assert.Equal(RichText.Glyphs(t).Select(g => g.verts[0].uv0), t.meshVerts.Where((_, i) => i % 4 == 0).Take(RichText.Glyphs(t).Count).Select(v => v.uv0));
        EngineObject.DestroyAtOnce(font);
    }
}
