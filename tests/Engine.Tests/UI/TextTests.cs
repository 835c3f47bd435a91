/*
 * Checks text layout by reading back the generated mesh. MakeText creates a text, a runner step
 * fills its mesh, Quads turns each four vertices into one glyph box, and Lines groups those boxes
 * by vertical centre in buckets 8 units high. Expected widths and heights are computed from the
 * font's own metrics, so the tests hold no fixed glyph sizes. After each change to a text, another
 * step must run before its mesh is read.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class TextTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();
    static readonly Font font = Font.defaultFont;

    Text MakeText(string s, float w, float h, int size = 20)
    {
        var t = Ui.Add<Text>(canvas, "text", 0, 0, w, h);
        t.font = font;
        t.fontSize = size;
        t.text = s;
        return t;
    }

    /// <summary>
    /// Glyphs are requested for this size and style before they are looked up, and a character the
    /// font cannot supply adds 0. The sum is the pen's travel, not the width of the visible ink.
    /// </summary>
    static int Advance(string s, int size, FontStyle style = FontStyle.Normal)
    {
        font.RequestCharactersInTexture(s, size, style);
        return s.Sum(c => font.GetGlyphInfo(c, out var i, size, style) ? i.advance : 0);
    }

    /// <summary>Glyph quads of the text as (left, bottom, right, top), in text order.</summary>
    static (float x0, float y0, float x1, float y1)[] Quads(Graphic g) => Ui.Mesh(g).Chunk(4)
        .Select(q => (q.Min(v => v.position.x), q.Min(v => v.position.y), q.Max(v => v.position.x), q.Max(v => v.position.y))).ToArray();

    /// <summary>The quads grouped into lines by their vertical place, top line first.</summary>
    static List<(float x0, float y0, float x1, float y1)[]> Lines(Graphic g) => Quads(g)
        .GroupBy(q => MathF.Round((q.y0 + q.y1) / 2 / 8))
        .OrderByDescending(l => l.Key).Select(l => l.ToArray()).ToList();

    [Fact]
    public void Words_wrap_at_spaces_and_a_word_too_long_for_a_line_breaks_inside()
    {
        int word = Advance("abcd", 20);
        // Room for two words, the space between them and 2 units of slack, so the third word must
        // wrap.
        var t = MakeText("abcd abcd abcd", word * 2 + Advance(" ", 20) + 2, 200);
        runner.Step();
        // Spaces make no quads: two words of four letters, then one.
        Assert.Equal(new[] { 8, 4 }, Lines(t).Select(l => l.Length));
        // The space at the break must not indent the second line.
        Assert.InRange(Lines(t)[1].Min(q => q.x0), 0f, 3f);

        t.text = "abcdefghijabcdefghij";
        // Twenty letters without a space in the width of about eight: the only way to stay inside
        // is to break within the word.
        t.rectTransform.sizeDelta = new Vector2(word * 2, 200);
        runner.Step();
        Assert.True(Lines(t).Count >= 2);
        Assert.All(Quads(t), q => Assert.True(q.x1 <= word * 2 + 3, $"glyph past the edge at {q.x1}"));
    }

    [Fact]
    public void Chinese_breaks_between_any_two_characters()
    {
        int one = Advance("中", 20);
        // Four characters fit, so six split into 4 and 2 although the text has no space.
        var t = MakeText("中文文字测试", one * 4 + 2, 200);
        runner.Step();
        Assert.Equal(new[] { 4, 2 }, Lines(t).Select(l => l.Length));
    }

    [Fact]
    public void Overflow_mode_keeps_one_line_and_reports_its_width()
    {
        var t = MakeText("abcd abcd abcd", 30, 100);
        t.horizontalOverflow = HorizontalWrapMode.Overflow;
        runner.Step();
        Assert.Single(Lines(t));
        // The preferred width counts the spaces too and ignores the box of 30.
        Assert.Equal(Advance("abcd abcd abcd", 20), t.preferredWidth, 2);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Alignment_places_each_line_and_the_block_in_the_rectangle(TextAnchor anchor)
    {
        var t = MakeText("WWWW\nW", 300, 200, 30);
        t.alignment = anchor;
        runner.Step();
        var lines = Lines(t);
        Assert.Equal(2, lines.Count);
        // The enum is read as rows of three columns: value 4 gives column 1 and row 1, the middle
        // centre.
        int column = (int)anchor % 3, row = (int)anchor / 3;
        int wide = Advance("WWWW", 30), narrow = Advance("W", 30);
        float lineHeight = font.LineHeight(30);
        for (int i = 0; i < 2; i++)
        {
            int width = i == 0 ? wide : narrow;
            // Each line is aligned by its own width, so the short second line starts further right
            // than the first when centred or right aligned.
            float expectedLeft = column switch { 0 => 0f, 1 => (300 - width) / 2f, _ => 300 - width };
            Assert.InRange(lines[i].Min(q => q.x0), expectedLeft - 3, expectedLeft + 3);
        }
        // Measured up from the bottom of a box 200 high. The block is two lines tall, so centred
        // it reaches one line height above 100, and at the bottom its top is at two line heights.
        float blockTop = row switch { 0 => 200f, 1 => 100f + lineHeight, _ => lineHeight * 2 };
        // Capitals reach from the baseline almost to the ascent.
        float firstBaseline = blockTop - font.Ascent(30);
        Assert.InRange(lines[0].Min(q => q.y0), firstBaseline - 2, firstBaseline + 2);
        // "W" has no part below the baseline, so the bottom of its quad marks the baseline, one
        // line height lower for the second line.
        Assert.InRange(lines[1].Min(q => q.y0), firstBaseline - lineHeight - 2, firstBaseline - lineHeight + 2);
    }

    [Fact]
    public void Truncation_drops_lines_that_do_not_fit_and_overflow_keeps_them()
    {
        float lh = font.LineHeight(20);
        // Two and a half lines of room: the third line would be cut, so it is dropped whole.
        var t = MakeText("a\nb\nc\nd", 100, lh * 2.5f);
        runner.Step();
        Assert.Equal(2, Lines(t).Count);
        t.verticalOverflow = VerticalWrapMode.Overflow;
        runner.Step();
        Assert.Equal(4, Lines(t).Count);
        // The preferred height covers all four lines, not just those the box has room for.
        Assert.Equal(lh * 4, t.preferredHeight, 1);
    }

    [Fact]
    public void Rich_text_tags_colour_size_and_embolden_and_are_not_drawn()
    {
        var t = MakeText("<color=red>a</color><color=#00ff0080>b</color><size=40>c</size><b>d</b>x<q>", 500, 100);
        t.color = Color.white;
        runner.Step();
        var v = Ui.Mesh(t);
        var quads = Quads(t);
        // The five letters a, b, c, d and x, plus three glyphs for "<q>", which is no known tag
        // and is therefore drawn as written.
        Assert.Equal(3 + 5, quads.Length);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].color);
        // Each glyph has four vertices, so index 4 is "b" and index 8 is "c". The hex alpha 80 is
        // 128, and "c" has only a size tag, so it keeps the text's white.
        Assert.Equal(new Color32(0, 255, 0, 128), v[4].color);
        Assert.Equal(new Color32(255, 255, 255, 255), v[8].color);
        // "c" at size 40 is about twice as tall as "x" at 20.
        Assert.True(quads[2].y1 - quads[2].y0 > 1.6f * (quads[4].y1 - quads[4].y0));

        t.text = "<b>dd</b>";
        runner.Step();
        // The right edge of the second letter also includes the advance of the first, so wider
        // bold spacing shows here.
        float boldWidth = Quads(t)[1].x1;
        t.text = "dd";
        runner.Step();
        Assert.True(boldWidth > Quads(t)[1].x1);

        t.supportRichText = false;
        t.text = "<b>x</b>";
        runner.Step();
        // With rich text off, all 8 characters of the string are drawn, tags included.
        Assert.Equal(8, Quads(t).Length);
    }

    [Fact]
    public void A_changed_text_refills_its_mesh_and_moves_its_layout()
    {
        var t = MakeText("ab", 200, 50);
        runner.Step();
        Assert.Equal(2, Quads(t).Length);
        t.text = "abc";
        runner.Step();
        Assert.Equal(3, Quads(t).Length);
        Assert.Same(font.texture, t.mainTexture);
    }

    [Fact]
    public void When_the_font_texture_is_rebuilt_texts_refill_with_the_new_glyph_places()
    {
        // A separate font instance, so the flood of characters below goes into its texture and not
        // into the shared default font's.
        var own = Font.LoadFromFile(Font.DefaultFontPath);
        var t = MakeText("一二", 200, 50);
        t.font = own;
        runner.Step();
        var before = Ui.Mesh(t)[0].uv0;
        // Five hundred further characters force the texture to be rebuilt. The text itself is not
        // touched, so only the rebuild can make it refill.
        own.RequestCharactersInTexture(new string(Enumerable.Range(0x4E10, 500).Select(i => (char)i).ToArray()), 20);
        runner.Step();
        Assert.True(own.GetGlyphInfo('一', out var info, 20));
        var after = Ui.Mesh(t)[0].uv0;
        Assert.NotEqual(before, after);
        // The first vertex of a glyph is its top left corner, and it must match the font's current
        // entry.
        Assert.Equal(info.uvTopLeft, after);
    }

    [Fact]
    public void A_text_naming_no_font_takes_the_default_and_one_whose_font_is_taken_away_draws_nothing()
    {
        var t = Ui.Add<Text>(canvas, "bare", 0, 0, 100, 30);
        t.text = "hello";
        runner.Step();
        Assert.Same(Font.defaultFont, t.font);
        Assert.NotEmpty(Ui.Mesh(t));

        // The default is filled in for a text that never named a font; clearing the font later is
        // respected and leaves an empty mesh.
        t.font = null;
        runner.Step();
        Assert.Empty(Ui.Mesh(t));
        Assert.Equal(0f, t.preferredWidth);
    }
}
