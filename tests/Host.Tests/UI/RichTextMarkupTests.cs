/*
 * Checks how UIText reads bracket tags for colour, bold, italic, underline, strike, links and
 * [end], and what they do to the glyphs. Most tests run one layout pass through Pass and compare
 * the drawn characters, vertex colours, styles or effect quads with a table of cases. One test
 * steps a frame to see the order of quads in the mesh. The last two call the static parser and the
 * colour helpers directly, without a text component.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class RichTextMarkupTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Canvas canvas = Ui.Canvas();

    /// <summary>
    /// The width of 1000 keeps these short texts on one line, so that tags alone decide the result.
    /// Style and rich text flag are set before the pass reads them.
    /// </summary>
    UIText Pass(string text, FontStyle style = FontStyle.Normal, bool rich = true)
    {
        var t = RichText.Make(canvas, text, w: 1000);
        t.fontStyle = style;
        t.supportRichText = rich;
        t.ProcessText();
        return t;
    }

    /// <summary>
    /// A tag disappears only if it is recognised as a whole; otherwise its bracket and all that
    /// follows are drawn as they stand. Names are case sensitive, so "[B]" is drawn, while
    /// hexadecimal digits may be of either case. Two, six or eight digits form a tag, five do not.
    /// A link that is never closed swallows the rest of the text, as in "a[url=abc and more", but a
    /// bare "[url=" at the end is drawn. After [end] no tag is read.
    /// </summary>
    public static TheoryData<string, string> DrawnCases => new()
    {
        { "plain", "plain" },
        { "[ff8800]abc[-]def", "abcdef" },
        { "[FF880080]x", "x" },
        { "[ff8800]x[FF880080]y", "xy" },
        { "[FF88GG]x", "[FF88GG]x" },
        { "[FF8800GG]x", "[FF8800GG]x" },
        { "[8F]x", "x" },
        { "[8G]x", "[8G]x" },
        { "[b]x[/b][i]y[/i]", "xy" },
        { "[B]x", "[B]x" },
        { "[u][s]x[/s][/u]", "x" },
        { "[c]x[/c]", "x" },
        { "[sup]2[/sup]", "2" },
        { "[sub]2[/sub]", "2" },
        { "[-]x", "x" },
        { "[url=item:42]sword[/url]", "sword" },
        { "[url=]x", "x" },
        { "[/url]x", "x" },
        { "a[url=abc and more", "a" },
        { "a[end][b]b", "a[b]b" },
        { "[end][ff0000]x", "[ff0000]x" },
        { "a[", "a[" },
        { "[b", "[b" },
        { "x[]", "x[]" },
        { "[url=", "[url=" },
        { "[12345]x", "[12345]x" },
        { "[x]y[/x]", "[x]y[/x]" },
        { "a\tb\nc", "abc" },
        { "中文[b]粗体[/b]Latin", "中文粗体Latin" },
    };

    [Theory]
    [MemberData(nameof(DrawnCases))]
    public void Tags_are_consumed_and_anything_else_is_drawn(string text, string drawn) =>
        Assert.Equal(drawn, RichText.Drawn(Pass(text)));

    /// <summary>
    /// Tab and line feed go on breaking lines when tags are off, so they never become glyphs.
    /// </summary>
    [Fact]
    public void With_rich_text_off_every_character_but_tab_and_line_feed_is_a_glyph()
    {
        Assert.Equal("[b]x", RichText.Drawn(Pass("[b]x", rich: false)));
        Assert.Equal("[url=a]b", RichText.Drawn(Pass("[url=a]b\n", rich: false)));
    }

    /// <summary>
    /// A colour tag pushes and [-] pops, so in the third case "c" returns to red and "d" to the
    /// component's colour. Popping an empty stack changes nothing. [/c] does not pop: "b" stays
    /// blue after it. The refused [FF88GG] pushes nothing, and its eight characters are drawn in
    /// the red already on top.
    /// </summary>
    public static TheoryData<string, string[]> ColourCases => new()
    {
        // The component is white at half alpha (128); six-digit colours take its alpha.
        { "[ff8800]abc[-]def", ["FF880080", "FF880080", "FF880080", "FFFFFF80", "FFFFFF80", "FFFFFF80"] },
        { "[FF880080]x", ["FF880080"] },
        { "[ff0000]a[00FF0040]b[-]c[-]d", ["FF000080", "00FF0040", "FF000080", "FFFFFF80"] },
        { "[-][-]a", ["FFFFFF80"] },
        { "[c][0000ff]a[/c]b", ["0000FF80", "0000FF80"] },
        { "[ff0000][FF88GG]", ["FF000080", "FF000080", "FF000080", "FF000080", "FF000080", "FF000080", "FF000080", "FF000080"] },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void Glyphs_take_the_top_of_the_colour_stack_or_the_components_colour(string text, string[] colours)
    {
        var t = RichText.Make(canvas, text, w: 1000);
        t.color = new Color(1f, 1f, 1f, 128 / 255f);
        t.ProcessText();
        var glyphs = RichText.Glyphs(t);
        // Only the first vertex is compared with the table; the next line extends the result to
        // the whole quad.
        Assert.Equal(colours, glyphs.Select(g => Hex(g.verts[0].color)));
        Assert.All(glyphs, g => Assert.All(g.verts, v => Assert.Equal(g.verts[0].color, v.color)));
    }

    static string Hex(Color32 c) => $"{c.r:X2}{c.g:X2}{c.b:X2}{c.a:X2}";

    /// <summary>
    /// Bold and italic are flags, not counters, so one [/b] ends two [b]. They are added to the
    /// component's own style and closing them never takes that away: an italic component returns to
    /// italic after [/b]. After [end] the five characters "a[b]b" are all drawn in the normal
    /// style.
    /// </summary>
    public static TheoryData<string, FontStyle, FontStyle[]> StyleCases => new()
    {
        { "[b]x[/b]y", FontStyle.Normal, [FontStyle.Bold, FontStyle.Normal] },
        { "[b][b]x[/b]y", FontStyle.Normal, [FontStyle.Bold, FontStyle.Normal] },
        { "[i]x[/i]y", FontStyle.Normal, [FontStyle.Italic, FontStyle.Normal] },
        { "[b][i]x[/b]y[/i]z", FontStyle.Normal, [FontStyle.BoldAndItalic, FontStyle.Italic, FontStyle.Normal] },
        { "[b]x[/b]y", FontStyle.Italic, [FontStyle.BoldAndItalic, FontStyle.Italic] },
        { "[i]x[/i]y", FontStyle.Bold, [FontStyle.BoldAndItalic, FontStyle.Bold] },
        { "[b]x", FontStyle.Bold, [FontStyle.Bold] },
        { "a[end][b]b", FontStyle.Normal, [FontStyle.Normal, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal, FontStyle.Normal] },
    };

    [Theory]
    [MemberData(nameof(StyleCases))]
    public void Bold_and_italic_flags_join_the_components_own_style(string text, FontStyle own, FontStyle[] styles)
    {
        RichText.Warm(text, 24);
        var t = Pass(text, own);
        Assert.Equal(styles, RichText.Glyphs(t).Select(g => RichText.StyleOf(t, g)));
    }

    /// <summary>
    /// When both tags are open the underline mark is used, whichever was opened first, and there is
    /// still only one extra quad.
    /// </summary>
    [Theory]
    [InlineData("[u]x[/u]y", '_')]
    [InlineData("[s]x[/s]y", '-')]
    [InlineData("[u][s]x[/u][/s]y", '_')]
    [InlineData("[s][u]x[/s][/u]y", '_')]
    public void Underline_and_strike_add_a_quad_from_the_mark_glyph_as_wide_as_the_advance(string text, char mark)
    {
        RichText.Warm("xy", 24);
        var t = Pass(text);
        var glyphs = RichText.Glyphs(t);
        var x = glyphs[0];
        Assert.Null(glyphs[1].effects);
        Assert.NotNull(x.effects);

        var m = RichText.Info(mark, 24);
        // All four corners share the point in the middle of the mark glyph, so the quad is filled
        // evenly from inside the mark instead of showing its stretched outline.
        var centre = (m.uvBottomLeft + m.uvTopRight) / 2f;
        Assert.All(x.effects!, v => Assert.Equal(centre, v.uv0));
        Assert.All(x.effects!, v => Assert.Equal(x.verts[0].color, v.color));
        // The quad starts at the pen position plus the mark's own offsets, not those of the
        // letter. It is as wide as the letter's advance, so that marks under neighbouring letters
        // meet, and half as high as the mark glyph.
        float left = x.x + m.minX, bottom = x.y + m.minY;
        Assert.Equal(new Vector3(left, bottom), x.effects![0].position);
        Assert.Equal(new Vector3(left + RichText.Info('x', 24).advance, bottom + m.glyphHeight / 2), x.effects[2].position);
    }

    /// <summary>
    /// The effect quad comes directly after its own glyph, giving a, b, the mark of b, then c: 16
    /// vertices. Code that finds a glyph's vertices by multiplying its place by four is only right
    /// where no earlier glyph has an effect.
    /// </summary>
    [Fact]
    public void The_mesh_has_each_glyph_quad_followed_by_its_effect_quad()
    {
        var t = RichText.Make(canvas, "a[u]b[/u]c");
        runner.Step();
        var mesh = t.meshVerts.Take(t.meshVertCount);
        var glyphs = RichText.Glyphs(t);
        var expected = glyphs[0].verts.Concat(glyphs[1].verts).Concat(glyphs[1].effects!).Concat(glyphs[2].verts);
        Assert.Equal(expected.Select(v => v.position), mesh.Select(v => v.position));
    }

    /// <summary>
    /// The flags, the stack and the index are handed in by reference and carry over from call to
    /// call, so each part below resets the index itself. The tag "[00ff00]" is 8 characters long
    /// and moves the index from 1 to 9; its missing alpha is taken from the given colour, 0.25.
    /// </summary>
    [Fact]
    public void ParseSymbol_moves_the_index_past_one_tag_and_leaves_everything_alone_on_failure()
    {
        var stack = new List<Color>();
        bool end = false, b = false, i = false, u = false, s = false, c = false;
        int sub = 0, at = 1;
        var own = new Color(1, 1, 1, 0.25f);
        Assert.True(UIText.ParseSymbol("x[00ff00]y", ref at, own, ref stack, ref end, ref sub, ref b, ref i, ref u, ref s, ref c));
        Assert.Equal(9, at);
        Assert.Equal([new Color(0f, 1f, 0f, 0.25f)], stack);

        at = 0;
        Assert.True(UIText.ParseSymbol("[sup]", ref at, own, ref stack, ref end, ref sub, ref b, ref i, ref u, ref s, ref c));
        Assert.Equal((5, 2), (at, sub));
        at = 0;
        Assert.True(UIText.ParseSymbol("[/sub]", ref at, own, ref stack, ref end, ref sub, ref b, ref i, ref u, ref s, ref c));
        Assert.Equal((6, 0), (at, sub));

        at = 0;
        // Both refused tags start from index 0 with one colour on the stack, so any partial change
        // would show in the checks that follow. The second has six characters between its
        // brackets, one of them not a digit.
        Assert.False(UIText.ParseSymbol("[zz]", ref at, own, ref stack, ref end, ref sub, ref b, ref i, ref u, ref s, ref c));
        Assert.False(UIText.ParseSymbol("[0g0000]", ref at, own, ref stack, ref end, ref sub, ref b, ref i, ref u, ref s, ref c));
        Assert.Equal(0, at);
        Assert.Single(stack);
        Assert.False(end || b || i || u || s || c);
    }

    [Fact]
    public void The_colour_and_hexadecimal_helpers()
    {
        Assert.True("09afAF".All(UIText.IsHex));
        // These are the direct neighbours of the three digit ranges, such as "/" before "0" and
        // ":" after "9", where a bound that is off by one would show.
        Assert.All("gG/:@`", ch => Assert.False(UIText.IsHex(ch)));
        // HexToDecimal does not reject other characters but returns 15 for them, so input has to
        // be checked with IsHex first.
        Assert.Equal([0, 9, 10, 15, 10, 15, 15, 15], "09afAFgz".Select(UIText.HexToDecimal));

        // The second argument is the place to start reading, here 1 to step over the "#". Six
        // digits carry no alpha, and the result is opaque.
        var c = UIText.ParseColor24("#ff8000", 1);
        Assert.Equal((255, 128, 0, 1f), (Math.Round(c.r * 255), Math.Round(c.g * 255), Math.Round(c.b * 255), c.a));
        Assert.Equal(0x40 * 0.003921569f, UIText.ParseColor32("00000040", 0).a);

        // Red sits in the highest byte and alpha in the lowest, so a red of 128 or more makes the
        // int negative; unchecked lets the constant wrap in the same way.
        Assert.Equal(unchecked((int)0xFF800040), UIText.ColorToInt(new Color(1f, 128 / 255f, 0f, 64 / 255f)));
        // An alpha of 0.5 gives 127.5, which rounds to the even 128, or 0x80.
        Assert.Equal(0x7F000080, UIText.ColorToInt(new Color(127 / 255f, 0f, 0f, 0.5f)));
        // The encoders keep only the low bits that fit their width and pad with zeros on the left:
        // 0x1AB becomes "AB" and 10 becomes "00000A".
        Assert.Equal("AB", UIText.DecimalToHex8(0x1AB));
        Assert.Equal("345678", UIText.DecimalToHex24(0x12345678));
        Assert.Equal("FFFFFFFF", UIText.DecimalToHex32(-1));
        Assert.Equal("00000A", UIText.DecimalToHex24(10));
        Assert.Equal("FF8000", UIText.EncodeColor24(new Color(1f, 128 / 255f, 0f, 0.3f)));
        // 0.3 × 255 is 76.5 in single precision: the half goes to the even 76.
        Assert.Equal("FF80004C", UIText.EncodeColor32(new Color(1f, 128 / 255f, 0f, 0.3f)));
        // Every byte survives parsing and encoding again.
        for (int v = 0; v < 256; v++)
        {
            string hex = v.ToString("X2");
            Assert.Equal(hex + hex + hex + hex, UIText.EncodeColor32(UIText.ParseColor32(hex + hex + hex + hex.ToLowerInvariant(), 0)));
        }
    }
}
