using Engine;

namespace Host.Map;

/// <summary>A teleport point of the map, in map pixels.</summary>
public sealed class TeleportInfo
{
    public Vector2 pos;
    public int id;

    public TeleportInfo(Vector2 pos, int id)
    {
        this.pos = pos;
        this.id = id;
    }
}
