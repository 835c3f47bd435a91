using Engine;

namespace Host.Map;

// The straight-line test and the A* path search with its string pulling. A search keeps its state on the cells and
// in buffers of the map, so it allocates nothing but its answer; it is not reentrant.
public partial class TileMap
{
    const int SideCost = 10;
    const int DiagonalCost = 14;

    readonly OpenHeap openHeap = new();
    readonly List<Vector2> optimizedPath = new();
    // Every search resets the search fields of the whole grid; a cell is reset when the search first reaches it,
    // which leaves the same state for the search at the cost of the search rather than of the grid.
    int searchStamp;

    void Touch(Cell c)
    {
        if (c.searchStamp == searchStamp) return;
        c.reset();
        c.searchStamp = searchStamp;
    }

    /// <summary>Whether a unit can walk the straight segment between two pixels: the end cell must be walkable,
    /// and so must the cell the segment is over at the middle of every row (or column, when it runs flatter) that
    /// it crosses. The start cell itself is not tested.</summary>
    public bool TestWalkStraight(int startX, int startY, int endX, int endY)
    {
        int sx = PixelX2TileX(startX), sy = PixelY2TileY(startY), ex = PixelX2TileX(endX), ey = PixelY2TileY(endY);
        var start = Lookup(sx, sy);
        var end = Lookup(ex, ey);
        if (start == null || end == null || end.walkable == 0) return false;
        if (start.firstTile >= 0 && start.firstTile == end.firstTile) return true;
        if (start.islandIdx >= 1 && start.islandIdx != end.islandIdx) return false;

        float x1 = sx * MIN_SCENE_BLOCK_SZIE + 10, y1 = sy * MIN_SCENE_BLOCK_SZIE + 10;
        float x2 = ex * MIN_SCENE_BLOCK_SZIE + 10, y2 = ey * MIN_SCENE_BLOCK_SZIE + 10;
        int dx = Math.Abs(ex - sx), dy = Math.Abs(ey - sy);
        int stepX = ex > sx ? 1 : -1, stepY = ey > sy ? 1 : -1;
        if (dx < dy)
        {
            float b = (x1 * y2 - y1 * x2) / (y2 - y1);
            for (int i = 0, row = sy; i < dy; i++)
            {
                row += stepY;
                int py = (int)((row + 0.5f) * MIN_SCENE_BLOCK_SZIE);
                int column = (int)(b + py * (x2 - x1) / (y2 - y1) + 0.5f) / MIN_SCENE_BLOCK_SZIE;
                if (Lookup(column, row) is not { walkable: not 0 }) return false;
            }
        }
        else if (dx > 0)
        {
            float b = (y1 * x2 - x1 * y2) / (x2 - x1);
            for (int i = 0, column = sx; i < dx; i++)
            {
                column += stepX;
                int px = (int)((column + 0.5f) * MIN_SCENE_BLOCK_SZIE);
                int row = (int)(b + px * (y2 - y1) / (x2 - x1) + 0.5f) / MIN_SCENE_BLOCK_SZIE;
                if (Lookup(column, row) is not { walkable: not 0 }) return false;
            }
        }
        return true;
    }

    /// <summary>The way from one pixel to another as the points to walk to, in pixels; the last is the exact end
    /// point, the start is not included. Absent when there is no way or it would take 1024 raw points or more.</summary>
    public Vector2[]? GetPathInPixel(int startX, int startY, int endX, int endY) =>
        FindPathInPixel(startX, startY, endX, endY)?.ToArray();

    /// <summary><see cref="GetPathInPixel"/> into a list of the map's own, overwritten by the next search.</summary>
    internal List<Vector2>? FindPathInPixel(int startX, int startY, int endX, int endY)
    {
        if (TestWalkStraight(startX, startY, endX, endY))
        {
            optimizedPath.Clear();
            optimizedPath.Add(new Vector2(endX, endY));
            return optimizedPath;
        }
        var start = Lookup(PixelX2TileX(startX), PixelY2TileY(startY));
        var end = Lookup(PixelX2TileX(endX), PixelY2TileY(endY));
        if (start == null || end == null || start.walkable == 0 || end.walkable == 0) return null;
        if (start.islandIdx >= 0 && start.islandIdx != end.islandIdx) return null;

        var reached = Search(start, end);
        if (reached == null) return null;
        int links = 0;
        for (var c = reached; c != start; c = c.father_cell!) links++;
        if (links + 1 >= MAX_TMP_PATH_NUM) return null;

        var raw = m_astTmpPathPostions!;
        while (raw.Count < links + 1) raw.Add(default);
        var cell = reached;
        for (int i = links - 1; i >= 0; i--, cell = cell.father_cell!)
            raw[i] = new Vector2(cell.x * MIN_SCENE_BLOCK_SZIE + 10, cell.y * MIN_SCENE_BLOCK_SZIE + 10);
        raw[links] = new Vector2(endX, endY);
        return OptimizePath(startX, startY, (short)(links + 1));
    }

    /// <summary>A* from the start cell until the end cell or a cell of the end cell's merged block; the cell reached
    /// (the end cell's predecessor when the end itself was reached), or none.</summary>
    Cell? Search(Cell start, Cell end)
    {
        searchStamp++;
        var heap = openHeap;
        heap.Clear(cells, gridColumns);
        Touch(start);
        start.closed = true;
        var current = start;
        int w = gridColumns, right = Math.Min(Columns, gridColumns) - 1, bottom = Math.Min(Rows, gridRows) - 1;
        while (true)
        {
            if (current == end) return end.father_cell;
            if (current.firstTile >= 0 && current.firstTile == end.firstTile) return current;
            int x = current.x, y = current.y;
            if (x > 0 && y > 0 && x < right && y < bottom)
            {
                // Away from the edges every neighbour is inside, so they are found by index alone.
                int i = y * w + x;
                Offer(heap, cells[i - w - 1], current, end, DiagonalCost);
                Offer(heap, cells[i + w + 1], current, end, DiagonalCost);
                Offer(heap, cells[i - w + 1], current, end, DiagonalCost);
                Offer(heap, cells[i + w - 1], current, end, DiagonalCost);
                Offer(heap, cells[i - w], current, end, SideCost);
                Offer(heap, cells[i + w], current, end, SideCost);
                Offer(heap, cells[i - 1], current, end, SideCost);
                Offer(heap, cells[i + 1], current, end, SideCost);
            }
            else
            {
                CheckCellCanAdd(heap, x - 1, y - 1, current, end, DiagonalCost);
                CheckCellCanAdd(heap, x + 1, y + 1, current, end, DiagonalCost);
                CheckCellCanAdd(heap, x + 1, y - 1, current, end, DiagonalCost);
                CheckCellCanAdd(heap, x - 1, y + 1, current, end, DiagonalCost);
                CheckCellCanAdd(heap, x, y - 1, current, end, SideCost);
                CheckCellCanAdd(heap, x, y + 1, current, end, SideCost);
                CheckCellCanAdd(heap, x - 1, y, current, end, SideCost);
                CheckCellCanAdd(heap, x + 1, y, current, end, SideCost);
            }
            var next = popHeap(heap);
            if (next == null) return null;
            current = next;
        }
    }

    /// <summary>Offers a neighbour to the open heap. A cell that is already open and gets cheaper keeps its slot:
    /// the heap is not reordered for it.</summary>
    internal void CheckCellCanAdd(OpenHeap heap, int x, int y, Cell cell, Cell endCell, int walkSize)
    {
        if (Lookup(x, y) is { } n) Offer(heap, n, cell, endCell, walkSize);
    }

    void Offer(OpenHeap heap, Cell n, Cell cell, Cell endCell, int walkSize)
    {
        if (n.walkable == 0) return;
        Touch(n);
        if (n.closed) return;
        // An open cell reached at the same cost is offered too, but SetF keeps it as it is: it is left alone here.
        if (n.opened && n.G <= cell.G + walkSize) return;
        n.SetF(cell, endCell, walkSize, true);
        if (n.opened)
        {
            heap.KeyChanged(n);
            return;
        }
        n.opened = true;
        InsertHeap(heap, n, heap.Count);
    }

    /// <summary>Takes the cell with the lowest F off the heap and closes it; none when the heap is empty.</summary>
    internal static Cell? popHeap(OpenHeap heap)
    {
        int size = heap.Count;
        if (size == 0) return null;
        var items = heap.items;
        var keys = heap.keys;
        var slotOf = heap.slotOf;
        var root = heap.grid[items[0]];
        root.closed = true;
        int hole = 0;
        while (2 * hole + 2 < size)
        {
            // The smaller child, the right one on a tie, chosen without a branch: the sign of the difference of two
            // costs (far below 2^30) steps back to the left child exactly when it is smaller.
            int right = 2 * hole + 2;
            int child = right + ((keys[right - 1] - keys[right]) >> 31);
            items[hole] = items[child];
            keys[hole] = keys[child];
            slotOf[items[hole]] = hole;
            hole = child;
        }
        heap.Count = size - 1;
        // The last element goes into the hole as InsertHeap would put it there, from what its slot holds.
        if (hole != size - 1) SiftUp(heap, items[size - 1], keys[size - 1], hole);
        return root;
    }

    /// <summary>Puts the cell at <paramref name="position"/> (appending at the heap's end) and sifts it up.</summary>
    internal static void InsertHeap(OpenHeap heap, Cell cell, int position)
    {
        if (position == heap.Count)
        {
            if (heap.Count == heap.items.Length) heap.Grow();
            heap.Count++;
        }
        SiftUp(heap, heap.IndexOf(cell), cell.F, position);
    }

    static void SiftUp(OpenHeap heap, int index, int f, int position)
    {
        var items = heap.items;
        var keys = heap.keys;
        var slotOf = heap.slotOf;
        while (position > 0)
        {
            int parent = (position - 1) / 2;
            if (f >= keys[parent]) break;
            items[position] = items[parent];
            keys[position] = keys[parent];
            slotOf[items[position]] = position;
            position = parent;
        }
        items[position] = index;
        keys[position] = f;
        slotOf[index] = position;
    }

    /// <summary>String pulling on the raw path in the buffer: leading points the start can see past are dropped,
    /// then every inner point that the last kept point can see past. The result is the map's own list.</summary>
    internal List<Vector2> OptimizePath(int startX, int startY, short tmpPathNum)
    {
        var p = m_astTmpPathPostions!;
        int n = tmpPathNum, kept = n, first = 0;
        while (kept >= 2 && TestWalkStraight(startX, startY, (int)p[first + 1].x, (int)p[first + 1].y))
        {
            first++;
            kept--;
        }
        if (kept >= 3)
        {
            int last = first, a = first + 1;
            for (int idx = a + 1; idx < n; idx++)
            {
                if (TestWalkStraight((int)p[last].x, (int)p[last].y, (int)p[idx].x, (int)p[idx].y))
                {
                    p[a] = INVALID_VEC2;
                    if (--kept < 3) break;
                }
                else last = a;
                a = idx;
            }
        }
        optimizedPath.Clear();
        // Inner points are cell centres, so only a removed one equals the marker; the end point is always kept,
        // even when it is the pixel (-1, -1), which still lies in cell (0, 0).
        for (int i = first; i < n - 1; i++)
            if (p[i] != INVALID_VEC2) optimizedPath.Add(p[i]);
        optimizedPath.Add(p[n - 1]);
        return optimizedPath;
    }
}
