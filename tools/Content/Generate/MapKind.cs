using Content.Build;

namespace Content.Generate;

/// <summary>A kind of ground a shape paints: whether units walk on it and the cell flags it gives.</summary>
public sealed record MapKind(string name, bool walkable, byte flags)
{
    public static readonly MapKind Water = new("water", false, 0);
    /// <summary>Wading depth: walkable, of terrain type 1.</summary>
    public static readonly MapKind Shallows = new("shallows", true, WalkGrid.Terrain);
    public static readonly MapKind Rock = new("rock", false, 0);
    /// <summary>Dry land again, for islands in a lake.</summary>
    public static readonly MapKind Land = new("land", true, 0);
    public static readonly MapKind Road = new("road", true, 0);
    public static readonly MapKind Safety = new("safety", true, WalkGrid.Safety);
    /// <summary>Under the trees units are drawn see-through.</summary>
    public static readonly MapKind Forest = new("forest", true, WalkGrid.SeeThrough);
    /// <summary>The ring of a teleport point; painted for every entry of the teleport list, not named in shapes.</summary>
    public static readonly MapKind Portal = new("portal", true, 0);

    public static readonly MapKind[] All = [Water, Shallows, Rock, Land, Road, Safety, Forest];

    public static MapKind? Find(string name) => All.FirstOrDefault(k => k.name == name);
}
