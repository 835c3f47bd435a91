using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content.Build;

/// <summary>How one map's picture is cut, from the optional "tiles.json" of its folder.</summary>
public sealed class MapTileSettings
{
    /// <summary>Tile side in pixels; the map loader's <c>cellSize</c>.</summary>
    public int cellSize { get; set; } = 256;
    /// <summary>WebP quality, 0 (smallest) to 100 (best).</summary>
    public float quality { get; set; } = 80f;
    /// <summary>Tiles keep the picture's transparency (RGBA); the map loader's <c>hasAlpha</c> must match.</summary>
    public bool alpha { get; set; }
    /// <summary>The overview picture's longer side in pixels at most.</summary>
    public int overviewSize { get; set; } = 1024;

    public const string FileName = "tiles.json";

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The settings of a map folder; defaults without a file. Throws <see cref="InvalidDataException"/>
    /// naming the file for anything it cannot use.</summary>
    public static MapTileSettings Load(string mapFolder, string shownAs)
    {
        var path = Path.Combine(mapFolder, FileName);
        MapTileSettings s;
        try
        {
            s = File.Exists(path) ? JsonSerializer.Deserialize<MapTileSettings>(File.ReadAllText(path), options) ?? new() : new();
        }
        catch (JsonException e) { throw new InvalidDataException($"{shownAs}/{FileName}: {e.Message}"); }
        // libwebp takes pictures of at most 16383 pixels a side.
        if (s.cellSize is < 1 or > 16383) throw new InvalidDataException($"{shownAs}/{FileName}: cellSize {s.cellSize} is not 1 to 16383");
        if (s.quality is < 0f or > 100f) throw new InvalidDataException($"{shownAs}/{FileName}: quality {s.quality} is not 0 to 100");
        if (s.overviewSize < 1) throw new InvalidDataException($"{shownAs}/{FileName}: overviewSize {s.overviewSize} is not positive");
        return s;
    }
}
