using Engine;

namespace Host.Map;

// The connectivity test and the searches for the nearest usable position when a wanted cell is blocked.
public partial class TileMap
{
    /// <summary>Whether the two pixels lie on one walkable island; on a map without island information, whether a
    /// path search finds a way.</summary>
    public bool IsConnectedPixel(int startX, int startY, int endX, int endY)
    {
        var start = Lookup(PixelX2TileX(startX), PixelY2TileY(startY));
        var end = Lookup(PixelX2TileX(endX), PixelY2TileY(endY));
        if (start == null || end == null) return false;
        if (start.islandIdx < 0) return FindPathInPixel(startX, startY, endX, endY) != null;
        return start.islandIdx >= 1 && start.islandIdx == end.islandIdx;
    }

    /// <summary>The farthest usable point from the start toward the end, by bisection: a point is usable when its
    /// cell is valid and, unless <paramref name="checkBlockPos"/> is <see cref="INVALID_VEC2"/>, it can be walked to
    /// straight from there. The answer is (x, y, 0); the start when nothing nearer than 20 pixels to it is usable.</summary>
    public Vector3 SearchValidGridInternal(int startX, int startY, int endPosX, int endPosY, Vector2 checkBlockPos)
    {
        bool checkBlock = checkBlockPos != INVALID_VEC2;
        int bx = (int)checkBlockPos.x, by = (int)checkBlockPos.y;
        bool Usable(int x, int y) =>
            IsValidGrid(PixelX2TileX(x), PixelY2TileY(y)) && (!checkBlock || TestWalkStraight(bx, by, x, y));

        int sx = startX, sy = startY, ex = endPosX, ey = endPosY;
        while (true)
        {
            if (Usable(ex, ey)) return new Vector3(ex, ey, 0f);
            double dx = (double)ex - sx, dy = (double)ey - sy;
            if (Math.Sqrt(dx * dx + dy * dy) < MIN_SCENE_BLOCK_SZIE) return new Vector3(sx, sy, 0f);
            int mx = (int)(((double)sx + ex) * 0.5 + 0.5), my = (int)(((double)sy + ey) * 0.5 + 0.5);
            if (Usable(mx, my))
            {
                sx = mx;
                sy = my;
            }
            else
            {
                ex = mx;
                ey = my;
            }
        }
    }

    /// <summary>The target to walk to for a click: the end point when its cell is valid (and connected to the start
    /// when asked), else with <paramref name="checkBlock"/> the farthest point the start can walk to straight toward
    /// it, else the centre of the nearest valid cell in rings around the end cell; <see cref="INVALID_VEC2"/> when
    /// there is none.</summary>
    public Vector2 SearchValidGrid(int startX, int startY, int endX, int endY, bool checkBlock, bool checkConnected)
    {
        int ex = PixelX2TileX(endX), ey = PixelY2TileY(endY);
        if (IsValidGrid(ex, ey) && (!checkConnected || IsConnectedPixel(startX, startY, endX, endY))) return new Vector2(endX, endY);
        if (checkBlock)
        {
            var r = SearchValidGridInternal(startX, startY, endX, endY, new Vector2(startX, startY));
            if (r.x != startX || r.y != startY) return new Vector2(r.x, r.y);
        }
        return RingSearch(startX, startY, ex, ey, checkConnected);
    }

    /// <summary>Rings of growing radius i around the end cell; in each, for d = 0 to i, the cells (ex ∓ d, ey ∓ i)
    /// and (ex ∓ i, ey ∓ d) in a fixed order. Rings and offsets whose cells all lie off the grid are skipped, so a
    /// target far off the map costs no more than one inside it.</summary>
    Vector2 RingSearch(int startX, int startY, int ex, int ey, bool checkConnected)
    {
        long columns = Math.Min(Columns, gridColumns), rows = Math.Min(Rows, gridRows);
        if (columns <= 0 || rows <= 0) return INVALID_VEC2;
        long radius = Math.Max(Math.Max(ex, (long)Columns - ex), Math.Max(ey, (long)Rows - ey));
        long nearest = Math.Max(Math.Max(-ex, ex - (columns - 1)), Math.Max(-ey, ey - (rows - 1)));
        Span<(int dx, int dy, bool ring)> order =
        [
            (-1, -1, false), (1, -1, false), (-1, 1, false), (1, 1, false),
            (-1, -1, true), (1, -1, true), (-1, 1, true), (1, 1, true),
        ];
        for (long i = Math.Max(1, nearest); i < radius; i++)
        {
            long from = long.MaxValue, to = -1;
            if (Inside(ey - i, rows) || Inside(ey + i, rows))
            {
                AddSpan(ex - columns + 1, ex, i, ref from, ref to);
                AddSpan(-ex, columns - 1 - ex, i, ref from, ref to);
            }
            if (Inside(ex - i, columns) || Inside(ex + i, columns))
            {
                AddSpan(ey - rows + 1, ey, i, ref from, ref to);
                AddSpan(-ey, rows - 1 - ey, i, ref from, ref to);
            }
            for (long d = from; d <= to; d++)
            {
                foreach (var (sx, sy, sideways) in order)
                {
                    int x = (int)(sideways ? ex + sx * i : ex + sx * d), y = (int)(sideways ? ey + sy * d : ey + sy * i);
                    if (!IsValidGrid(x, y)) continue;
                    int px = TileX2PixelX(x, true), py = TileY2PixelY(y, true);
                    if (!checkConnected || IsConnectedPixel(startX, startY, px, py)) return new Vector2(px, py);
                }
            }
        }
        return INVALID_VEC2;
    }

    static bool Inside(long v, long size) => v >= 0 && v < size;

    static void AddSpan(long lo, long hi, long ring, ref long from, ref long to)
    {
        lo = Math.Max(lo, 0);
        hi = Math.Min(hi, ring);
        if (lo > hi) return;
        from = Math.Min(from, lo);
        to = Math.Max(to, hi);
    }

    /// <summary>The target for a joystick push: the end point when it is valid and connected, else the farthest
    /// point the start can walk to straight toward it; <see cref="INVALID_VEC2"/> when that is the start itself.</summary>
    public Vector2 SearchValidGridForJoystick(int startX, int startY, int endX, int endY)
    {
        Vector2 answer;
        if (IsValidGrid(PixelX2TileX(endX), PixelY2TileY(endY)) && IsConnectedPixel(startX, startY, endX, endY))
            answer = new Vector2(endX, endY);
        else
        {
            var r = SearchValidGridInternal(startX, startY, endX, endY, new Vector2(startX, startY));
            if (r.x == startX && r.y == startY) return INVALID_VEC2;
            answer = new Vector2(r.x, r.y);
        }
        lastForwardDesc = answer;
        return answer;
    }

    /// <summary>A usable point next to a unit that stands on an invalid cell, where its line of movement leaves
    /// the cell, else on the border of a valid side neighbour; the nearest of those found, or
    /// <see cref="INVALID_VEC2"/>. A unit on a valid cell keeps its position.</summary>
    public Vector2 SearchValidNabor(Vector2 curPosPixel, Vector2 toPosPixel)
    {
        var cur = curPosPixel;
        int tx = PixelX2TileX((int)cur.x), ty = PixelY2TileY((int)cur.y);
        if (IsValidGrid(tx, ty)) return cur;

        var best = INVALID_VEC2;
        float bestDistance = float.MaxValue;
        void Offer(float x, float y, int cellX, int cellY)
        {
            if (!IsValidGrid(cellX, cellY)) return;
            float d = (new Vector2(x, y) - cur).sqrMagnitude;
            if (d >= bestDistance) return;
            bestDistance = d;
            best = new Vector2(x, y);
        }

        float s = (toPosPixel.y - cur.y) / (toPosPixel.x - cur.x);
        // A vertical movement has no finite slope, so it meets no side border; a horizontal one meets no top or
        // bottom border; standing still meets none.
        if (float.IsFinite(s))
        {
            foreach (int column in (ReadOnlySpan<int>)[tx, tx + 1])
            {
                int x = column * MIN_SCENE_BLOCK_SZIE, y = (int)(cur.y + s * (x - cur.x));
                Offer(x, y, column, y / MIN_SCENE_BLOCK_SZIE);
            }
        }
        if (s != 0f && !float.IsNaN(s))
        {
            foreach (int row in (ReadOnlySpan<int>)[ty, ty + 1])
            {
                int y = row * MIN_SCENE_BLOCK_SZIE, x = (int)(cur.x + (y - cur.y) / s);
                Offer(x, y, x / MIN_SCENE_BLOCK_SZIE, row);
            }
        }
        if (best != INVALID_VEC2) return best;

        // A border pixel belongs to the cell right of or below it, so the left and upper neighbours are entered one
        // pixel before their shared border.
        int left = tx * MIN_SCENE_BLOCK_SZIE, top = ty * MIN_SCENE_BLOCK_SZIE;
        Offer(left - 1, cur.y, tx - 1, ty);
        Offer(left + MIN_SCENE_BLOCK_SZIE, cur.y, tx + 1, ty);
        Offer(cur.x, top - 1, tx, ty - 1);
        Offer(cur.x, top + MIN_SCENE_BLOCK_SZIE, tx, ty + 1);
        return best;
    }

    /// <summary>The direction from the first point to the second in degrees, negative when it points to smaller y.</summary>
    public static float GetAngle(float px1, float py1, float px2, float py2)
    {
        double dx = (double)px2 - px1, dy = (double)py2 - py1;
        if (dy == 0 && dx < 0) return 180f;
        double angle = Math.Acos(dx / Math.Sqrt(dx * dx + dy * dy)) * 180.0 / Math.PI;
        return (float)(dy < 0 ? -angle : angle);
    }
}
