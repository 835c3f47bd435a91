using Engine;
using Host.Diag;
using Host.Resources;

namespace Host.Map;

/// <summary>The walkability map of the scene: a grid of 20-pixel cells with per cell whether it can be walked on,
/// its walkable island and three terrain flags. Cells are addressed by column x and row y, row 0 being the top row
/// of the map image. The map's node is the world origin of the map (its bottom-left corner): its right direction
/// runs along the columns, its forward direction up the map. The path and walkable-point searches are in
/// TileMap.Path.cs and TileMap.Search.cs.</summary>
public partial class TileMap : ScriptBehaviour
{
    /// <summary>Upper bound (exclusive) on the points of a raw path.</summary>
    public const int MAX_TMP_PATH_NUM = 1024;
    /// <summary>Pixels per cell side in every pixel and cell conversion.</summary>
    public const int MIN_SCENE_BLOCK_SZIE = 20;
    /// <summary>What a search returns when it finds no position.</summary>
    public static readonly Vector2 INVALID_VEC2 = new(-1f, -1f);

    internal const string WrongSize = "错误的大小定义!";

    public int Rows;
    public int Columns;
    public float TileWidth;
    public float TileHeight;
    /// <summary>Pixels per world unit across the map.</summary>
    public int meterScale;
    public int mapHeightPixel;
    internal List<Vector2>? m_astTmpPathPostions;
    internal Cell[,]? tiles;
    internal TeleportInfo[]? tpInfos;
    /// <summary>Trigger radius of the teleport points in pixels.</summary>
    public int teleportValidDistance = 70;
    /// <summary>The last answer of the joystick search.</summary>
    public Vector2 lastForwardDesc;

    // The grid's cells row by row, as lookups and the search index them. Its own size bounds every lookup, so a
    // script that writes Rows or Columns can narrow the map but never reach past the cells that exist.
    Cell[] cells = [];
    int gridRows;
    int gridColumns;

    public float Width => TileWidth * Columns;
    public float Height => TileHeight * Rows;

    /// <summary>A grid of walkable cells, one world unit per cell.</summary>
    public void Init(int rows, int columns)
    {
        if (!CheckSize(rows, columns)) return;
        Adopt(NewGrid(rows, columns, (x, y) => new Cell(x, y) { walkable = 1 }), rows, columns);
        TileWidth = 1f;
        TileHeight = 1f;
    }

    public void InitByPixel(int mapWidth, int mapHeight, int cellWidth, int cellHeight, int meterSize)
    {
        meterScale = meterSize;
        mapHeightPixel = mapHeight;
        if (!CheckCellSize(cellWidth, cellHeight, meterSize)) return;
        int rows = CeilDiv(mapHeight, cellHeight), columns = CeilDiv(mapWidth, cellWidth);
        if (!CheckSize(rows, columns)) return;
        Init(rows, columns);
        TileWidth = (float)cellWidth / meterSize;
        TileHeight = (float)cellHeight / meterSize;
    }

    /// <summary>Builds the grid from map data: cell width and height (Int16 each, in the byte order of
    /// <paramref name="byteArray"/>), then per cell, row by row from the top, a flags byte (bit 0 see-through, bit 1
    /// safety zone, bit 2 terrain type) and an island byte (0 blocked). The previous grid stays when the data fails.</summary>
    public void SetTileData(int mapWidth, int mapHeight, int meterSize, ByteArray byteArray)
    {
        ArgumentNullException.ThrowIfNull(byteArray);
        meterScale = meterSize;
        mapHeightPixel = mapHeight;
        int cellWidth = byteArray.ReadInt16(), cellHeight = byteArray.ReadInt16();
        if (!CheckCellSize(cellWidth, cellHeight, meterSize)) return;
        int rows = CeilDiv(mapHeight, cellHeight), columns = CeilDiv(mapWidth, cellWidth);
        if (!CheckSize(rows, columns)) return;
        long need = 2L * rows * columns, left = byteArray.ReadLength - byteArray.ReadPosition;
        if (left < need)
            throw new EndOfStreamException($"the map data ends after {left} of the {need} cell bytes that {columns} x {rows} cells need");
        var data = byteArray.ReadBytes((int)need);
        Adopt(NewGrid(rows, columns, (x, y) => ReadCell(x, y, data, 2 * (y * columns + x))), rows, columns);
        TileWidth = (float)cellWidth / meterSize;
        TileHeight = 2f * cellHeight / meterSize;
        MergeTiles(0);
    }

    static Cell ReadCell(int x, int y, byte[] data, int at)
    {
        byte flags = data[at], island = data[at + 1];
        return new Cell(x, y)
        {
            transparent = (flags & 1) != 0,
            isSafety = (flags & 2) != 0,
            terrainType = (byte)((flags >> 2) & 1),
            islandIdx = island,
            walkable = island != 0 ? (byte)1 : (byte)0,
        };
    }

    static bool CheckSize(int rows, int columns)
    {
        if (rows >= 1 && columns >= 1 && (long)rows * columns <= Array.MaxLength) return true;
        Log.logError(WrongSize);
        return false;
    }

    static bool CheckCellSize(int cellWidth, int cellHeight, int meterSize)
    {
        if (cellWidth > 0 && cellHeight > 0 && meterSize > 0) return true;
        Log.logError(WrongSize);
        return false;
    }

    static int CeilDiv(int size, int cell) => size <= 0 ? 0 : (int)(((long)size + cell - 1) / cell);

    static Cell[] NewGrid(int rows, int columns, Func<int, int, Cell> make)
    {
        var grid = new Cell[rows * columns];
        for (int y = 0, i = 0; y < rows; y++)
            for (int x = 0; x < columns; x++) grid[i++] = make(x, y);
        return grid;
    }

    void Adopt(Cell[] grid, int rows, int columns)
    {
        var table = new Cell[rows, columns];
        for (int y = 0, i = 0; y < rows; y++)
            for (int x = 0; x < columns; x++) table[y, x] = grid[i++];
        tiles = table;
        cells = grid;
        gridRows = Rows = rows;
        gridColumns = Columns = columns;
        m_astTmpPathPostions ??= new List<Vector2>();
    }

    // Setters of existing cells; x is the column, y the row.

    public void SetTileCollision(int x, int y, byte walkable) => CellAt(x, y, nameof(SetTileCollision)).walkable = walkable;
    public void setTileTransparent(int x, int y, bool value) => CellAt(x, y, nameof(setTileTransparent)).transparent = value;
    public void setTileTerrain(int x, int y, byte value) => CellAt(x, y, nameof(setTileTerrain)).terrainType = value;
    public void setTileSafty(int x, int y, bool value) => CellAt(x, y, nameof(setTileSafty)).isSafety = value;

    /// <summary>Stores the island and answers whether it agrees with the cell's walkability.</summary>
    public bool SetTileIslandIdx(int x, int y, int islandIdx)
    {
        var c = CellAt(x, y, nameof(SetTileIslandIdx));
        c.islandIdx = islandIdx;
        return islandIdx == 0 ? c.walkable == 0 : c.walkable == 1;
    }

    Cell CellAt(int x, int y, string operation)
    {
        if (!InGrid(x, y))
            throw new ArgumentOutOfRangeException(nameof(x), $"{operation}: cell ({x}, {y}) is outside the {Columns} x {Rows} grid of the map");
        return cells[y * gridColumns + x];
    }

    /// <summary>Applies row-major arrays (index row × Columns + column) to the grid, each until it or the grid ends;
    /// an absent array is skipped. The answer is the island step's.</summary>
    public bool SetTileInfo(byte[]? walkableArray, int[]? islandIdxArray, bool[]? transparentArray, byte[]? terrainArray, bool[]? saftyArray)
    {
        SetTileCollisionInfo(walkableArray);
        bool agreed = SetTileIslandIdxInfo(islandIdxArray);
        SetTileTransparentInfo(transparentArray);
        SetTileTerrainInfo(terrainArray);
        SetTileSaftyInfo(saftyArray);
        return agreed;
    }

    public void SetTileCollisionInfo(byte[]? walkableArray) => Apply(walkableArray, (c, v) => c.walkable = v);
    public void SetTileTransparentInfo(bool[]? transparentArray) => Apply(transparentArray, (c, v) => c.transparent = v);
    public void SetTileTerrainInfo(byte[]? terrainArray) => Apply(terrainArray, (c, v) => c.terrainType = v);
    public void SetTileSaftyInfo(bool[]? saftyArray) => Apply(saftyArray, (c, v) => c.isSafety = v);

    /// <summary>Stores indices row by row until the first that disagrees with its cell's walkability; from there on
    /// nothing more is stored and the answer is false.</summary>
    public bool SetTileIslandIdxInfo(int[]? islandIdxArray)
    {
        if (islandIdxArray == null) return true;
        int n = Math.Min(islandIdxArray.Length, cells.Length);
        for (int i = 0; i < n; i++)
        {
            var c = cells[i];
            if (!SetTileIslandIdx(c.x, c.y, islandIdxArray[i])) return false;
        }
        return true;
    }

    void Apply<T>(T[]? values, Action<Cell, T> set)
    {
        if (values == null) return;
        int n = Math.Min(values.Length, cells.Length);
        for (int i = 0; i < n; i++) set(cells[i], values[i]);
    }

    /// <summary>Marks square blocks of fully walkable cells, doubling the side from 2^(usMaxBlockIdx + 1) while a level
    /// finds more than three blocks. Larger blocks overwrite smaller ones' marks; no mark is ever cleared.</summary>
    public void MergeTiles(ushort usMaxBlockIdx)
    {
        for (int level = usMaxBlockIdx + 1; ; level++)
        {
            ushort side = (ushort)(1 << Math.Min(level, 16));
            if (side == 0) return;
            int blockRows = gridRows / side, blockColumns = gridColumns / side;
            if (blockRows == 0) return;
            int found = 0;
            for (int by = 0; by < blockRows; by++)
                for (int bx = 0; bx < blockColumns; bx++)
                    if (MarkBlock(bx * side, by * side, side)) found++;
            if (found <= 3) return;
        }
    }

    bool MarkBlock(int left, int top, int side)
    {
        for (int y = top; y < top + side; y++)
            for (int x = left; x < left + side; x++)
                if (cells[y * gridColumns + x].walkable == 0) return false;
        int first = top * gridColumns + left;
        for (int y = top; y < top + side; y++)
            for (int x = left; x < left + side; x++) cells[y * gridColumns + x].firstTile = first;
        return true;
    }

    /// <summary>The teleport points in pixels, with the id at the same index, and their trigger radius.</summary>
    public void SetTeleportInfos(int validDistance, Vector2[]? teleportPosList, int[]? teleportIdList)
    {
        int count = teleportPosList?.Length ?? 0;
        if ((teleportIdList?.Length ?? 0) < count)
            throw new ArgumentException($"SetTeleportInfos: {count} teleport positions but {teleportIdList?.Length ?? 0} ids");
        teleportValidDistance = validDistance;
        tpInfos = new TeleportInfo[count];
        for (int i = 0; i < count; i++) tpInfos[i] = new TeleportInfo(teleportPosList![i], teleportIdList![i]);
    }

    // Queries; all answer false or 0 outside the grid.

    /// <summary>Whether the cell lies inside the grid.</summary>
    public bool CheckPointInMap(short x, short y) => InGrid(x, y);

    internal bool InGrid(int x, int y) =>
        (uint)x < (uint)Columns && (uint)y < (uint)Rows && (uint)x < (uint)gridColumns && (uint)y < (uint)gridRows;

    /// <summary>The cell, or none outside the grid.</summary>
    internal Cell? Lookup(int x, int y) => InGrid(x, y) ? cells[y * gridColumns + x] : null;

    /// <summary>Inside the grid, walkable and free of dynamic blockers.</summary>
    public bool IsValidGrid(int x, int y) => Lookup(x, y) is { walkable: not 0, dynamic: false };

    public bool IsWalkablePositionPixel(int pixelX, int pixelY) => IsValidGrid(PixelX2TileX(pixelX), PixelY2TileY(pixelY));

    public bool IsTransparentGrid(int x, int y) => Lookup(x, y) is { transparent: true };
    public bool IsSaftyGrid(int x, int y) => Lookup(x, y) is { isSafety: true };

    public bool IsWorldPosTransparent(Vector3 vec) => WorldCell(vec) is { transparent: true };
    public bool IsWorldPosSafty(Vector3 vec) => WorldCell(vec) is { isSafety: true };
    public byte getTerrainType(Vector3 vec) => WorldCell(vec)?.terrainType ?? 0;

    /// <summary>The cell under a world position: world cell v counts rows from the bottom of the map.</summary>
    Cell? WorldCell(Vector3 vec)
    {
        var uv = World2Tile(vec, true);
        return Lookup((int)uv.x, Rows - (int)uv.y - 1);
    }

    /// <summary>The id of the first teleport point within the trigger radius of a world position, or 0. The map
    /// node is taken to sit at the world origin, unrotated, so the world x and z convert straight to pixels.</summary>
    public int CheckTeleport(Vector3 posWorld)
    {
        if (tpInfos == null || tpInfos.Length == 0) return 0;
        int px = (int)(posWorld.x * meterScale + 0.5f);
        int py = (int)(mapHeightPixel - posWorld.z * meterScale * 0.5f + 0.5f);
        double radius = teleportValidDistance;
        foreach (var tp in tpInfos)
        {
            double dx = tp.pos.x - px, dy = tp.pos.y - py;
            if (dx * dx + dy * dy < radius * radius) return tp.id;
        }
        return 0;
    }

    // Coordinate conversions: pixels (origin top-left, y down), cells, and world positions.

    public static int PixelX2TileX(int pixelX) => pixelX / MIN_SCENE_BLOCK_SZIE;
    public static int PixelY2TileY(int pixelY) => pixelY / MIN_SCENE_BLOCK_SZIE;
    public static Vector2 Pixel2Tile(int pixelX, int pixelY) => new(PixelX2TileX(pixelX), PixelY2TileY(pixelY));

    /// <summary>The cell's left pixel, or its centre pixel.</summary>
    public static int TileX2PixelX(int tileX, bool center) =>
        center ? (int)((tileX + 0.5f) * MIN_SCENE_BLOCK_SZIE + 0.5f) : tileX * MIN_SCENE_BLOCK_SZIE;

    public static int TileY2PixelY(int tileY, bool center) =>
        center ? (int)((tileY + 0.5f) * MIN_SCENE_BLOCK_SZIE + 0.5f) : tileY * MIN_SCENE_BLOCK_SZIE;

    public static Vector2 Tile2Pixel(int tileX, int tileY, bool center) => new(TileX2PixelX(tileX, center), TileY2PixelY(tileY, center));

    /// <summary>World cell coordinates (u across, v up the map), truncated toward zero when asked.</summary>
    public Vector2 World2Tile(Vector3 vec, bool setToInt)
    {
        var t = transform;
        var d = vec - t.position;
        float u = Vector3.Dot(d, t.right) / TileWidth, v = Vector3.Dot(d, t.forward) / TileHeight;
        return setToInt ? new Vector2(MathF.Truncate(u), MathF.Truncate(v)) : new Vector2(u, v);
    }

    public Vector3 Tile2World(float x, float y)
    {
        var t = transform;
        return t.position + t.right * (x * TileWidth) + t.forward * (y * TileHeight);
    }
}
