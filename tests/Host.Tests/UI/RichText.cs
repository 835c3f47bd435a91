using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

/// <summary>Rich texts and symbol tables for the tests, and readings of a text pass.</summary>
static class RichText
{
    public static readonly Font font = Font.defaultFont;

    /// <summary>A rich text in a rectangle from (x, y), pivot at its bottom-left corner, white, in the default font.</summary>
    public static UIText Make(Component parent, string text, float w = 600, float h = 200, int size = 24, float x = 0, float y = 0)
    {
        var t = Ui.Node(parent, "text", x, y, w, h).AddComponent<UIText>();
        t.font = font;
        t.fontSize = size;
        t.color = Color.white;
        t.text = text;
        return t;
    }

    /// <summary>A symbol table whose templates are plain rectangles of the given sizes, pivot at the bottom-left.</summary>
    public static UITextAltas Table(params (string name, float w, float h)[] symbols)
    {
        var table = new SceneNode("symbols", typeof(UIRectangle)).AddComponent<UITextAltas>();
        foreach (var (name, w, h) in symbols)
        {
            var node = new SceneNode(name, typeof(UIRectangle));
            var rt = (UIRectangle)node.transform;
            rt.SetParent(table.transform, false);
            rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
            rt.sizeDelta = new Vector2(w, h);
            node.SetActive(false);
            table._altas.Add(rt);
        }
        return table;
    }

    public static IEnumerable<UIText.LineObject> Objects(UIText t) => t.lineList.SelectMany(l => l);

    public static List<UIText.LineObject> Glyphs(UIText t) => Objects(t).Where(o => o.font).ToList();

    /// <summary>The characters the pass draws as glyphs, in order.</summary>
    public static string Drawn(UIText t) => new(Glyphs(t).Select(o => t.text[o.index]).ToArray());

    public static GlyphInfo Info(char c, int size, FontStyle style = FontStyle.Normal)
    {
        font.RequestCharactersInTexture(c.ToString(), size, style);
        font.GetGlyphInfo(c, out var info, size, style);
        return info;
    }

    public static int Advance(string s, int size, FontStyle style = FontStyle.Normal) => s.Sum(c => Info(c, size, style).advance);

    /// <summary>Puts every style of the characters into the font texture, so that a later pass grows it no more and
    /// places in it stay put.</summary>
    public static void Warm(string characters, int size)
    {
        foreach (var style in Enum.GetValues<FontStyle>()) font.RequestCharactersInTexture(characters + "_-", size, style);
    }

    /// <summary>The style whose glyph picture the quad shows, found by its place in the font texture (warm it first).</summary>
    public static FontStyle StyleOf(UIText t, UIText.LineObject glyph)
    {
        char c = t.text[glyph.index];
        foreach (var style in Enum.GetValues<FontStyle>())
            if (Info(c, t.fontSize, style).uvBottomLeft == glyph.verts[0].uv0) return style;
        throw new InvalidOperationException($"the glyph of '{c}' shows no style of the font");
    }
}
