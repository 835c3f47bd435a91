/*
 * Checks glyph metrics, texture coordinates, fallback and texture growth against real font files.
 * Glyphs have to be requested at a size and style before their metrics can be read, and the Info
 * helper does both in that order on one shared font. Tests that add a fallback, count rebuilds or
 * need a font with nothing requested yet load their own instance, so the shared one does not
 * influence them.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class FontTests
{
    static readonly Font font = Font.defaultFont;

    /// <summary>
    /// Requests the character first, because a lookup without a request fails, and stops the test
    /// with the character's name if the glyph is missing. Size and style must match in both calls,
    /// since they are part of what is looked up.
    /// </summary>
    static GlyphInfo Info(char c, int size, FontStyle style = FontStyle.Normal)
    {
        font.RequestCharactersInTexture(c.ToString(), size, style);
        Assert.True(font.GetGlyphInfo(c, out var info, size, style), $"no glyph for {c}");
        return info;
    }

    [Fact]
    public void Chinese_glyphs_fill_the_em_square_and_sit_on_the_baseline()
    {
        var zhong = Info('中', 32);
        Assert.InRange(zhong.advance, 30, 34);
        Assert.InRange(zhong.glyphHeight, 24, 34);
        Assert.InRange(zhong.minY, -6, 2);
        Assert.InRange(zhong.maxY, 22, 32);
        Assert.Equal(zhong.maxX - zhong.minX, zhong.glyphWidth);
        // Twice the size, about twice the metrics.
        var big = Info('中', 64);
        Assert.InRange(big.advance, 2 * zhong.advance - 2, 2 * zhong.advance + 2);
    }

    [Fact]
    public void Latin_glyphs_have_their_own_widths_descenders_and_spaces()
    {
        var w = Info('W', 32);
        var dot = Info('.', 32);
        var g = Info('g', 32);
        var a = Info('A', 32);
        var space = Info(' ', 32);
        Assert.True(dot.advance < w.advance / 2, $". {dot.advance} vs W {w.advance}");
        // Glyph heights are measured upwards from the baseline, so a descender shows as a negative
        // minY, while the A below has to rest within one pixel of zero.
        Assert.True(g.minY < -3, $"g bottom {g.minY}");
        Assert.InRange(a.minY, -1, 1);
        Assert.True(space.advance > 0);
        // A space moves the pen but draws nothing, hence a positive advance with zero width.
        Assert.Equal(0, space.glyphWidth);
        Assert.True(font.LineHeight(32) > 32);
        Assert.True(font.Ascent(32) > a.maxY - 1);
        Assert.True(font.Descent(32) < 0);
    }

    [Fact]
    public void Bold_is_wider_and_italic_leans_without_moving_the_pen_more()
    {
        var plain = Info('H', 40);
        var bold = Info('H', 40, FontStyle.Bold);
        var italic = Info('H', 40, FontStyle.Italic);
        Assert.True(bold.advance > plain.advance);
        Assert.True(bold.glyphWidth > plain.glyphWidth);
        // The slant widens the glyph's box but must leave the advance equal, so italic text takes
        // the same room in a line as plain text.
        Assert.Equal(plain.advance, italic.advance);
        Assert.True(italic.glyphWidth > plain.glyphWidth);
    }

    [Fact]
    public void Glyph_texture_coordinates_frame_the_glyph_pixels_in_the_texture()
    {
        var info = Info('口', 48);
        var tex = font.texture;
        // Scaling the normalised coordinates by the texture size gives pixel positions, whose
        // differences must equal the glyph's own width and height.
        float u0 = info.uvBottomLeft.x * tex.width, v0 = info.uvBottomLeft.y * tex.height;
        float u1 = info.uvTopRight.x * tex.width, v1 = info.uvTopRight.y * tex.height;
        Assert.Equal(info.glyphWidth, u1 - u0, 3);
        Assert.Equal(info.glyphHeight, v1 - v0, 3);
        // The square character has ink along its frame and none in its middle.
        float inkAt(float fx, float fy) => tex.GetPixel((int)(u0 + fx * (u1 - u0)), (int)(v0 + fy * (v1 - v0))).a;
        Assert.True(inkAt(0.5f, 0.5f) < 0.2f);
        // Samples the middle column at ten heights from 0 to 0.225 of the box, which must cross
        // the bottom stroke wherever exactly it lies.
        Assert.True(Enumerable.Range(0, 10).Max(i => inkAt(0.5f, i / 40f)) > 0.8f);
    }

    [Fact]
    public void Characters_the_font_lacks_come_from_its_fallback_into_the_same_texture()
    {
        var chinese = Font.LoadFromFile(Font.DefaultFontPath);
        // Establishes that the file alone lacks the letter; otherwise the later success would
        // prove nothing about the fallback.
        Assert.False(chinese.HasCharacter('A'));
        chinese.fallbackFonts.Add(Font.LoadFromFile("/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"));
        Assert.True(chinese.HasCharacter('A'));
        chinese.RequestCharactersInTexture("A中", 30);
        Assert.True(chinese.GetGlyphInfo('A', out var a, 30));
        Assert.True(chinese.GetGlyphInfo('中', out var zhong, 30));
        Assert.InRange(a.glyphHeight, 18, 24);
        // Both glyphs are read through the same font, so differing corners show that the
        // fallback's glyph got a place of its own.
        Assert.NotEqual(a.uvBottomLeft, zhong.uvBottomLeft);
    }

    [Fact]
    public void A_character_not_asked_for_or_not_in_the_font_has_no_metrics()
    {
        // A freshly loaded font has had no request made on it, so the failed lookup for Q does not
        // depend on what other tests asked for.
        var f = Font.LoadFromFile(Font.DefaultFontPath);
        Assert.False(f.GetGlyphInfo('Q', out var info, 20));
        Assert.Equal(0, info.advance);
        // U+E000 is a private-use code point. Requesting it must not throw, and the lookup
        // afterwards still reports failure.
        f.RequestCharactersInTexture("\uE000", 20);
        Assert.False(f.GetGlyphInfo('\uE000', out _, 20));
    }

    [Fact]
    public void Filling_the_texture_grows_it_keeps_every_glyph_and_says_so()
    {
        var f = Font.LoadFromFile(Font.DefaultFontPath);
        int rebuilt = 0;
        // The event is static and may be raised for other fonts too, so the handler counts this
        // instance alone.
        Action<Font> onRebuilt = x => { if (x == f) rebuilt++; };
        Font.textureRebuilt += onRebuilt;
        try
        {
            f.RequestCharactersInTexture("一", 40);
            int startWidth = f.texture.width;
            // Takes 600 consecutive characters from U+4E00, which is 一 itself, so the glyph placed
            // earlier is requested again among them.
            var chars = new string(Enumerable.Range(0x4E00, 600).Select(i => (char)i).ToArray());
            f.RequestCharactersInTexture(chars, 40);
            Assert.True(rebuilt > 0);
            // Comparing areas rather than widths lets growth in height alone count.
            Assert.True(f.texture.width * f.texture.height > startWidth * startWidth);
            // Glyphs placed before the rebuild are still there, at their new place.
            Assert.True(f.GetGlyphInfo('一', out var info, 40));
            var tex = f.texture;
            // The character is a single horizontal stroke, so the centre of its box should land on
            // ink. The coordinates are read after the growth, as older ones would point to the
            // wrong place; the five rows from y-2 to y+2 absorb rounding.
            int x = (int)((info.uvBottomLeft.x + info.uvTopRight.x) / 2 * tex.width);
            int y = (int)((info.uvBottomLeft.y + info.uvTopRight.y) / 2 * tex.height);
            Assert.True(Enumerable.Range(-2, 5).Max(dy => tex.GetPixel(x, y + dy).a) > 0.5f);
        }
        finally { Font.textureRebuilt -= onRebuilt; }
    }

    [Fact]
    public void Bytes_that_are_no_font_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => Font.LoadFromBytes("junk", new byte[64]));
    }
}
