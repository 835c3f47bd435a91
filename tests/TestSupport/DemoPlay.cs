using System.Text.Json;
using Engine;
using Host.Map;
using Vyn;

namespace TestSupport;

/// <summary>Reads the running demo game: its scripts' state, its hero and NPCs, in map pixels.</summary>
public static class DemoPlay
{
    /// <summary>Map pixels per world unit across the map, as the game sets up its map.</summary>
    public const float MeterScale = 50f;

    public static string Eval(string code)
    {
        var env = Core.env!.ptr;
        return Native.jvm_tostring(Native.jvm_getctx(env), Native.jvm_evalstring_s(env, code, "test"));
    }

    public static JsonElement Json(string code) => JsonDocument.Parse(Eval($"JSON.stringify({code})")).RootElement;

    /// <summary>The description of the map the hero is on, as the content build published it.</summary>
    public static JsonElement Info() => Json("require('game/main').game.world.info");

    public static bool Walking() => Eval("'' + require('game/main').game.hero.unit.walking") == "true";

    public static NodeTransform Hero => SceneNode.Find("hero")!.transform;

    /// <summary>A world position in map pixels: x across, z up the map at half the pixels.</summary>
    public static (float x, float y) Pixel(Vector3 world, float mapHeight) => (world.x * MeterScale, mapHeight - world.z * MeterScale / 2);

    public static Vector3 World(float x, float y, float mapHeight) => new(x / MeterScale, 0f, (mapHeight - y) / MeterScale * 2f);

    /// <summary>A walkable point near <paramref name="from"/> with no NPC close by, so a tap there hits the ground.</summary>
    public static (float x, float y) OpenGround((float x, float y) from, float mapHeight)
    {
        var map = SceneNode.Find("world")!.GetComponent<TileMap>()!;
        var npcs = SceneNode.Find("npcs")!.transform;
        foreach (var (dx, dy) in new[] { (100, -60), (-100, -60), (100, 60), (-100, 60), (60, -100), (-60, 100) })
        {
            var p = (x: from.x + dx, y: from.y + dy);
            bool clear = Enumerable.Range(0, npcs.childCount).Select(i => Pixel(npcs.GetChild(i).position, mapHeight))
                .All(n => MathF.Abs(n.x - p.x) > 80 || MathF.Abs(n.y - p.y) > 120);
            if (clear && map.IsWalkablePositionPixel((int)p.x, (int)p.y)) return p;
        }
        throw new InvalidOperationException("no open ground near the spawn point");
    }
}
