/*
 * Measures how far a pixel lies from the edge of one circle, rectangle or thick line, the first of
 * these that is set. The constructor works out widened bounds once, and callers ask Covers first
 * to skip the costlier Distance. Nothing is written after construction, so several threads can
 * query one shape.
 */
namespace Content.Generate;

/// <summary>A shape of a description ready for painting: its kind, its bounds and its signed distance (negative
/// inside), with the ragged edge added.</summary>
internal sealed class PlacedShape
{
    /// <summary>How far outside a shape the shadow it casts on what lies below reaches, in pixels.</summary>
    public const float ShadowReach = 5;

    public readonly MapKind kind;
    public readonly float minX, minY, maxX, maxY;
    readonly float[]? circle, rect;
    readonly float[][]? line;
    readonly float halfWidth, wobble;
    readonly int seed;

    public PlacedShape(MapKind kind, MapShape s, int seed)
    {
        this.kind = kind;
        circle = s.circle;
        rect = s.rect;
        line = s.line;
        halfWidth = s.width / 2;
        wobble = s.wobble;
        this.seed = seed;
        // Noise can push the edge out by the full wobble, and the shadow reaches beyond that; one
        // more pixel is spare. A wobble of 8 widens the bounds by 14.
        float m = wobble + ShadowReach + 1;
        if (circle != null) (minX, minY, maxX, maxY) = (circle[0] - circle[2], circle[1] - circle[2], circle[0] + circle[2], circle[1] + circle[2]);
        else if (rect != null) (minX, minY, maxX, maxY) = (rect[0], rect[1], rect[0] + rect[2], rect[1] + rect[3]);
        else
        {
            (minX, minY, maxX, maxY) = (line!.Min(p => p[0]) - halfWidth, line!.Min(p => p[1]) - halfWidth, line!.Max(p => p[0]) + halfWidth, line!.Max(p => p[1]) + halfWidth);
        }
        (minX, minY, maxX, maxY) = (minX - m, minY - m, maxX + m, maxY + m);
    }

    public bool Covers(float x, float y) => x >= minX && x <= maxX && y >= minY && y <= maxY;

    public float Distance(float x, float y)
    {
        float d;
        if (circle != null)
        {
            float dx = x - circle[0], dy = y - circle[1];
            d = MathF.Sqrt(dx * dx + dy * dy) - circle[2];
        }
        else if (rect != null)
        {
            float hw = rect[2] / 2, hh = rect[3] / 2;
            // Both values are negative inside, and the larger one belongs to the nearest side. In
            // a 100 by 40 rectangle at the origin, point (10, 20) gives -10 and -20, so the
            // distance is -10. Outside, the positive parts give the distance to the side or
            // corner.
            float qx = MathF.Abs(x - rect[0] - hw) - hw, qy = MathF.Abs(y - rect[1] - hh) - hh;
            float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
            d = MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0);
        }
        else d = LineDistance(x, y) - halfWidth;
        // Stretches noise from 0..1 to -1..1: with wobble 8, a noise of 0.25 lowers the distance
        // by 4 and so moves the edge outwards there.
        return wobble > 0 ? d + wobble * (2 * ValueNoise.At(x, y, 64, seed) - 1) : d;
    }

    /// <summary>
    /// Compares squared distances and takes one root at the end. Clamping t to the segment gives
    /// the line round ends and joints. Two equal points in a row have length 0, and t = 0 then
    /// avoids dividing by zero. A line of one point has no segment and yields a huge distance.
    /// </summary>
    float LineDistance(float x, float y)
    {
        float best = float.MaxValue;
        for (int i = 1; i < line!.Length; i++)
        {
            float ax = line[i - 1][0], ay = line[i - 1][1], bx = line[i][0], by = line[i][1];
            float vx = bx - ax, vy = by - ay, wx = x - ax, wy = y - ay;
            float len = vx * vx + vy * vy;
            float t = len > 0 ? Math.Clamp((wx * vx + wy * vy) / len, 0, 1) : 0;
            float dx = wx - t * vx, dy = wy - t * vy;
            best = MathF.Min(best, dx * dx + dy * dy);
        }
        return MathF.Sqrt(best);
    }

    /// <summary>For a portal: how far from its centre, as a part of its radius.</summary>
    public float Radial(float x, float y)
    {
        float dx = x - circle![0], dy = y - circle[1];
        return MathF.Sqrt(dx * dx + dy * dy) / circle[2];
    }
}
