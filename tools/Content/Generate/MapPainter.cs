/*
 * Answers from one ordered list of shapes both what colour a pixel has and what ground a cell has.
 * The constructor places the description's shapes in their order and the portals after them; Find
 * walks the list from its end, so a later shape lies on top. Picture and Walkability both go
 * through Find, and Colour then turns its result into a colour using noise seeded by the
 * description. The list does not change after construction, which lets Picture paint rows in
 * parallel.
 */
using Content.Build;

namespace Content.Generate;

/// <summary>Paints a description's ground picture and reads its walkability from the same shapes, one cell per
/// 20 pixels judged at the cell's centre, so the picture and the walkable cells agree.</summary>
public sealed class MapPainter
{
    readonly MapDescription d;
    readonly List<PlacedShape> shapes = new();
    readonly (byte r, byte g, byte b) ground0, ground1;

    public MapPainter(MapDescription description)
    {
        // Takes a description whose two ground colours parse and whose kinds MapKind.Find knows; a
        // colour that does not parse throws here.
        d = description;
        ground0 = MapColour.TryParse(d.ground[0])!.Value;
        ground1 = MapColour.TryParse(d.ground[1])!.Value;
        // Each shape gets its own noise seed, so ragged edges differ: seed 5 gives 5, 36, 67.
        // Inserting or moving a shape therefore changes the ragged edges of those after it.
        for (int i = 0; i < d.shapes.Count; i++) shapes.Add(new PlacedShape(MapKind.Find(d.shapes[i].kind)!, d.shapes[i], d.seed + 31 * i));
        // Added last, portals cover every other shape. As their kind is walkable, a ring laid over
        // water also opens the cells beneath it.
        foreach (var t in d.teleports)
            shapes.Add(new PlacedShape(MapKind.Portal, new MapShape { circle = [t.at[0], t.at[1], t.radius] }, d.seed));
    }

    /// <summary>RGBA rows from the top.</summary>
    public byte[] Picture()
    {
        // A picture of 30000 by 30000 would need 3.6 billion bytes, more than an int holds;
        // checked makes that throw instead of wrapping to a wrong size.
        var rgba = new byte[checked(d.width * d.height * 4)];
        Parallel.For(0, d.height, y =>
        {
            // Drops the shapes that can't touch this row but keeps their order, which Find depends
            // on. The bounds include the ragged edge and the shadow, so neither is lost. Each row
            // writes only its own bytes, hence no lock.
            var row = shapes.Where(s => y >= s.minY && y <= s.maxY).ToArray();
            for (int x = 0; x < d.width; x++)
            {
                var (top, inside, shadow) = Find(row, x, y);
                var (r, g, b) = Colour(top, x, y, inside);
                // Darkest right at the edge of the upper shape and fading out: distance 0 gives
                // 0.72, 2.5 gives 0.86, and from 5 on there is no shadow.
                float shade = shadow < PlacedShape.ShadowReach ? 0.72f + 0.28f * shadow / PlacedShape.ShadowReach : 1f;
                int i = (y * d.width + x) * 4;
                // Grain goes up to 1.1, so a ground channel of 240 can reach 264; clamping caps it
                // before the cast to byte.
                rgba[i] = (byte)Math.Clamp(r * shade, 0, 255);
                rgba[i + 1] = (byte)Math.Clamp(g * shade, 0, 255);
                rgba[i + 2] = (byte)Math.Clamp(b * shade, 0, 255);
                rgba[i + 3] = 255;
            }
        });
        return rgba;
    }

    /// <summary>The cells of the map data: ceil(width / 20) by ceil(height / 20).</summary>
    public WalkGrid Walkability()
    {
        int cell = MapDataBuilder.CellSize;
        var grid = new WalkGrid((d.width + cell - 1) / cell, (d.height + cell - 1) / cell);
        for (int cy = 0; cy < grid.rows; cy++)
            for (int cx = 0; cx < grid.columns; cx++)
            {
                // The centre of a partly filled last cell can lie outside the picture. At width
                // 1005 the 51st column has its centre at 1010, which is pulled back to 1004.
                var kind = KindAt(Math.Min(cx * cell + cell / 2, d.width - 1), Math.Min(cy * cell + cell / 2, d.height - 1));
                int i = cy * grid.columns + cx;
                grid.walkable[i] = kind?.walkable ?? true;
                grid.flags[i] = kind?.flags ?? 0;
            }
        return grid;
    }

    /// <summary>The kind of the topmost shape at a pixel; none for open ground.</summary>
    public MapKind? KindAt(float x, float y) => Find(shapes, x, y).top?.kind;

    /// <summary>The topmost shape holding the point, how deep inside it the point lies, and how near the point is to
    /// the edge of a shape above that one (for its shadow).</summary>
    static (PlacedShape? top, float inside, float shadow) Find(IReadOnlyList<PlacedShape> list, float x, float y)
    {
        float shadow = float.MaxValue;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var s = list[i];
            if (!s.Covers(x, y)) continue;
            float dist = s.Distance(x, y);
            // The first hit from the top wins, and shapes below it are not looked at. Shapes above
            // that were narrowly missed have already left their smallest distance in shadow. A
            // distance of exactly 0 counts as outside.
            if (dist < 0) return (s, -dist, shadow);
            shadow = MathF.Min(shadow, dist);
        }
        return (null, 0, shadow);
    }

    (float r, float g, float b) Colour(PlacedShape? s, int x, int y, float inside)
    {
        float grain = 0.9f + 0.2f * ValueNoise.Hash(x, y, d.seed + 99) / 255f;
        // The weights add up to 1, so n stays within 0 to 1 and the ground between its two
        // colours. Broad patches come from the first term, finer ones from the second.
        float n = 0.6f * ValueNoise.At(x, y, 300, d.seed) + 0.4f * ValueNoise.At(x, y, 70, d.seed + 1);
        var open = Mix(ground0, ground1, n);
        if (s == null) return Times(open, grain);
        float edge = Math.Clamp(inside / 6f, 0, 1);
        var k = s.kind;
        if (k == MapKind.Water)
        {
            // Water darkens with the distance from its shore: 45 pixels in it is halfway, (53,
            // 107, 166), and from 90 on it stays at the dark colour.
            var c = Mix((78, 148, 198), (28, 66, 134), Math.Clamp(inside / 90f, 0, 1));
            // Only the crests of the sine pass the threshold, which leaves thin stripes; the noise
            // shifts the phase so that they bend.
            bool ripple = MathF.Sin((x * 0.9f + y * 0.35f) / 7f + 7f * ValueNoise.At(x, y, 60, d.seed + 2)) > 0.94f;
            return ripple ? Mix(c, (200, 228, 245), 0.35f) : Times(c, 0.97f + 0.06f * grain);
        }
        if (k == MapKind.Shallows)
        {
            var c = Mix((110, 176, 180), (84, 150, 170), ValueNoise.At(x, y, 40, d.seed + 3));
            bool ripple = MathF.Sin((x * 0.7f - y * 0.4f) / 6f + 5f * ValueNoise.At(x, y, 50, d.seed + 4)) > 0.9f;
            return ripple ? Mix(c, (215, 235, 235), 0.4f) : c;
        }
        if (k == MapKind.Rock) return Times((124, 116, 108), (0.7f + 0.45f * ValueNoise.At(x, y, 18, d.seed + 5)) * grain * (0.75f + 0.25f * edge));
        if (k == MapKind.Land) return Times(Mix(open, (204, 186, 128), 0.55f), grain);
        if (k == MapKind.Road) return Times((178, 148, 102), grain * (0.8f + 0.2f * edge));
        if (k == MapKind.Safety)
        {
            if (inside < 10) return Times((226, 186, 84), grain);
            // Seams 3 pixels wide repeat every 48 in both directions. As 4096 leaves 16 when
            // divided by 48, the first full seam covers 32 to 34.
            bool mortar = (x + 4096) % 48 < 3 || (y + 4096) % 48 < 3;
            return mortar ? (150, 142, 128) : Times((204, 196, 178), grain);
        }
        if (k == MapKind.Forest)
        {
            float canopy = 0.6f * ValueNoise.At(x, y, 22, d.seed + 7) + 0.4f * ValueNoise.At(x, y, 8, d.seed + 8);
            return Times(canopy > 0.55f ? (60, 116, 54) : (30, 78, 40), grain);
        }
        // Only portals get this far, and they are circles, as Radial requires. A new kind needs
        // its own branch above, or a rectangle or line of it would fail here. The ring is lightest
        // at 0.86 of the radius and darkest at 0.72 and 1.
        float r = s.Radial(x, y);
        return r > 0.72f ? Mix((120, 230, 255), (60, 120, 220), Math.Abs(r - 0.86f) / 0.14f) : Mix((236, 250, 255), (150, 210, 250), r / 0.72f);
    }

    static (float, float, float) Mix((byte r, byte g, byte b) a, (byte r, byte g, byte b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    static (float, float, float) Mix((float r, float g, float b) a, (byte r, byte g, byte b) b, float t) =>
        (a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t);

    static (float, float, float) Times((float r, float g, float b) c, float f) => (c.r * f, c.g * f, c.b * f);

    static (float, float, float) Times((byte r, byte g, byte b) c, float f) => (c.r * f, c.g * f, c.b * f);
}
