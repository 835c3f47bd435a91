using System.Buffers.Binary;

namespace Content.Build;

/// <summary>Map data for the scripts' tile map. A map folder "maps/ID/" holds the walkability picture "walk.png" or
/// the grid description "walk.txt" (see <see cref="WalkGrid"/>); it becomes the raw entry "maps/ID.bytes" in the
/// map data format: cell width and height (Int16, big-endian), then per cell, row by row from the top, a flags byte
/// and an island byte (0 blocked). Cells are 20 pixels square, so the map is 20 × columns by 20 × rows pixels.
/// Other files of a map folder are left to the other build steps.</summary>
public static class MapDataBuilder
{
    public const int CellSize = 20;
    public const string Picture = "walk.png";
    public const string Grid = "walk.txt";
    const string Folder = "maps/";

    /// <summary>Whether the content file is a map's walkability source, which this step turns into map data.</summary>
    public static bool IsSource(string rel) => MapId(rel) != null;

    static string? MapId(string rel)
    {
        var parts = rel.Split('/');
        if (parts.Length != 3 || !rel.StartsWith(Folder, StringComparison.OrdinalIgnoreCase) || parts[1].Length == 0) return null;
        bool source = parts[2].Equals(Picture, StringComparison.OrdinalIgnoreCase) || parts[2].Equals(Grid, StringComparison.OrdinalIgnoreCase);
        return source ? parts[1] : null;
    }

    /// <summary>The entry path and the source file of every map among the content files.</summary>
    public static IEnumerable<(string entryPath, string source)> Maps(IEnumerable<string> files)
    {
        foreach (var group in files.Where(IsSource).GroupBy(f => MapId(f)!, StringComparer.OrdinalIgnoreCase))
        {
            var sources = group.ToList();
            if (sources.Count > 1) throw new InvalidDataException($"{Folder}{group.Key}/: both {Picture} and {Grid}; keep one");
            yield return (Folder + group.Key + ".bytes", sources[0]);
        }
    }

    /// <summary>The map data of one source file.</summary>
    public static byte[] Build(string rel, byte[] source)
    {
        var grid = rel.EndsWith(Picture, StringComparison.OrdinalIgnoreCase)
            ? WalkGrid.FromPicture(source, rel)
            : WalkGrid.FromText(System.Text.Encoding.UTF8.GetString(source), rel);
        return Write(grid, rel);
    }

    public static byte[] Write(WalkGrid grid, string rel)
    {
        var islands = grid.Islands();
        int most = islands.Length == 0 ? 0 : islands.Max();
        if (most > byte.MaxValue) throw new InvalidDataException($"{rel}: {most} walkable islands, at most 255 fit the map data");
        var data = new byte[4 + 2 * islands.Length];
        BinaryPrimitives.WriteInt16BigEndian(data, CellSize);
        BinaryPrimitives.WriteInt16BigEndian(data.AsSpan(2), CellSize);
        for (int i = 0; i < islands.Length; i++)
        {
            data[4 + 2 * i] = grid.flags[i];
            data[5 + 2 * i] = (byte)islands[i];
        }
        return data;
    }
}
