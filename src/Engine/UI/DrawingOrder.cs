namespace Engine.UI;

/// <summary>Orders a group's graphics for drawing, so that graphics of one kind (texture and clip) come together while
/// every pair that overlaps keeps its order. Each graphic's depth is the lowest that still draws it after every earlier
/// graphic it overlaps: the same depth as one of its own kind, one more than one of another kind. A grid of screen cells
/// finds the earlier graphics near it. The order is by depth, then by kind, each run in hierarchy order.</summary>
internal sealed class DrawingOrder
{
    /// <summary>A graphic to order: its kind, its box on the screen and, once ordered, its depth.</summary>
    internal struct Item
    {
        public int key;
        public float x0, y0, x1, y1;
        public int depth;
    }

    const int CellSize = 32;
    // A cell holding more graphics than this folds the older ones into one box, so a pile of graphics on one spot
    // costs each new one a bounded scan, at worst a batch more than needed.
    const int CellLimit = 32;

    Cell[] cells = [];
    int[] nodeEntry = new int[1024];
    int[] nodeNext = new int[1024];
    int nodeCount;
    long[] sortKeys = new long[256];
    int[] order = new int[256];
    int[] bucketStart = new int[256];

    /// <summary>The graphics in one screen cell: a list of the recent ones, a box with the highest depth of the older
    /// ones folded together, and the highest depth of each key seen here, which bounds what the cell can give.</summary>
    struct Cell
    {
        public int head, count;
        public bool folded;
        public int foldedDepth, foldedKey;
        public float x0, y0, x1, y1;
        public KeyDepths seen;
    }

    /// <summary>The highest depth per key in a cell, for up to four keys; past that only the highest of all.</summary>
    struct KeyDepths
    {
        int k0, k1, k2, k3, d0, d1, d2, d3, keys, highest;

        /// <summary>No graphic of the cell can give <paramref name="key"/> a depth above this.</summary>
        public readonly int Bound(int key)
        {
            if (keys > 4) return highest + 1;
            int b = -1;
            if (keys > 0) b = Math.Max(b, k0 == key ? d0 : d0 + 1);
            if (keys > 1) b = Math.Max(b, k1 == key ? d1 : d1 + 1);
            if (keys > 2) b = Math.Max(b, k2 == key ? d2 : d2 + 1);
            if (keys > 3) b = Math.Max(b, k3 == key ? d3 : d3 + 1);
            return b;
        }

        public void Add(int key, int depth)
        {
            highest = Math.Max(highest, depth);
            if (keys > 0 && k0 == key) d0 = Math.Max(d0, depth);
            else if (keys > 1 && k1 == key) d1 = Math.Max(d1, depth);
            else if (keys > 2 && k2 == key) d2 = Math.Max(d2, depth);
            else if (keys > 3 && k3 == key) d3 = Math.Max(d3, depth);
            else
            {
                switch (keys)
                {
                    case 0: (k0, d0) = (key, depth); break;
                    case 1: (k1, d1) = (key, depth); break;
                    case 2: (k2, d2) = (key, depth); break;
                    case 3: (k3, d3) = (key, depth); break;
                }
                keys++;
            }
        }
    }

    /// <summary>The drawing order of <paramref name="items"/>, in hierarchy order, which also get their depths.</summary>
    public ReadOnlySpan<int> Arrange(Span<Item> items, int keyCount, Rect viewport)
    {
        AssignDepths(items, viewport);
        return Order(items, keyCount);
    }

    void AssignDepths(Span<Item> entries, Rect viewport)
    {
        int cols = Math.Max(1, (int)MathF.Ceiling(viewport.width / CellSize));
        int rows = Math.Max(1, (int)MathF.Ceiling(viewport.height / CellSize));
        if (cells.Length < cols * rows) cells = new Cell[cols * rows];
        var grid = cells.AsSpan(0, cols * rows);
        grid.Fill(new Cell { head = -1 });
        nodeCount = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            ref var e = ref entries[i];
            int cx0 = Math.Clamp((int)MathF.Floor((e.x0 - viewport.x) / CellSize), 0, cols - 1);
            int cx1 = Math.Clamp((int)MathF.Floor((e.x1 - viewport.x) / CellSize), 0, cols - 1);
            int cy0 = Math.Clamp((int)MathF.Floor((e.y0 - viewport.y) / CellSize), 0, rows - 1);
            int cy1 = Math.Clamp((int)MathF.Floor((e.y1 - viewport.y) / CellSize), 0, rows - 1);
            int depth = 0;
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    ref var cell = ref grid[cy * cols + cx];
                    int bound = cell.seen.Bound(e.key);
                    if (depth >= bound) continue;
                    if (cell.folded && Overlap(e, cell.x0, cell.y0, cell.x1, cell.y1))
                        depth = Math.Max(depth, cell.foldedKey == e.key ? cell.foldedDepth : cell.foldedDepth + 1);
                    for (int node = cell.head; node >= 0 && depth < bound; node = nodeNext[node])
                    {
                        ref var o = ref entries[nodeEntry[node]];
                        if (!Overlap(e, o.x0, o.y0, o.x1, o.y1)) continue;
                        int d = o.key == e.key ? o.depth : o.depth + 1;
                        if (d > depth) depth = d;
                    }
                }
            e.depth = depth;
            for (int cy = cy0; cy <= cy1; cy++)
                for (int cx = cx0; cx <= cx1; cx++)
                {
                    ref var cell = ref grid[cy * cols + cx];
                    if (cell.count == CellLimit) Fold(ref cell, entries);
                    if (nodeCount == nodeEntry.Length)
                    {
                        Array.Resize(ref nodeEntry, nodeCount * 2);
                        Array.Resize(ref nodeNext, nodeCount * 2);
                    }
                    nodeEntry[nodeCount] = i;
                    nodeNext[nodeCount] = cell.head;
                    cell.head = nodeCount++;
                    cell.count++;
                    cell.seen.Add(e.key, depth);
                }
        }
    }

    static bool Overlap(in Item e, float x0, float y0, float x1, float y1) => !(x1 <= e.x0 || x0 >= e.x1 || y1 <= e.y0 || y0 >= e.y1);

    /// <summary>Folds a cell's list into its box: anything later that touches the box is drawn after all of it.</summary>
    void Fold(ref Cell cell, Span<Item> entries)
    {
        if (!cell.folded)
        {
            (cell.x0, cell.y0, cell.x1, cell.y1) = (float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            cell.foldedDepth = -1;
            cell.folded = true;
        }
        for (int node = cell.head; node >= 0; node = nodeNext[node])
        {
            ref var o = ref entries[nodeEntry[node]];
            cell.x0 = MathF.Min(cell.x0, o.x0);
            cell.y0 = MathF.Min(cell.y0, o.y0);
            cell.x1 = MathF.Max(cell.x1, o.x1);
            cell.y1 = MathF.Max(cell.y1, o.y1);
            if (o.depth > cell.foldedDepth) (cell.foldedDepth, cell.foldedKey) = (o.depth, o.key);
            else if (o.depth == cell.foldedDepth && o.key != cell.foldedKey) cell.foldedKey = -1;
        }
        cell.head = -1;
        cell.count = 0;
    }

    /// <summary>The items by depth, then by key, each run in hierarchy order: counted into buckets when depths and
    /// keys are few, as they are when graphics batch well, sorted otherwise.</summary>
    ReadOnlySpan<int> Order(ReadOnlySpan<Item> entries, int keyCount)
    {
        int count = entries.Length;
        if (order.Length < count) order = new int[Math.Max(count, order.Length * 2)];
        int maxDepth = 0;
        for (int i = 0; i < count; i++) maxDepth = Math.Max(maxDepth, entries[i].depth);
        long buckets = (long)(maxDepth + 1) * keyCount;
        if (buckets > 4L * count + 1024)
        {
            if (sortKeys.Length < count) sortKeys = new long[Math.Max(count, sortKeys.Length * 2)];
            for (int i = 0; i < count; i++)
                sortKeys[i] = ((long)entries[i].depth << 40) | ((long)entries[i].key << 24) | (uint)i;
            Array.Sort(sortKeys, 0, count);
            for (int i = 0; i < count; i++) order[i] = (int)(sortKeys[i] & 0xFFFFFF);
            return order.AsSpan(0, count);
        }
        if (bucketStart.Length < buckets + 1) bucketStart = new int[Math.Max(buckets + 1, bucketStart.Length * 2)];
        var starts = bucketStart.AsSpan(0, (int)buckets + 1);
        starts.Clear();
        for (int i = 0; i < count; i++) starts[entries[i].depth * keyCount + entries[i].key + 1]++;
        for (int b = 1; b < starts.Length; b++) starts[b] += starts[b - 1];
        for (int i = 0; i < count; i++) order[starts[entries[i].depth * keyCount + entries[i].key]++] = i;
        return order.AsSpan(0, count);
    }
}
