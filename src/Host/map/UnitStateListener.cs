using Engine;
using Host.Diag;

namespace Host.Map;

/// <summary>On a unit's node: tells the scripts when the cell under the unit changes its see-through flag, its
/// safety-zone flag or its terrain type, and on every frame the unit stands on a teleport point.</summary>
public class UnitStateListener : ScriptBehaviour
{
    internal const string NoMap = "请设置tileMap";

    public TileMap? tileMap;
    public bool visible = true;
    public bool isSafty;
    public byte terrainType;
    public Action<bool>? onVisibleChange;
    public Action<bool>? onSaftyChange;
    public Action<int>? onCheckTeleport;
    public Action<int>? onTerrainTypeChange;

    public void SetTileMap(TileMap? tileMap) => this.tileMap = tileMap;

    /// <summary>Stores the callback and, with a map, reports the unit's visibility at once.</summary>
    public void BindVisibleChangeAction(Action<bool>? onVisibleChange)
    {
        this.onVisibleChange = onVisibleChange;
        if (onVisibleChange == null || tileMap == null) return;
        visible = !tileMap.IsWorldPosTransparent(transform.position);
        onVisibleChange(visible);
    }

    public void BindSaftyChangeAction(Action<bool>? onSaftyChange)
    {
        this.onSaftyChange = onSaftyChange;
        CheckSafty();
    }

    /// <summary>Stores the callback and, with a map, reports the terrain type under the unit at once.</summary>
    public void BindTerrainTypeChangeAction(Action<int>? onTerrainTypeChange)
    {
        this.onTerrainTypeChange = onTerrainTypeChange;
        if (onTerrainTypeChange == null || tileMap == null) return;
        terrainType = tileMap.getTerrainType(transform.position);
        onTerrainTypeChange(terrainType);
    }

    public void BindCheckTeleportAction(Action<int>? onCheckTeleport) => this.onCheckTeleport = onCheckTeleport;

    /// <summary>Reports the safety flag under the unit when it differs from the last one reported.</summary>
    public void CheckSafty()
    {
        if (onSaftyChange == null || tileMap == null) return;
        bool safe = tileMap.IsWorldPosSafty(transform.position);
        if (safe == isSafty) return;
        isSafty = safe;
        onSaftyChange(safe);
    }

    /// <summary>Forgets the map and the callbacks, for reuse of the node.</summary>
    public void Reset()
    {
        visible = true;
        isSafty = false;
        terrainType = 0;
        tileMap = null;
        onVisibleChange = null;
        onSaftyChange = null;
        onCheckTeleport = null;
        onTerrainTypeChange = null;
    }

    protected override void Update()
    {
        if (tileMap == null)
        {
            Log.logWarning(NoMap);
            return;
        }
        var position = transform.position;
        if (onVisibleChange != null)
        {
            bool transparent = tileMap.IsWorldPosTransparent(position);
            if (transparent == visible)
            {
                visible = !transparent;
                onVisibleChange(visible);
            }
        }
        if (onTerrainTypeChange != null)
        {
            byte terrain = tileMap.getTerrainType(position);
            if (terrain != terrainType)
            {
                terrainType = terrain;
                onTerrainTypeChange(terrain);
            }
        }
        if (onCheckTeleport != null)
        {
            int id = tileMap.CheckTeleport(position);
            if (id > 0) onCheckTeleport(id);
        }
        CheckSafty();
    }
}
