/*
 * Moves a rectangle's edges outward or inward by a whole-number inset per edge, Remove applying
 * the shifts of Add with the signs reversed.
 */
namespace Engine;

/// <summary>Insets of a rectangle's four edges, used by layouts and sliced images.</summary>
public sealed class RectOffset
{
    public int left;
    public int right;
    public int top;
    public int bottom;

    public RectOffset() { }
    public RectOffset(int left, int right, int top, int bottom) { this.left = left; this.right = right; this.top = top; this.bottom = bottom; }

    public int horizontal => left + right;
    public int vertical => top + bottom;

    /// <summary>
    /// Bottom shifts yMin and top shifts yMax: with bottom 2 and top 5, a y range of 10 to 20
    /// becomes 8 to 25.
    /// </summary>
    public Rect Add(Rect r) => Rect.MinMaxRect(r.xMin - left, r.yMin - bottom, r.xMax + right, r.yMax + top);
    public Rect Remove(Rect r) => Rect.MinMaxRect(r.xMin + left, r.yMin + bottom, r.xMax - right, r.yMax - top);

    public override string ToString() => $"RectOffset (l:{left} r:{right} t:{top} b:{bottom})";
}
