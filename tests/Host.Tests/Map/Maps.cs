using Content.Build;
using Engine;
using Host.Map;
using Host.Resources;

namespace Host.Tests.Map;

/// <summary>Small maps drawn as text: one line per row from the top, '#' blocked, '.' walkable, digits 1 to 7 the
/// flag bits (1 see-through, 2 safety zone, 4 terrain type).</summary>
static class Maps
{
    /// <summary>A map on a node of its own, built from map data as the content tool writes it (with islands).</summary>
    public static TileMap FromData(string grid, int meterScale = 20)
    {
        var map = new SceneNode("map").AddComponent<TileMap>();
        var data = MapDataBuilder.Build("maps/test/walk.txt", System.Text.Encoding.UTF8.GetBytes(grid));
        var rows = Lines(grid);
        map.SetTileData(rows[0].Length * 20, rows.Length * 20, meterScale, new ByteArray(data, null));
        return map;
    }

    /// <summary>The same walkability through <see cref="TileMap.Init"/>: no island information, no merged blocks.</summary>
    public static TileMap FromInit(string grid)
    {
        var map = new SceneNode("map").AddComponent<TileMap>();
        var rows = Lines(grid);
        map.Init(rows.Length, rows[0].Length);
        for (int y = 0; y < rows.Length; y++)
            for (int x = 0; x < rows[y].Length; x++)
                if (rows[y][x] == '#') map.SetTileCollision(x, y, 0);
        return map;
    }

    public static string[] Lines(string grid) =>
        grid.Replace("\r", "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    /// <summary>The centre pixel of a cell.</summary>
    public static (int x, int y) Centre(int column, int row) => (column * 20 + 10, row * 20 + 10);
}
