using System.Diagnostics;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Engine.UI;

/// <summary>A dynamic font from a TrueType file. Glyphs are drawn on request, at any size and style, into one growing
/// texture; bold and italic are made from the regular outlines. When the texture has to be rebuilt, glyph texture
/// coordinates change and <see cref="textureRebuilt"/> tells the texts to refill.</summary>
public sealed unsafe class Font : EngineObject, IDisposable
{
    /// <summary>Debian's fonts-droid-fallback: Latin and Chinese in one file.</summary>
    public const string DefaultFontPath = "/usr/share/fonts/truetype/droid/DroidSansFallbackFull.ttf";

    const int StartSize = 256;
    const int MaxSize = 4096;
    const int Padding = 1;
    const float ItalicSlant = 0.2f;

    sealed class Glyph
    {
        public int advance, minX, maxX, minY, maxY;
        public byte[] coverage = [];
        public int width, height;
        public int x = -1, y = -1;
        public bool placed;
    }

    static Font? systemFont;

    readonly byte[] data;
    readonly stbtt_fontinfo info = new();
    readonly int ascentUnits, descentUnits, lineGapUnits;
    readonly Dictionary<long, Glyph> glyphs = new();
    int shelfX, shelfY, shelfHeight;

    /// <summary>Raised after a font's texture was rebuilt; every glyph's texture coordinates may have changed.</summary>
    public static event Action<Font>? textureRebuilt;

    Font(string name, byte[] bytes)
    {
        this.name = name;
        // The font reader keeps a pointer into the bytes for the font's whole life, so they must never move.
        data = GC.AllocateArray<byte>(bytes.Length, pinned: true);
        bytes.CopyTo(data, 0);
        fixed (byte* p = data)
        {
            int offset = stbtt_GetFontOffsetForIndex(p, 0);
            if (offset < 0 || stbtt_InitFont(info, p, offset) == 0)
                throw new InvalidDataException($"'{name}' is not a TrueType font.");
            int a, d, g;
            stbtt_GetFontVMetrics(info, &a, &d, &g);
            ascentUnits = a;
            descentUnits = d;
            lineGapUnits = g;
        }
        texture = new Texture2D(StartSize, StartSize) { name = name + " glyphs", filterMode = FilterMode.Bilinear, wrapMode = TextureWrapMode.Clamp };
        material = new Material("UI/Font") { name = name, mainTexture = texture };
    }

    public static Font LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return new Font(Path.GetFileNameWithoutExtension(path), File.ReadAllBytes(path));
    }

    public static Font LoadFromBytes(string name, byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length < 12) throw new InvalidDataException($"'{name}' is not a TrueType font.");
        return new Font(name, bytes);
    }

    /// <summary>The system's Chinese font (Debian's Droid fallback font, else the one fontconfig names for Chinese),
    /// with the system's sans-serif font behind it for the Latin letters the Chinese font may lack. Loaded once.</summary>
    public static Font defaultFont
    {
        get
        {
            if (IsAlive(systemFont)) return systemFont!;
            const string missing = "No Chinese font was found: install the Debian package fonts-droid-fallback (or fonts-wqy-microhei).";
            string path = File.Exists(DefaultFontPath) ? DefaultFontPath : FontConfig(":lang=zh") ?? throw new FileNotFoundException(missing);
            var font = LoadFromFile(path);
            // Without a Chinese font fontconfig answers with its best Latin one.
            if (!font.HasCharacter('中')) throw new FileNotFoundException(missing);
            if (FontConfig("sans-serif") is { } latin && latin != path) font.fallbackFonts.Add(LoadFromFile(latin));
            return systemFont = font;
        }
        set => systemFont = value;
    }

    /// <summary>The font file fontconfig picks for a pattern, or none.</summary>
    static string? FontConfig(string pattern)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}");
            psi.ArgumentList.Add(pattern);
            using var p = Process.Start(psi);
            if (p == null) return null;
            string file = p.StandardOutput.ReadToEnd().Trim();
            p.WaitForExit(5000);
            return file.Length > 0 && File.Exists(file) ? file : null;
        }
        catch (System.ComponentModel.Win32Exception) { return null; }
    }

    public bool dynamic => true;

    /// <summary>The size that <see cref="lineHeight"/> and <see cref="ascent"/> are given for.</summary>
    public int fontSize { get; set; } = 16;

    public int lineHeight => LineHeight(fontSize);
    public int ascent => Ascent(fontSize);

    /// <summary>The texture the glyphs are drawn into: white, with coverage in alpha, rows from the bottom up.</summary>
    public Texture2D texture { get; private set; }
    public Material material { get; }

    float Scale(int size) => stbtt_ScaleForMappingEmToPixels(info, size);

    public int LineHeight(int size) => (int)MathF.Round((ascentUnits - descentUnits + lineGapUnits) * Scale(Size(size)));
    public int Ascent(int size) => (int)MathF.Round(ascentUnits * Scale(Size(size)));
    /// <summary>Below the baseline, as a negative number.</summary>
    public int Descent(int size) => (int)MathF.Round(descentUnits * Scale(Size(size)));

    int Size(int size) => size <= 0 ? fontSize : size;

    /// <summary>Fonts asked, in order, for characters this one lacks; their glyphs join this font's texture.</summary>
    public List<Font> fallbackFonts { get; } = new();

    /// <summary>The bold cut of this typeface: bold glyphs it has are drawn from its outlines; the others, and every
    /// bold glyph when there is none, are thickened from the regular outlines.</summary>
    public Font? boldFace { get; set; }

    public bool HasCharacter(char c) => SourceOf(c, out _) != null;

    Font? SourceOf(char c, out int glyph)
    {
        glyph = stbtt_FindGlyphIndex(info, c);
        if (glyph != 0) return this;
        foreach (var f in fallbackFonts)
        {
            if (!IsAlive(f)) continue;
            glyph = stbtt_FindGlyphIndex(f.info, c);
            if (glyph != 0) return f;
        }
        return null;
    }

    /// <summary>Makes the glyphs of <paramref name="characters"/> available in the texture at a size and style.</summary>
    public void RequestCharactersInTexture(string characters, int size = 0, FontStyle style = FontStyle.Normal)
    {
        ArgumentNullException.ThrowIfNull(characters);
        RequestCharacters(characters, size, style);
    }

    internal void RequestCharacters(ReadOnlySpan<char> characters, int size, FontStyle style)
    {
        if (isDestroyed) return;
        size = Size(size);
        bool changed = false, rebuilt = false;
        foreach (char c in characters)
        {
            var g = GetOrMake(c, size, style);
            if (g.placed || g.width == 0) continue;
            changed = true;
            if (Place(g)) continue;
            rebuilt = true;
            if (!Grow(characters, size, style)) break;
        }
        if (changed) texture.Apply();
        if (rebuilt) textureRebuilt?.Invoke(this);
    }

    /// <summary>The metrics of a glyph that was requested at this size and style; false (and zero metrics) when the
    /// font has no such character or it was not requested.</summary>
    public bool GetGlyphInfo(char ch, out GlyphInfo info, int size = 0, FontStyle style = FontStyle.Normal)
    {
        size = Size(size);
        if (glyphs.TryGetValue(Key(ch, size, style), out var g)) return Read(g, ch, size, style, out info);
        info = default;
        return false;
    }

    /// <summary>Makes one glyph available in the texture and reads its metrics: the same as requesting the character
    /// and then getting its glyph info, in one look-up, for texts laid out character by character.</summary>
    public bool RequestGlyphInfo(char ch, int size, FontStyle style, out GlyphInfo info)
    {
        info = default;
        if (isDestroyed) return false;
        size = Size(size);
        var g = GetOrMake(ch, size, style);
        if (!g.placed && g.width > 0) RequestCharacters(new ReadOnlySpan<char>(in ch), size, style);
        return Read(g, ch, size, style, out info);
    }

    bool Read(Glyph g, char ch, int size, FontStyle style, out GlyphInfo info)
    {
        info = default;
        if (g.advance == 0 && g.width == 0 && !HasCharacter(ch)) return false;
        if (g.width > 0 && !g.placed) return false;
        info.index = ch;
        info.size = size;
        info.style = style;
        info.advance = g.advance;
        info.minX = g.minX;
        info.maxX = g.maxX;
        info.minY = g.minY;
        info.maxY = g.maxY;
        if (g.width > 0)
        {
            float w = texture.width, h = texture.height;
            float u0 = g.x / w, v0 = g.y / h, u1 = (g.x + g.width) / w, v1 = (g.y + g.height) / h;
            info.uvBottomLeft = new Vector2(u0, v0);
            info.uvBottomRight = new Vector2(u1, v0);
            info.uvTopLeft = new Vector2(u0, v1);
            info.uvTopRight = new Vector2(u1, v1);
        }
        return true;
    }

    static long Key(char c, int size, FontStyle style) => c | ((long)size << 16) | ((long)style << 40);

    Glyph GetOrMake(char c, int size, FontStyle style)
    {
        long key = Key(c, size, style);
        if (glyphs.TryGetValue(key, out var g)) return g;
        g = Rasterise(c, size, style);
        glyphs[key] = g;
        return g;
    }

    Glyph Rasterise(char c, int size, FontStyle style)
    {
        var g = new Glyph();
        bool wantBold = (style & FontStyle.Bold) != 0;
        Font? source;
        int glyph;
        if (wantBold && IsAlive(boldFace) && stbtt_FindGlyphIndex(boldFace!.info, c) is var b and not 0)
        {
            (source, glyph) = (boldFace, b);
            wantBold = false;
        }
        else if ((source = SourceOf(c, out glyph)) == null) return g;
        var info = source.info;
        float scale = source.Scale(size);
        int adv, lsb, x0, y0, x1, y1;
        stbtt_GetGlyphHMetrics(info, glyph, &adv, &lsb);
        stbtt_GetGlyphBitmapBox(info, glyph, scale, scale, &x0, &y0, &x1, &y1);
        g.advance = (int)MathF.Round(adv * scale);
        int w = x1 - x0, h = y1 - y0;
        g.minX = x0;
        g.maxY = -y0;
        g.minY = -y1;
        if (w > 0 && h > 0)
        {
            var bitmap = new byte[w * h];
            fixed (byte* p = bitmap) stbtt_MakeGlyphBitmap(info, p, w, h, w, scale, scale, glyph);
            if (wantBold) (bitmap, w) = Embolden(bitmap, w, h, Math.Max(1, size / 16), ref g.advance);
            if ((style & FontStyle.Italic) != 0) (bitmap, w, g.minX) = Slant(bitmap, w, h, g.minX, g.minY);
            g.coverage = bitmap;
            g.width = w;
            g.height = h;
        }
        else if (wantBold) g.advance += Math.Max(1, size / 16);
        g.maxX = g.minX + w;
        if (h <= 0) g.minY = g.maxY = 0;
        return g;
    }

    /// <summary>Smears the picture <paramref name="by"/> pixels to the right; the pen moves as much further.</summary>
    static (byte[], int) Embolden(byte[] src, int w, int h, int by, ref int advance)
    {
        int nw = w + by;
        var dst = new byte[nw * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < nw; x++)
            {
                int best = 0;
                for (int k = 0; k <= by; k++)
                {
                    int sx = x - k;
                    if (sx >= 0 && sx < w && src[y * w + sx] > best) best = src[y * w + sx];
                }
                dst[y * nw + x] = (byte)best;
            }
        advance += by;
        return (dst, nw);
    }

    /// <summary>Shears the picture about the baseline, rows above it leaning right.</summary>
    static (byte[], int, int) Slant(byte[] src, int w, int h, int minX, int minY)
    {
        int shiftBottom = (int)MathF.Floor(minY * ItalicSlant);
        int extra = (int)MathF.Ceiling(h * ItalicSlant) + 1;
        int nw = w + extra;
        var dst = new byte[nw * h];
        for (int row = 0; row < h; row++)
        {
            // Row 0 is the top of the picture; the shift grows with the height above the bottom edge.
            float shift = (h - 1 - row + 0.5f) * ItalicSlant + (minY * ItalicSlant - shiftBottom);
            int whole = (int)MathF.Floor(shift);
            float frac = shift - whole;
            for (int x = 0; x < w; x++)
            {
                float v = src[row * w + x];
                int dx = x + whole;
                if (dx >= 0 && dx < nw) dst[row * nw + dx] = (byte)Math.Min(255, dst[row * nw + dx] + v * (1f - frac));
                if (dx + 1 >= 0 && dx + 1 < nw) dst[row * nw + dx + 1] = (byte)Math.Min(255, dst[row * nw + dx + 1] + v * frac);
            }
        }
        return (dst, nw, minX + shiftBottom);
    }

    /// <summary>Puts a glyph on the current shelf or a new one; false when the texture is full.</summary>
    bool Place(Glyph g)
    {
        int w = g.width + Padding, h = g.height + Padding;
        if (shelfX + w > texture.width)
        {
            shelfY += shelfHeight;
            shelfX = 0;
            shelfHeight = 0;
        }
        if (w > texture.width || shelfY + h > texture.height) return false;
        g.x = shelfX;
        g.y = shelfY;
        g.placed = true;
        shelfX += w;
        shelfHeight = Math.Max(shelfHeight, h);
        Blit(g);
        return true;
    }

    void Blit(Glyph g)
    {
        var px = texture.pixelData;
        int tw = texture.width;
        for (int row = 0; row < g.height; row++)
        {
            int dst = (g.y + g.height - 1 - row) * tw + g.x;
            for (int x = 0; x < g.width; x++) px[dst + x] = new Color32(255, 255, 255, g.coverage[row * g.width + x]);
        }
    }

    /// <summary>Doubles the texture (up to its limit) and places every glyph again; at the limit only the glyphs of
    /// the running request are kept. False when even those do not fit.</summary>
    bool Grow(ReadOnlySpan<char> request, int size, FontStyle style)
    {
        while (true)
        {
            int w = texture.width, h = texture.height;
            if (w >= MaxSize && h >= MaxSize) break;
            if (w <= h) w *= 2;
            else h *= 2;
            texture.Resize(Math.Min(w, MaxSize), Math.Min(h, MaxSize));
            if (PlaceAll(glyphs.Values)) return true;
        }
        var keep = new HashSet<Glyph>();
        foreach (char c in request) keep.Add(GetOrMake(c, size, style));
        foreach (var g in glyphs.Values) g.placed = false;
        Array.Clear(texture.pixelData);
        return PlaceAll(keep);
    }

    bool PlaceAll(IEnumerable<Glyph> set)
    {
        shelfX = shelfY = shelfHeight = 0;
        foreach (var g in glyphs.Values) g.placed = false;
        foreach (var g in set.Where(g => g.width > 0).OrderByDescending(g => g.height).ToArray())
            if (!Place(g)) return false;
        return true;
    }

    /// <summary>Destroys the font at once, with its glyph texture and the reader's state.</summary>
    public void Dispose() => DestroyAtOnce(this);

    internal override void DestroyNow()
    {
        glyphs.Clear();
        DestroyAtOnce(texture);
        info.Dispose();
        isDestroyed = true;
    }
}
