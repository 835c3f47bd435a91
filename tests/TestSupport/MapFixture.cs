using Engine;
using Host.Map;
using Host.Resources;

namespace TestSupport;

/// <summary>Maps cut by the content tool and served on 127.0.0.1, a started resource loader, a main camera set up
/// as the engine's README says and a target node to follow. Map 1 is 10 x 6 cells of 32 pixels.</summary>
public sealed class MapFixture : IDisposable
{
    public const int Cell = 32, Cols = 10, Rows = 6;
    public const float MeterScale = 32f;
    public const string CellTemplate = """
        { "name": "cell", "transform": { "localEulerAngles": [90, 0, 0] },
          "components": [ { "type": "MeshSource", "shape": "Quad" }, { "type": "MeshRenderer" } ] }
        """;

    public readonly LoaderFixture f = new();
    public readonly NodeTransform target;
    public readonly Camera camera;

    /// <param name="content">writes more into the content folder, which already holds map 1</param>
    public MapFixture(Action<string>? content = null)
    {
        MapPicture.WriteMap(f.content, 1, Cols * Cell, Rows * Cell, Cell);
        content?.Invoke(f.content);
        f.Build(2, 1);
        f.StartOnline();
        camera = new SceneNode("camera") { tag = "MainCamera" }.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = Screen.height / 2f / MeterScale;
        camera.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        target = new SceneNode("target").transform;
    }

    public WebPMapLoader NewLoader(Action<WebPMapLoader>? configure = null, int xSize = 2, int ySize = 1)
    {
        var loader = new SceneNode("map").AddComponent<WebPMapLoader>();
        loader.cellSource = new ObjectTemplate("cell", CellTemplate);
        configure?.Invoke(loader);
        loader.Init(Cell, xSize, ySize, target, MeterScale);
        return loader;
    }

    /// <summary>Puts the target on the middle of a cell of a map <paramref name="rows"/> cells high.</summary>
    public void MoveTo(float col, float row, int rows = Rows)
    {
        float f = Cell / MeterScale;
        target.position = new Vector3((col + 0.5f) * f, 0f, rows * 2f * f - (row + 0.5f) * 2f * f);
        camera.transform.position = target.position - camera.transform.forward * 50f;
    }

    /// <summary>Loads what a window around the target needs, as a script preloads a map.</summary>
    public void Preload(WebPMapLoader loader, int id = 1, int mapWidth = Cols * Cell, int mapHeight = Rows * Cell)
    {
        var request = f.Load(ResLoader.CreateAssetsRequest(AssetPriority.High1, loader.GetTileRes(id, loader.xSize, loader.ySize, mapWidth, mapHeight)));
        Assert.Null(request.error);
    }

    /// <summary>Steps frames until every tile in the window shows its own texture.</summary>
    public void WaitForTiles(WebPMapLoader loader) =>
        Assert.True(f.runner.RunUntilReal(() => loader.tiles!.Where(t => t.valid).All(t => t.material.mainTexture == t.texture) && loader.tiles!.All(t => t.loaded)),
            "the tiles did not all arrive: " + string.Join(" ", f.warnings));

    public static IEnumerable<(int col, int row)> Shown(WebPMapLoader loader) =>
        loader.tiles!.Where(t => t.valid).Select(t => (t.col, t.row)).OrderBy(c => c);

    /// <summary>Mean difference per channel between a tile's texture and the cell of map 1's picture.</summary>
    public static double TileError(WebPTile tile, int mapWidth = Cols * Cell, int mapHeight = Rows * Cell)
    {
        long sum = 0;
        for (int ty = 0; ty < Cell; ty++)
            for (int tx = 0; tx < Cell; tx++)
            {
                var want = MapPicture.Pixel(tile.col * Cell + tx, tile.row * Cell + Cell - 1 - ty, mapWidth, mapHeight);
                var got = (Color32)tile.texture.GetPixel(tx, ty);
                sum += Math.Abs(got.r - want.r) + Math.Abs(got.g - want.g) + Math.Abs(got.b - want.b);
            }
        return sum / (Cell * Cell * 3.0);
    }

    public void Dispose()
    {
        MainLoop.Reset(new ManualClock());
        f.Dispose();
    }
}
