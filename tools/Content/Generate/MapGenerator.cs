using System.Diagnostics;
using Content.Build;

namespace Content.Generate;

/// <summary>Builds every map folder that holds a description ("maps/ID/map.gen.json") instead of a picture: paints
/// the ground, cuts it into WebP tiles and an overview as a drawn map would be, makes the map data from the same
/// shapes, and publishes the description as the text "map/info/ID.json" for the scripts (positions of the spawn,
/// the teleport points and the patrols). Checks what a game would trip over: points on blocked cells, patrols that
/// cross water, teleports to maps that are not there.</summary>
public sealed class MapGenerator
{
    const string Folder = "maps";
    public const string ScaleVariable = "CONTENT_MAP_SCALE";

    readonly string content;
    readonly TextWriter log;
    readonly double scale;
    readonly BuildCache? cache;

    /// <param name="scale">the part of their described size that maps are painted at</param>
    /// <param name="cache">where a map painted from the same description and settings before is taken from</param>
    public MapGenerator(string contentFolder, TextWriter log, double scale = 1, BuildCache? cache = null)
    {
        if (!(scale > 0 && scale <= 1)) throw new ArgumentException($"a map scale of {scale} is not above 0 and at most 1");
        content = contentFolder;
        this.log = log;
        this.scale = scale;
        this.cache = cache;
    }

    /// <summary>The scale that "CONTENT_MAP_SCALE" sets; 1 without it.</summary>
    public static double ScaleFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(ScaleVariable);
        if (string.IsNullOrEmpty(text)) return 1;
        // Invariant culture makes "0.5" read the same where the decimal sign is a comma. A value
        // such as "0", "1.5" or "half" throws instead of quietly building at full size.
        return double.TryParse(text, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v > 0 && v <= 1
            ? v
            : throw new ArgumentException($"{ScaleVariable}={text} is not a number above 0 and at most 1");
    }

    /// <summary>Whether the content file is a description, which this step reads instead of building it as it is.</summary>
    public static bool Consumes(string rel)
    {
        // Expects forward slashes and exactly three parts, so a file one folder deeper does not
        // match. The middle part is not judged here; Build rejects a bad map number.
        var parts = rel.Split('/');
        return parts.Length == 3 && parts[0] == Folder && parts[2] == MapDescription.FileName;
    }

    public static string InfoPath(int id) => $"map/info/{id}.json";

    sealed record Painted(int id, string shownAs, MapDescription description, int columns, int[] islands);

    public List<MapTileBuilder.Made> Build()
    {
        var made = new List<MapTileBuilder.Made>();
        var maps = Path.Combine(content, Folder);
        if (!Directory.Exists(maps)) return made;
        var painted = new List<Painted>();
        foreach (var dir in Directory.GetDirectories(maps).Order(StringComparer.Ordinal))
        {
            var file = Path.Combine(dir, MapDescription.FileName);
            if (!File.Exists(file)) continue;
            var shownAs = Folder + "/" + Path.GetFileName(dir);
            if (!int.TryParse(Path.GetFileName(dir), out int id) || id <= 0 || id.ToString() != Path.GetFileName(dir))
                throw new InvalidDataException($"{shownAs}: a map folder is named by its map number, above 0");
            foreach (var other in new[] { "map.png", "map.jpg", "map.jpeg", MapDataBuilder.Picture, MapDataBuilder.Grid })
                if (File.Exists(Path.Combine(dir, other)))
                    throw new InvalidDataException($"{shownAs}: both {MapDescription.FileName} and {other}; keep one");
            var description = MapDescription.Parse(File.ReadAllText(file), $"{shownAs}/{MapDescription.FileName}");
            if (scale != 1) description = description.Scaled(scale);
            painted.Add(cache == null ? Paint(id, shownAs, description, dir, made) : Cached(id, shownAs, description, dir, made));
        }
        foreach (var p in painted) CheckTeleports(p, painted);
        return made;
    }

    Painted Paint(int id, string shownAs, MapDescription description, string dir, List<MapTileBuilder.Made> made)
    {
        var clock = Stopwatch.StartNew();
        var painter = new MapPainter(description);
        var rgba = painter.Picture();
        log.WriteLine($"{shownAs}: painted {description.width}x{description.height} in {clock.Elapsed.TotalSeconds:F1} s");
        var grid = painter.Walkability();
        var islands = grid.Islands();
        var p = new Painted(id, shownAs, description, grid.columns, islands);
        CheckPoints(p);

        new MapTileBuilder(content, log).Cut(id, shownAs, rgba, description.width, description.height, MapTileSettings.Load(dir, shownAs), made);
        made.Add(new($"{Folder}/{id}.bytes", MapDataBuilder.Write(grid, $"{shownAs}/{MapDescription.FileName}"), true));
        made.Add(new(InfoPath(id), System.Text.Encoding.UTF8.GetBytes(description.ToJson()), false));
        return p;
    }

    /// <summary>A map painted before from the same description and tile settings is taken as it was made, its
    /// points checked then; the islands come along for the teleports of other maps.</summary>
    Painted Cached(int id, string shownAs, MapDescription description, string dir, List<MapTileBuilder.Made> made)
    {
        var key = BuildCache.Key(BuildCache.Text($"map {id} at {scale:R}"), File.ReadAllBytes(Path.Combine(dir, MapDescription.FileName)), BuildCache.FileOrAbsent(Path.Combine(dir, MapTileSettings.FileName)));
        if (cache!.Read("maps", key) is { } hit)
        {
            using var r = new BinaryReader(new MemoryStream(hit));
            made.AddRange(MadeFiles.Read(r));
            int columns = r.ReadInt32();
            var islands = new int[r.ReadInt32()];
            for (int i = 0; i < islands.Length; i++) islands[i] = r.ReadInt32();
            log.WriteLine($"{shownAs}: unchanged, painted before");
            return new Painted(id, shownAs, description, columns, islands);
        }
        var mine = new List<MapTileBuilder.Made>();
        var p = Paint(id, shownAs, description, dir, mine);
        using var stream = new MemoryStream();
        using (var w = new BinaryWriter(stream))
        {
            MadeFiles.Write(w, mine);
            w.Write(p.columns);
            w.Write(p.islands.Length);
            foreach (var i in p.islands) w.Write(i);
        }
        cache.Write("maps", key, stream.ToArray());
        made.AddRange(mine);
        return p;
    }

    static int IslandAt(Painted p, float[] point)
    {
        int cell = MapDataBuilder.CellSize;
        return p.islands[(int)point[1] / cell * p.columns + (int)point[0] / cell];
    }

    static void CheckPoints(Painted p)
    {
        string file = $"{p.shownAs}/{MapDescription.FileName}";
        void Walkable(float[] point, string what)
        {
            if (IslandAt(p, point) == 0) throw new InvalidDataException($"{file}: {what} ({point[0]}, {point[1]}) is on a blocked cell");
        }
        Walkable(p.description.spawn, "spawn");
        for (int i = 0; i < p.description.teleports.Count; i++) Walkable(p.description.teleports[i].at, $"teleports[{i}].at");
        for (int i = 0; i < p.description.patrols.Count; i++)
        {
            var route = p.description.patrols[i].route;
            for (int j = 0; j < route.Length; j++)
            {
                Walkable(route[j], $"patrols[{i}].route[{j}]");
                // Comparing with route[0] is enough, since points that share its island share it
                // with each other. Both cells are known to be walkable by now, so two blocked
                // cells can't pass as the same island 0. The test is about being connected, not
                // about the straight line between two points.
                if (IslandAt(p, route[j]) != IslandAt(p, route[0]))
                    throw new InvalidDataException($"{file}: patrols[{i}].route[{j}] cannot be walked to from route[0]: it lies on another island");
            }
        }
    }

    static void CheckTeleports(Painted p, List<Painted> maps)
    {
        for (int i = 0; i < p.description.teleports.Count; i++)
        {
            var t = p.description.teleports[i];
            string what = $"{p.shownAs}/{MapDescription.FileName}: teleports[{i}]";
            // Searches only the maps painted in this run; a teleport back into its own map is
            // found as well.
            var target = maps.FirstOrDefault(m => m.id == t.to)
                ?? throw new InvalidDataException($"{what} leads to map {t.to}, which has no {MapDescription.FileName}");
            // The arrival point belongs to the target map, so that map's description and grid
            // judge it. CheckPoint has to come before IslandAt, which does no range check of its
            // own.
            target.description.CheckPoint(t.arrive, $"{what}.arrive");
            if (IslandAt(target, t.arrive) == 0)
                throw new InvalidDataException($"{what}.arrive ({t.arrive[0]}, {t.arrive[1]}) is on a blocked cell of map {t.to}");
        }
    }
}
