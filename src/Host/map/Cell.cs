namespace Host.Map;

/// <summary>One square of the walkability grid, with the working fields of the path search kept on the cell itself
/// so that a search needs no side tables.</summary>
public sealed class Cell
{
    public int F;
    public int G;
    public int x;
    public int y;
    public byte walkable;
    /// <summary>A dynamic blocker; nothing in the host sets it, but a cell with it is no valid position.</summary>
    public bool dynamic;
    public bool transparent;
    public bool isSafety;
    public byte terrainType;
    /// <summary>Index of the top-left cell of the largest fully walkable merged block holding this cell, or -1.</summary>
    public int firstTile = -1;
    /// <summary>0 blocked, 1 and up the walkable island, -1 when the map carries no island information.</summary>
    public int islandIdx = -1;
    public Cell? father_cell;
    public bool closed;
    public bool opened;
    /// <summary>The search that last reset the cell.</summary>
    internal int searchStamp;

    public Cell(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public void reset()
    {
        father_cell = null;
        F = 0;
        G = 0;
        closed = false;
        opened = false;
    }

    /// <summary>The cost through <paramref name="lastcell"/>; taken over when the cell has no predecessor yet or
    /// the new cost is lower.</summary>
    public int SetF(Cell lastcell, Cell endCell, int WalkSize, bool doSet)
    {
        int g = lastcell.G + WalkSize;
        int f = g + 10 * (Math.Abs(endCell.x - x) + Math.Abs(endCell.y - y));
        if (doSet && (father_cell == null || f < F))
        {
            father_cell = lastcell;
            G = g;
            F = f;
        }
        return f;
    }
}
