using System.Text.Json;
using System.Text.Json.Serialization;

namespace Content.Generate;

/// <summary>A map the build paints instead of reading a picture: "maps/ID/map.gen.json". Positions are map pixels
/// from the top-left corner; shapes are painted in order, a later one over an earlier one.</summary>
public sealed class MapDescription
{
    public const string FileName = "map.gen.json";

    /// <summary>Shown to the player.</summary>
    public string name { get; set; } = "";
    public int width { get; set; }
    public int height { get; set; }
    /// <summary>Varies the ground's grain and the shapes' ragged edges; the same seed paints the same map.</summary>
    public int seed { get; set; }
    /// <summary>The open ground's two colours, blended by a slow noise ("#RRGGBB").</summary>
    public string[] ground { get; set; } = ["#5d8a3c", "#86a950"];
    public List<MapShape> shapes { get; set; } = new();
    /// <summary>Where the hero starts on this map.</summary>
    public float[] spawn { get; set; } = [];
    public List<MapTeleport> teleports { get; set; } = new();
    public List<MapPatrol> patrols { get; set; } = new();

    static readonly JsonSerializerOptions options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    static readonly JsonSerializerOptions writeOptions = new() { WriteIndented = true, DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull, Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>Reads and checks a description; <paramref name="shownAs"/> names the file in every message.</summary>
    public static MapDescription Parse(string json, string shownAs)
    {
        MapDescription? d;
        try { d = JsonSerializer.Deserialize<MapDescription>(json, options); }
        catch (JsonException e) { throw new InvalidDataException($"{shownAs}: {e.Message}"); }
        if (d == null) throw new InvalidDataException($"{shownAs}: no description");
        d.Check(shownAs);
        return d;
    }

    public string ToJson() => JsonSerializer.Serialize(this, writeOptions);

    /// <summary>The same map at <paramref name="factor"/> times the size, every position and length scaled with it.</summary>
    public MapDescription Scaled(double factor)
    {
        float F(float v) => (float)Math.Round(v * factor);
        float[] P(float[] p) => p.Select(F).ToArray();
        return new MapDescription
        {
            name = name,
            width = Math.Max(1, (int)Math.Round(width * factor)),
            height = Math.Max(1, (int)Math.Round(height * factor)),
            seed = seed,
            ground = ground,
            shapes = shapes.Select(s => s.Scaled(factor)).ToList(),
            spawn = P(spawn),
            teleports = teleports.Select(t => new MapTeleport { at = P(t.at), radius = F(t.radius), to = t.to, arrive = P(t.arrive) }).ToList(),
            patrols = patrols.Select(p => new MapPatrol { npc = p.npc, route = p.route.Select(P).ToArray() }).ToList(),
        };
    }

    void Check(string shownAs)
    {
        // libwebp and the tile grid's 16-bit sizes both stop well above any map a game streams.
        if (width is < 1 or > 16383 || height is < 1 or > 16383)
            throw new InvalidDataException($"{shownAs}: the size {width}x{height} is not 1 to 16383 pixels a side");
        if (ground.Length != 2 || ground.Any(c => MapColour.TryParse(c) == null))
            throw new InvalidDataException($"{shownAs}: ground needs two colours \"#RRGGBB\"");
        for (int i = 0; i < shapes.Count; i++) shapes[i].Check($"{shownAs}: shapes[{i}]");
        CheckPoint(spawn, $"{shownAs}: spawn");
        for (int i = 0; i < teleports.Count; i++)
        {
            var t = teleports[i];
            CheckPoint(t.at, $"{shownAs}: teleports[{i}].at");
            if (t.radius <= 0) throw new InvalidDataException($"{shownAs}: teleports[{i}].radius is not above 0");
            if (t.to <= 0) throw new InvalidDataException($"{shownAs}: teleports[{i}].to is the number of another map, above 0");
            if (t.arrive is not { Length: 2 }) throw new InvalidDataException($"{shownAs}: teleports[{i}].arrive is no point [x, y]");
        }
        for (int i = 0; i < patrols.Count; i++)
        {
            if (string.IsNullOrEmpty(patrols[i].npc)) throw new InvalidDataException($"{shownAs}: patrols[{i}] names no npc");
            if (patrols[i].route.Length < 2) throw new InvalidDataException($"{shownAs}: patrols[{i}].route needs two points or more");
            for (int j = 0; j < patrols[i].route.Length; j++) CheckPoint(patrols[i].route[j], $"{shownAs}: patrols[{i}].route[{j}]");
        }
    }

    internal void CheckPoint(float[]? p, string what)
    {
        if (p is not { Length: 2 }) throw new InvalidDataException($"{what} is no point [x, y]");
        if (p[0] < 0 || p[1] < 0 || p[0] >= width || p[1] >= height)
            throw new InvalidDataException($"{what} ({p[0]}, {p[1]}) lies outside the {width}x{height} map");
    }
}

/// <summary>One painted area: a circle [x, y, r], a rectangle [x, y, w, h] or a line of points with a width, of one
/// kind of ground (see <see cref="MapKind"/>).</summary>
public sealed class MapShape
{
    public string kind { get; set; } = "";
    public float[]? circle { get; set; }
    public float[]? rect { get; set; }
    public float[][]? line { get; set; }
    /// <summary>The line's width.</summary>
    public float width { get; set; }
    /// <summary>How far, in pixels, the edge wanders in and out of the exact shape.</summary>
    public float wobble { get; set; }

    internal MapShape Scaled(double f)
    {
        float[]? S(float[]? v) => v?.Select(x => (float)Math.Round(x * f)).ToArray();
        return new MapShape
        {
            kind = kind, circle = S(circle), rect = S(rect), line = line?.Select(p => S(p)!).ToArray(),
            width = (float)(width * f), wobble = (float)(wobble * f),
        };
    }

    internal void Check(string what)
    {
        if (MapKind.Find(kind) == null)
            throw new InvalidDataException($"{what}: unknown kind '{kind}' (one of {string.Join(", ", MapKind.All.Select(k => k.name))})");
        int forms = (circle != null ? 1 : 0) + (rect != null ? 1 : 0) + (line != null ? 1 : 0);
        if (forms != 1) throw new InvalidDataException($"{what}: give exactly one of circle, rect and line");
        if (circle != null && (circle.Length != 3 || circle[2] <= 0)) throw new InvalidDataException($"{what}: a circle is [x, y, radius]");
        if (rect != null && (rect.Length != 4 || rect[2] <= 0 || rect[3] <= 0)) throw new InvalidDataException($"{what}: a rect is [x, y, width, height]");
        if (line != null && (line.Length < 2 || line.Any(p => p.Length != 2) || width <= 0))
            throw new InvalidDataException($"{what}: a line is two points [x, y] or more with a width");
        if (wobble < 0) throw new InvalidDataException($"{what}: wobble is not negative");
    }
}

/// <summary>A teleport point: standing at <see cref="at"/> takes the hero to <see cref="arrive"/> on map <see cref="to"/>.</summary>
public sealed class MapTeleport
{
    public float[] at { get; set; } = [];
    /// <summary>The ring's radius in pixels; standing closer than it counts as standing on the point.</summary>
    public float radius { get; set; } = 60;
    public int to { get; set; }
    public float[] arrive { get; set; } = [];
}

/// <summary>An NPC of a kind walking its route back and forth.</summary>
public sealed class MapPatrol
{
    public string npc { get; set; } = "";
    public float[][] route { get; set; } = [];
}
