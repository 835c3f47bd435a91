/*
 * Turns a string and its settings into positioned glyph quads. Populate runs four stages over
 * reused buffers: Parse strips tags and writes one item per remaining character, RequestGlyphs
 * fills in the metrics, BreakLines sets x positions and line ranges, and Measure finds sizes, tops
 * and the number of lines that fit. Fill then turns the kept lines into quads, while
 * PreferredWidth and PreferredHeight only return the measured size. Every layout overwrites the
 * one before, so results must be used before the next call.
 */
namespace Engine.UI;

/// <summary>Lays text out for the engine's text graphic: rich-text tags, line breaks at spaces and around Chinese
/// characters (inside a word only when it alone is too long), line heights from the largest size on each line,
/// alignment, and truncation of lines that do not fit. One instance is reused on the main thread.</summary>
internal sealed class TextLayout
{
    /// <summary>
    /// One character to draw, with the tags already applied. The x is measured from the left edge
    /// of its line, before alignment.
    /// </summary>
    struct Item
    {
        public char c;
        public int size;
        public FontStyle style;
        public Color32 color;
        public GlyphInfo info;
        public float x;
    }

    /// <summary>
    /// A range of items, with end exclusive. The indices count items and not characters of the
    /// text, since tags have been removed. The top is measured downwards from the top of the text
    /// block.
    /// </summary>
    struct Line
    {
        public int start, end;
        public float width;
        public int size;
        public float top;
    }

    internal static readonly TextLayout shared = new();

    /// <summary>
    /// Buffers grow and are reused; only the first itemCount items and lineCount lines belong to
    /// the current layout.
    /// </summary>
    Item[] items = new Item[256];
    int itemCount;
    Line[] lines = new Line[16];
    int lineCount;
    /// <summary>
    /// Lines from the start that fit the height. Fill stops here, as Measure leaves later lines
    /// unfinished.
    /// </summary>
    int keptLines;
    /// <summary>
    /// The last entry is the size in force, and closing a tag returns to the one before it; when
    /// empty, the size from the settings applies.
    /// </summary>
    readonly List<int> sizeStack = new();
    readonly List<Color32> colorStack = new();
    char[] request = new char[256];

    /// <summary>Widest kept line and height of the kept lines of the last layout.</summary>
    public float width { get; private set; }
    public float height { get; private set; }

    public void Populate(string text, in TextSettings s)
    {
        // The order is fixed: glyph requests need each item's size and style, line breaking needs
        // the advances, and measuring needs the line ranges and x positions.
        Parse(text, s);
        RequestGlyphs(s.font);
        BreakLines(s);
        Measure(s);
    }

    public float PreferredWidth(string text, TextSettings s)
    {
        // The settings are a copy, so the caller's stay as they were. Truncation is off too,
        // because Measure takes the width from kept lines only.
        s.horizontalOverflow = HorizontalWrapMode.Overflow;
        s.verticalOverflow = VerticalWrapMode.Overflow;
        Populate(text, s);
        return width;
    }

    public float PreferredHeight(string text, TextSettings s)
    {
        s.verticalOverflow = VerticalWrapMode.Overflow;
        Populate(text, s);
        return height;
    }

    void Parse(string text, in TextSettings s)
    {
        itemCount = 0;
        sizeStack.Clear();
        colorStack.Clear();
        int bold = 0, italic = 0;
        // Each character yields at most one item, so the text length is always enough.
        if (items.Length < text.Length) items = new Item[Math.Max(text.Length, items.Length * 2)];
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '<' && s.richText && TryTag(text, i, ref bold, ref italic, out int end))
            {
                // Continues at the closing bracket, and the loop's own step moves past it.
                i = end;
                continue;
            }
            // Dropped so that a carriage return with a line feed makes one line break.
            if (c == '\r') continue;
            var style = s.fontStyle;
            // Tags only add to the style from the settings; they cannot take bold or italic away
            // from it.
            if (bold > 0) style |= FontStyle.Bold;
            if (italic > 0) style |= FontStyle.Italic;
            items[itemCount++] = new Item
            {
                c = c == '\t' ? ' ' : c,
                size = sizeStack.Count > 0 ? sizeStack[^1] : s.fontSize,
                style = style,
                color = colorStack.Count > 0 ? colorStack[^1] : s.color,
            };
        }
    }

    /// <summary>Reads one tag starting at <paramref name="i"/>; <paramref name="end"/> is its closing bracket. A
    /// closing tag without its opening one, and anything unknown, is not a tag.</summary>
    bool TryTag(string text, int i, ref int bold, ref int italic, out int end)
    {
        // Takes the nearest closing bracket. In "<<b>" the first try reads "<b", which is unknown,
        // so that bracket is shown as text; the next character then starts a valid "<b>".
        end = text.IndexOf('>', i + 1);
        if (end < 0) return false;
        var tag = text.AsSpan(i + 1, end - i - 1);
        switch (tag)
        {
            // Bold and italic are counted, not switched, so in "<b><b>x</b>y</b>" the y is still
            // bold.
            case "b": bold++; return true;
            case "i": italic++; return true;
            case "/b" when bold > 0: bold--; return true;
            case "/i" when italic > 0: italic--; return true;
            case "/size" when sizeStack.Count > 0: sizeStack.RemoveAt(sizeStack.Count - 1); return true;
            case "/color" when colorStack.Count > 0: colorStack.RemoveAt(colorStack.Count - 1); return true;
        }
        // NumberStyles.None takes digits only, so a sign or a space makes the tag plain text, as
        // does a size of 0.
        if (tag.StartsWith("size=") && int.TryParse(tag[5..], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int size) && size > 0)
        {
            sizeStack.Add(size);
            return true;
        }
        if (tag.StartsWith("color=") && TryColor(tag[6..], out var color))
        {
            colorStack.Add(color);
            return true;
        }
        return false;
    }

    static bool TryColor(ReadOnlySpan<char> v, out Color32 color)
    {
        color = default;
        // Quotes are removed only when the same kind stands at both ends.
        if (v.Length >= 2 && (v[0] == '"' || v[0] == '\'') && v[^1] == v[0]) v = v[1..^1];
        if (v.Length > 0 && v[0] == '#')
        {
            var hex = v[1..];
            if (hex.Length != 6 && hex.Length != 8) return false;
            if (!uint.TryParse(hex, System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out uint n)) return false;
            // Six digits get full opacity appended: ff8000 becomes ff8000ff, which gives 255, 128,
            // 0, 255.
            if (hex.Length == 6) n = (n << 8) | 0xFF;
            color = new Color32((byte)(n >> 24), (byte)(n >> 16), (byte)(n >> 8), (byte)n);
            return true;
        }
        // Names must match exactly in lower case; with any other the tag is shown as text.
        Color? named = v switch
        {
            "black" => new Color(0f, 0f, 0f),
            "blue" => new Color(0f, 0f, 1f),
            "brown" => new Color(0.647f, 0.165f, 0.165f),
            "cyan" or "aqua" => new Color(0f, 1f, 1f),
            "darkblue" => new Color(0f, 0f, 0.627f),
            "fuchsia" or "magenta" => new Color(1f, 0f, 1f),
            "green" => new Color(0f, 0.502f, 0f),
            "grey" or "gray" => new Color(0.502f, 0.502f, 0.502f),
            "lightblue" => new Color(0.678f, 0.847f, 0.902f),
            "lime" => new Color(0f, 1f, 0f),
            "maroon" => new Color(0.502f, 0f, 0f),
            "navy" => new Color(0f, 0f, 0.502f),
            "olive" => new Color(0.502f, 0.502f, 0f),
            "orange" => new Color(1f, 0.647f, 0f),
            "purple" => new Color(0.502f, 0f, 0.502f),
            "red" => new Color(1f, 0f, 0f),
            "silver" => new Color(0.753f, 0.753f, 0.753f),
            "teal" => new Color(0f, 0.502f, 0.502f),
            "white" => new Color(1f, 1f, 1f),
            "yellow" => new Color(1f, 1f, 0f),
            _ => null,
        };
        if (named is not { } c) return false;
        color = c;
        return true;
    }

    /// <summary>Asks the font for every glyph, one request per size and style, then reads their metrics.</summary>
    void RequestGlyphs(Font font)
    {
        if (request.Length < itemCount) request = new char[Math.Max(itemCount, request.Length * 2)];
        for (int i = 0; i < itemCount; i++)
        {
            int size = items[i].size;
            var style = items[i].style;
            bool first = true;
            // Looks back for the same size and style, as the first item of such a group requests
            // for the whole group. With sizes 14, 14, 20, 14 in one style, item 0 requests for
            // items 0, 1 and 3, and item 2 for itself.
            for (int k = 0; k < i && first; k++)
                if (items[k].size == size && items[k].style == style) first = false;
            if (!first) continue;
            int n = 0;
            for (int k = i; k < itemCount; k++)
                if (items[k].size == size && items[k].style == style) request[n++] = items[k].c;
            font.RequestCharacters(request.AsSpan(0, n), size, style);
        }
        // Metrics are read only after the last request, because a request can rebuild the font
        // texture and move glyphs whose coordinates were read earlier.
        for (int i = 0; i < itemCount; i++)
            font.GetGlyphInfo(items[i].c, out items[i].info, items[i].size, items[i].style);
    }

    /// <summary>
    /// Characters that allow a break on both sides. The range also covers kana and Hangul;
    /// surrogates are left out so that the halves of a pair do not count as such places.
    /// </summary>
    static bool IsWide(char c) => c >= '\u2E80' && !(c >= '\uD800' && c <= '\uDFFF') && c < '\uFF61';

    void BreakLines(in TextSettings s)
    {
        lineCount = 0;
        bool wrap = s.horizontalOverflow == HorizontalWrapMode.Wrap;
        // The small margin keeps rounding from wrapping text whose rectangle is exactly as wide as
        // its line.
        float limit = s.rect.width + 0.01f;
        // lastBreak is the index of the item that could begin the next line, or -1 when the
        // current line has no such place yet.
        int start = 0, lastBreak = -1;
        float x = 0f;
        for (int i = 0; i < itemCount; i++)
        {
            char c = items[i].c;
            if (c == '\n')
            {
                // The line feed belongs to no line. Text that ends in one still gets an empty last
                // line from the final AddLine.
                AddLine(start, i);
                start = i + 1;
                x = 0f;
                lastBreak = -1;
                continue;
            }
            if (IsWide(c) && i > start) lastBreak = i;
            int advance = items[i].info.advance;
            // A space may hang past the edge; anything else that does not fit starts a new line.
            if (wrap && c != ' ' && i > start && x + advance > limit)
            {
                // Without a break place the word itself is split before item i. With advances of
                // 10 and a width of 50, "aaa bbb" overflows at item 5; lastBreak is 4, so the
                // first line is items 0 to 3 and the second begins with the first b.
                int at = lastBreak > start ? lastBreak : i;
                AddLine(start, at);
                start = at;
                x = 0f;
                lastBreak = -1;
                // Items from the break up to i were placed on the old line and get new positions
                // from 0; in the example item 4 moves from 40 to 0 and item 5 follows at 10.
                for (int k = start; k < i; k++)
                {
                    if (k > start && BreaksBefore(k)) lastBreak = k;
                    items[k].x = x;
                    x += items[k].info.advance;
                }
                if (i > start && BreaksBefore(i)) lastBreak = i;
            }
            items[i].x = x;
            x += advance;
            if (c == ' ' || IsWide(c)) lastBreak = i + 1;
        }
        // Closes the last line, so even an empty text has one line and a height.
        AddLine(start, itemCount);
    }

    /// <summary>
    /// Reads the item before k, so k must be above 0; both callers check that it lies past the line
    /// start.
    /// </summary>
    bool BreaksBefore(int k) => IsWide(items[k].c) || items[k - 1].c == ' ' || IsWide(items[k - 1].c);

    void AddLine(int start, int end)
    {
        if (lineCount == lines.Length) Array.Resize(ref lines, lines.Length * 2);
        lines[lineCount++] = new Line { start = start, end = end };
    }

    void Measure(in TextSettings s)
    {
        float top = 0f, widest = 0f;
        keptLines = 0;
        bool truncate = s.verticalOverflow == VerticalWrapMode.Truncate;
        for (int l = 0; l < lineCount; l++)
        {
            ref var line = ref lines[l];
            int size = 0;
            float w = 0f;
            for (int i = line.start; i < line.end; i++)
            {
                ref var it = ref items[i];
                if (it.size > size) size = it.size;
                // Spaces at the end of a line do not count, so they do not shift centred or
                // right-aligned text. Spaces between words do, through the x of the glyphs after
                // them.
                if (it.c != ' ' && it.c != '\n') w = MathF.Max(w, it.x + it.info.advance);
            }
            // An empty line has no items to take a size from and uses the one from the settings,
            // so blank lines keep their height.
            line.size = size > 0 ? size : s.fontSize;
            line.width = w;
            line.top = top;
            float lh = s.font.LineHeight(line.size);
            // The first line that does not fit ends the layout, even if a smaller one after it
            // would fit.
            if (truncate && top + lh > s.rect.height + 0.01f) break;
            keptLines++;
            widest = MathF.Max(widest, w);
            // Spacing stretches the step between lines but not the last line: two lines of height
            // 20 with spacing 1.5 give 30 + 20 = 50.
            height = top + lh;
            top += lh * s.lineSpacing;
        }
        // The loop sets the height only for kept lines, so without this the value of the previous
        // layout would remain.
        if (keptLines == 0) height = 0f;
        width = widest;
    }

    /// <summary>Adds a quad per visible glyph of the last layout: top-left, top-right, bottom-right, bottom-left.</summary>
    public void Fill(MeshBuilder vh, in TextSettings s)
    {
        var r = s.rect;
        // Splits the anchor's number into a row and a column of a 3x3 grid: 5 gives column 2 and
        // row 1, which is right-aligned in the middle.
        int column = (int)s.alignment % 3, row = (int)s.alignment / 3;
        // When the block is taller than the rectangle the offset is negative, and centred text
        // sticks out equally at top and bottom.
        float blockOffset = row switch { 1 => (r.height - height) * 0.5f, 2 => r.height - height, _ => 0f };
        for (int l = 0; l < keptLines; l++)
        {
            ref var line = ref lines[l];
            float lineOffset = column switch { 1 => (r.width - line.width) * 0.5f, 2 => r.width - line.width, _ => 0f };
            // The y axis points up while line tops count down, hence the subtraction from yMax.
            float baseline = r.yMax - blockOffset - line.top - s.font.Ascent(line.size);
            for (int i = line.start; i < line.end; i++)
            {
                ref var it = ref items[i];
                ref var g = ref it.info;
                // A glyph without area needs no quad; its advance is already part of the x of the
                // items after it.
                if (g.glyphWidth <= 0 || g.glyphHeight <= 0) continue;
                float x0 = r.xMin + lineOffset + it.x + g.minX, x1 = x0 + g.glyphWidth;
                float y0 = baseline + g.minY, y1 = baseline + g.maxY;
                // The builder may already hold earlier quads, so indices start from its current
                // count.
                int v = vh.currentVertCount;
                vh.AddVert(new Vector3(x0, y1), it.color, g.uvTopLeft);
                vh.AddVert(new Vector3(x1, y1), it.color, g.uvTopRight);
                vh.AddVert(new Vector3(x1, y0), it.color, g.uvBottomRight);
                vh.AddVert(new Vector3(x0, y0), it.color, g.uvBottomLeft);
                vh.AddTriangle(v, v + 1, v + 2);
                vh.AddTriangle(v + 2, v + 3, v);
            }
        }
    }
}
