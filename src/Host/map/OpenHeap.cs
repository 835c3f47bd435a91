namespace Host.Map;

/// <summary>The open cells of a path search: a binary min-heap by F stored in a list, the children of slot i at
/// 2i + 1 and 2i + 2; its steps are <see cref="TileMap.popHeap"/> and <see cref="TileMap.InsertHeap"/>. Slots hold
/// the cells' grid indices with their F beside them, so that ordering the heap reads no cell and moves no reference.</summary>
internal sealed class OpenHeap
{
    internal Cell[] grid = [];
    internal int width;
    internal int[] items = new int[256];
    internal int[] keys = new int[256];
    /// <summary>The slot of each open cell, by grid index.</summary>
    internal int[] slotOf = [];
    public int Count;

    /// <summary>Empties the heap for a search on the grid.</summary>
    public void Clear(Cell[] grid, int width)
    {
        this.grid = grid;
        this.width = width;
        if (slotOf.Length < grid.Length) slotOf = new int[grid.Length];
        Count = 0;
    }

    internal int IndexOf(Cell cell) => cell.y * width + cell.x;

    internal void Grow()
    {
        Array.Resize(ref items, items.Length * 2);
        Array.Resize(ref keys, keys.Length * 2);
    }

    /// <summary>The cell's F dropped while it is open: its slot takes the new value and stays where it is.</summary>
    public void KeyChanged(Cell cell) => keys[slotOf[IndexOf(cell)]] = cell.F;
}
