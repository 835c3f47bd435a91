using Engine;
using Engine.UI;

namespace Host.UI;

public partial class UIText
{
    // Markup state of the running pass.
    List<Color> colorStack = new(5);
    bool endParse, bold, italic, underline, strike, ignoreColor;
    int sub;

    // Pen state of the running pass: x along the line, the line's baseline measured down from the top edge, and how
    // far the line's tallest symbol drops it.
    float penX, lineY, lineDrop, lineStep;
    Rect area;
    bool wrap, truncate;
    List<LineObject> line = null!;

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
        Begin(f!);

        string s = text;
        int len = s.Length;
        bool markup = supportRichText;
        var ownColor = color;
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
            if (s[i] is '\t' or '\n')
            {
                if (!BreakLine()) break;
                i++;
                continue;
            }
            int at = i;
            var template = markup && !endParse ? MatchSymbol(s, ref i, len) : null;
            // Without a symbol, or with one whose template is gone, the first character is drawn and the rest of the
            // name stays skipped.
            if (!(template != null ? PlaceSymbol(template, i) : PlaceGlyph(s[at], at, drawColor))) break;
            i++;
        }
        Finish();
    }

    void Begin(Font f)
    {
        line = NewLine();
        lineWidths.Clear();
        wrap = horizontalOverflow == HorizontalWrapMode.Wrap;
        truncate = verticalOverflow == VerticalWrapMode.Truncate;
        area = GetPixelAdjustedRect();
        lineY = f.dynamic ? fontSize : f.fontSize;
        lineStep = lineSpacing * (f.dynamic ? fontSize : f.lineHeight);
        penX = lineDrop = 0f;
        ResetMarkup();
    }

    /// <summary>Closes the line and starts the next; false, ending the pass, when truncation leaves no room for it.</summary>
    bool BreakLine()
    {
        float next = lineY + lineStep + lineDrop;
        if (truncate && next > area.height) return false;
        lineList.Add(line);
        lineWidths.Add(penX);
        line = NewLine();
        (lineY, penX, lineDrop) = (next, 0f, 0f);
        return true;
    }

    /// <summary>Makes room for an item of the width: a new line when wrapping and it does not fit, even on an empty
    /// line. False when that line is truncated away.</summary>
    bool Fit(float width) => !wrap || penX <= area.width - width || BreakLine();

    bool PlaceSymbol(SceneNode template, int index)
    {
        var size = template.transform is UIRectangle r ? r.rect.size : Vector2.zero;
        if (!Fit(size.x)) return false;
        float drop = size.y - fontSize;
        if (drop > lineDrop)
        {
            foreach (var o in line) o.yOffset = drop;
            lineDrop = drop;
        }
        var symbol = Place(false, index, size.x, size.y);
        symbol.templateNode = template;
        symbol.effects = null;
        penX += size.x;
        return true;
    }

    bool PlaceGlyph(char ch, int index, Color32 drawColor)
    {
        var style = fontStyle | (bold ? FontStyle.Bold : 0) | (italic ? FontStyle.Italic : 0);
        GetCharInfo(ch, style, out var info);
        if (!Fit(info.advance)) return false;
        var glyph = Place(true, index, info.glyphWidth, info.glyphHeight);
        glyph.templateNode = null;
        Quad(glyph.verts, info.minX, info.minY, info.glyphWidth, info.glyphHeight, drawColor,
            info.uvBottomLeft, info.uvBottomRight, info.uvTopRight, info.uvTopLeft);
        glyph.effects = underline || strike ? Effect(glyph, underline ? '_' : '-', style, info.advance, drawColor) : null;
        penX += info.advance;
        return true;
    }

    LineObject Place(bool glyph, int index, float width, float height)
    {
        var o = NewObject();
        o.font = glyph;
        o.index = index;
        o.yOffset = lineDrop;
        o.x = penX;
        o.y = lineY;
        o.width = width;
        o.height = height;
        line.Add(o);
        return o;
    }

    /// <summary>Keeps the last line if it holds something and fits, measures the pass and aligns it.</summary>
    void Finish()
    {
        if (penX > 0f && (!truncate || lineY + lineDrop <= area.height))
        {
            lineList.Add(line);
            lineWidths.Add(penX);
        }
        height = lineDrop + lineY;
        width = wrap ? area.width : penX;
        renderWidth = lineList.Count >= 2 ? width : penX;
        Align(area);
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
