using Engine;
using Engine.UI;

namespace Host.UI;

public partial class UIText
{
    // Markup state of the running pass.
    List<Color> colorStack = new(5);
    bool endParse, bold, italic, underline, strike, ignoreColor;
    int sub;

    // The objects and lines of earlier passes, reused so that a pass over the same text allocates nothing.
    readonly List<LineObject> objectPool = new();
    int objectsUsed;
    readonly List<List<LineObject>> linePool = new();
    int linesUsed;
    readonly List<float> lineWidths = new();

    /// <summary>Lays the text out: fills <see cref="lineList"/>, <see cref="textures"/> and the measures.</summary>
    public void ProcessText()
    {
        needRebuildText = false;
        lineList.Clear();
        textures.Clear();
        objectsUsed = linesUsed = 0;
        var f = font;
        if (!IsAlive(f)) return;

        var line = NewLine();
        lineWidths.Clear();
        bool wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        bool truncate = verticalOverflow == VerticalWrapMode.Truncate;
        var rect = GetPixelAdjustedRect();
        float c = f!.dynamic ? fontSize : f.fontSize;
        float lineStep = lineSpacing * (f.dynamic ? fontSize : f.lineHeight);
        float symbolSize = fontSize;
        ResetMarkup();

        string s = text;
        int len = s.Length;
        bool markup = supportRichText;
        var ownColor = color;
        var ownStyle = fontStyle;
        float x = 0f, b = 0f;
        Color32 drawColor = ownColor;
        int i = 0;
        while (i < len)
        {
            if (markup && !endParse && ParseSymbol(s, ref i, ownColor, ref colorStack, ref endParse, ref sub, ref bold, ref italic,
                    ref underline, ref strike, ref ignoreColor))
            {
                drawColor = colorStack.Count > 0 ? colorStack[^1] : ownColor;
                continue;
            }
            float next = c + lineStep + b;
            char ch = s[i];
            if (ch is '\t' or '\n')
            {
                if (truncate && next > rect.height) break;
                CloseLine(ref line, x);
                (c, x, b) = (next, 0f, 0f);
                i++;
                continue;
            }

            int at = i;
            var template = markup && !endParse ? MatchSymbol(s, ref i, len) : null;
            if (template != null)
            {
                var size = template.transform is UIRectangle r ? r.rect.size : Vector2.zero;
                if (wrap && x > rect.width - size.x)
                {
                    if (truncate && next > rect.height) break;
                    CloseLine(ref line, x);
                    (c, x, b) = (next, 0f, 0f);
                }
                float drop = size.y - symbolSize;
                if (drop > b)
                {
                    foreach (var o in line) o.yOffset = drop;
                    b = drop;
                }
                var symbol = NewObject();
                symbol.font = false;
                symbol.index = i;
                symbol.yOffset = b;
                symbol.x = x;
                symbol.y = c;
                symbol.width = size.x;
                symbol.height = size.y;
                symbol.templateNode = template;
                symbol.effects = null;
                line.Add(symbol);
                x += size.x;
                i++;
                continue;
            }

            // No symbol here, or one whose template is gone: the first character is drawn, the rest of its name skipped.
            ch = s[at];
            var style = ownStyle | (bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0);
            GetCharInfo(ch, style, out var info);
            if (wrap && x > rect.width - info.advance)
            {
                if (truncate && next > rect.height) break;
                CloseLine(ref line, x);
                (c, x, b) = (next, 0f, 0f);
            }
            var glyph = NewObject();
            glyph.font = true;
            glyph.index = at;
            glyph.yOffset = b;
            glyph.x = x;
            glyph.y = c;
            glyph.width = info.glyphWidth;
            glyph.height = info.glyphHeight;
            glyph.templateNode = null;
            Quad(glyph.verts, info.minX, info.minY, info.glyphWidth, info.glyphHeight, drawColor,
                info.uvBottomLeft, info.uvBottomRight, info.uvTopRight, info.uvTopLeft);
            glyph.effects = underline || strike ? Effect(glyph, underline ? '_' : '-', style, info.advance, drawColor) : null;
            line.Add(glyph);
            x += info.advance;
            i++;
        }

        if (x > 0f && (!truncate || c + b <= rect.height)) CloseLine(ref line, x);
        height = b + c;
        width = wrap ? rect.width : x;
        renderWidth = lineList.Count >= 2 ? width : x;
        Align(rect);
    }

    void ResetMarkup()
    {
        colorStack.Clear();
        endParse = bold = italic = underline = strike = ignoreColor = false;
        sub = 0;
    }

    /// <summary>The metrics of one character at the text's size in <paramref name="style"/>, drawn into the font's
    /// texture first when the font makes glyphs on demand. A character the font lacks has zero metrics.</summary>
    public void GetCharInfo(char c, FontStyle style, out GlyphInfo info)
    {
        var f = font!;
        if (!f.dynamic)
        {
            f.GetGlyphInfo(c, out info);
            return;
        }
        f.RequestGlyphInfo(c, fontSize, style, out info);
    }

    /// <summary>The underline or strike quad under a glyph: the pen-relative box of the <paramref name="mark"/> glyph,
    /// as wide as the glyph's advance and half the mark's height, all corners on the middle of the mark's picture.</summary>
    UIVertex[] Effect(LineObject glyph, char mark, FontStyle style, int advance, Color32 drawColor)
    {
        GetCharInfo(mark, style, out var m);
        var uv = (m.uvBottomLeft + m.uvTopRight) / 2f;
        var quad = glyph.effectQuad ??= new UIVertex[4];
        Quad(quad, m.minX, m.minY, advance, m.glyphHeight / 2, drawColor, uv, uv, uv, uv);
        return quad;
    }

    static void Quad(UIVertex[] quad, float x0, float y0, float w, float h, Color32 c, Vector2 uvBottomLeft, Vector2 uvBottomRight,
        Vector2 uvTopRight, Vector2 uvTopLeft)
    {
        quad[0] = new UIVertex(new Vector3(x0, y0, 0f), c, uvBottomLeft);
        quad[1] = new UIVertex(new Vector3(x0 + w, y0, 0f), c, uvBottomRight);
        quad[2] = new UIVertex(new Vector3(x0 + w, y0 + h, 0f), c, uvTopRight);
        quad[3] = new UIVertex(new Vector3(x0, y0 + h, 0f), c, uvTopLeft);
    }

    void CloseLine(ref List<LineObject> line, float x)
    {
        lineList.Add(line);
        lineWidths.Add(x);
        line = NewLine();
    }

    List<LineObject> NewLine()
    {
        if (linesUsed == linePool.Count) linePool.Add(new List<LineObject>());
        var l = linePool[linesUsed++];
        l.Clear();
        return l;
    }

    LineObject NewObject()
    {
        if (objectsUsed == objectPool.Count) objectPool.Add(new LineObject());
        return objectPool[objectsUsed++];
    }

    /// <summary>Moves every object from pen and line positions to its place in the rectangle.</summary>
    void Align(Rect rect)
    {
        if (lineList.Count == 0) return;
        int row = (int)alignment / 3, column = (int)alignment % 3;
        float v = row switch { 1 => (rect.height - height) * 0.5f, 2 => rect.height - height, _ => 0f };
        float m = rect.y + rect.height * (2f * rectTransform.pivot.y - 1f) + v;
        for (int l = 0; l < lineList.Count; l++)
        {
            float w = lineWidths[l];
            float offset = column switch { 1 => (rect.width - w) * 0.5f, 2 => rect.width - w, _ => 0f };
            foreach (var o in lineList[l])
            {
                o.x = rect.x + offset + o.x;
                o.y = -(o.y + m + o.yOffset);
                if (o.font)
                {
                    Move(o.verts, o.x, o.y);
                    if (o.effects != null) Move(o.effects, o.x, o.y);
                }
                else textures.Add(o);
            }
        }
    }

    static void Move(UIVertex[] quad, float dx, float dy)
    {
        for (int k = 0; k < 4; k++)
        {
            quad[k].position.x += dx;
            quad[k].position.y += dy;
        }
    }
}
