using StbImageSharp;

namespace Content.Build;

/// <summary>The walkability of a map, one value per cell, row by row from the top: whether the cell can be walked
/// on and its flags (bit 0 see-through, bit 1 safety zone, bit 2 terrain type 1).</summary>
public sealed class WalkGrid
{
    public const byte SeeThrough = 1;
    public const byte Safety = 2;
    public const byte Terrain = 4;

    public readonly int columns;
    public readonly int rows;
    public readonly bool[] walkable;
    public readonly byte[] flags;

    /// <summary>Every cell blocked and without flags.</summary>
    public WalkGrid(int columns, int rows)
    {
        this.columns = columns;
        this.rows = rows;
        walkable = new bool[columns * rows];
        flags = new byte[columns * rows];
    }

    // The picture's colours, each with what it makes of a cell.
    static readonly (int r, int g, int b, bool walkable, byte flags)[] palette =
    [
        (0, 0, 0, false, 0),
        (255, 255, 255, true, 0),
        (0, 0, 255, true, SeeThrough),
        (0, 255, 0, true, Safety),
        (255, 0, 0, true, Terrain),
    ];

    /// <summary>One pixel per cell, read by its nearest colour: black blocked, white walkable, blue see-through,
    /// green safety zone, red terrain type 1. A pixel less than half opaque is blocked.</summary>
    public static WalkGrid FromPicture(byte[] picture, string rel)
    {
        ImageResult image;
        try { image = ImageResult.FromMemory(picture, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"{rel}: the picture does not decode ({e.Message})");
        }
        var grid = new WalkGrid(image.Width, image.Height);
        var px = image.Data;
        for (int i = 0; i < grid.walkable.Length; i++)
        {
            int r = px[4 * i], g = px[4 * i + 1], b = px[4 * i + 2], a = px[4 * i + 3];
            if (a < 128) continue;
            var nearest = palette.MinBy(c => (c.r - r) * (c.r - r) + (c.g - g) * (c.g - g) + (c.b - b) * (c.b - b));
            grid.walkable[i] = nearest.walkable;
            grid.flags[i] = nearest.flags;
        }
        return grid;
    }

    /// <summary>One line per row from the top, one character per cell: '#' blocked, '.' walkable, a digit 1 to 7
    /// walkable with those flag bits. All rows are equally long; blank lines at the end are ignored.</summary>
    public static WalkGrid FromText(string text, string rel)
    {
        var lines = text.Replace("\r", "").Split('\n').ToList();
        while (lines.Count > 0 && lines[^1].Trim().Length == 0) lines.RemoveAt(lines.Count - 1);
        if (lines.Count == 0) throw new InvalidDataException($"{rel}: no rows");
        int columns = lines[0].Length;
        var grid = new WalkGrid(columns, lines.Count);
        for (int y = 0; y < lines.Count; y++)
        {
            if (lines[y].Length != columns)
                throw new InvalidDataException($"{rel}:{y + 1}: {lines[y].Length} cells where the first row has {columns}");
            for (int x = 0; x < columns; x++)
            {
                char c = lines[y][x];
                int i = y * columns + x;
                switch (c)
                {
                    case '#': break;
                    case '.': grid.walkable[i] = true; break;
                    case >= '1' and <= '7':
                        grid.walkable[i] = true;
                        grid.flags[i] = (byte)(c - '0');
                        break;
                    default: throw new InvalidDataException($"{rel}:{y + 1}:{x + 1}: '{c}' is no cell (use '#', '.' or 1 to 7)");
                }
            }
        }
        return grid;
    }

    /// <summary>The walkable island of every cell, 0 for blocked ones. Cells that touch at a side or a corner share an
    /// island, as the path search steps diagonally too.</summary>
    public int[] Islands()
    {
        var island = new int[walkable.Length];
        var stack = new Stack<int>();
        int count = 0;
        for (int seed = 0; seed < walkable.Length; seed++)
        {
            if (!walkable[seed] || island[seed] != 0) continue;
            island[seed] = ++count;
            stack.Push(seed);
            while (stack.Count > 0)
            {
                int i = stack.Pop(), cx = i % columns, cy = i / columns;
                for (int y = Math.Max(0, cy - 1); y <= Math.Min(rows - 1, cy + 1); y++)
                    for (int x = Math.Max(0, cx - 1); x <= Math.Min(columns - 1, cx + 1); x++)
                    {
                        int n = y * columns + x;
                        if (!walkable[n] || island[n] != 0) continue;
                        island[n] = count;
                        stack.Push(n);
                    }
            }
        }
        return island;
    }
}
