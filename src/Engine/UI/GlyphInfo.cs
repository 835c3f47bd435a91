namespace Engine.UI;

/// <summary>Where a glyph sits relative to the pen on the baseline (y up), how far it moves the pen, and where its
/// picture lies in the font texture.</summary>
public struct GlyphInfo
{
    public int index;
    public int size;
    public FontStyle style;
    /// <summary>Pen movement in pixels.</summary>
    public int advance;
    public int minX;
    public int maxX;
    /// <summary>Bottom of the glyph's picture above the baseline (negative below it).</summary>
    public int minY;
    public int maxY;
    public Vector2 uvBottomLeft;
    public Vector2 uvBottomRight;
    public Vector2 uvTopLeft;
    public Vector2 uvTopRight;

    public readonly int glyphWidth => maxX - minX;
    public readonly int glyphHeight => maxY - minY;
    public readonly int bearing => minX;
}
