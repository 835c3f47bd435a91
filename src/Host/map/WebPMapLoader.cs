using Engine;
using Host.Diag;
using Host.Resources;

namespace Host.Map;

/// <summary>Streams a map's ground picture as WebP tiles around a followed node: a fixed pool of tile quads covers
/// a window of cells around the target, shows the overview picture as a placeholder and then each cell's own
/// tile, fetched through the resource loader and decoded on the worker thread.</summary>
public partial class WebPMapLoader : ScriptBehaviour
{
    public int xSize, ySize;
    public readonly Queue<WebPTile> unused = new();
    public readonly HashSet<int> loadedIndex = new();
    public readonly List<string> nextLoadPathList = new();
    public Vector3 lastPosition;
    public NodeTransform? target;
    public float meterScale;
    public Asset? smallMapAsset;
    public Texture2D? smallMapTexture;
    public int cols, rows;
    public NodeTransform? root;
    public WebPTile[]? tiles;
    public int id;
    public float xScale, yScale;
    public readonly Dictionary<string, Asset> assetList = new();
    public int cellSize;
    public float mapHeight = -1f, mapWidth;
    public float mapHeightInMeter, mapWidthInMeter;
    public string tilePath = "raw/tiles/{0}/{1}_{2}.bytes";
    public string smallMapPath = "map/smallMap/{0}.jpg";
    public string backLayerPath = "map/backLayer/{0}_{1}.jpg";
    public ObjectTemplate? cellSource;
    public AssetPriority loaderPriority = AssetPriority.BelowNormal3;
    public bool singleWebpLoad;
    public bool multiLoad;
    public WebPTile? loadingTile;
    public readonly Queue<WebPTile> waitingList = new();
    public bool hasAlpha;
    public float backLayerChangeHeight = -1f;
    public WebpBackLayer? backLayer;
    public float backLayerWidth = 2048f, backLayerHeight = 1024f;
    public Vector3 backLayerOffset;
    /// <summary>Shader names of the tile materials, with and without transparency; none keeps the template's.</summary>
    public string? alphaShader, normalShader;
    public Camera? cacheCamera;

    readonly Action<AssetRequest> emptyCallback = EmptyCallback;
    // A loader destroyed before it was ever created (on a node never active) must not stop another's worker.
    bool usesWorker;

    protected override void OnCreate()
    {
        WebpLoaderThread.Init();
        usesWorker = true;
    }

    protected override void OnDestroy()
    {
        if (usesWorker) WebpLoaderThread.Destroy();
        usesWorker = false;
        UnLoad();
        if (tiles != null)
            foreach (var t in tiles) t.Dispose();
        tiles = null;
        if (root != null) Destroy(root.node);
        root = null;
        backLayer?.Dispose();
        backLayer = null;
    }

    /// <summary>Builds the pool of (2 × <paramref name="_ySize"/> + 1) × (2 × <paramref name="_xSize"/> + 1) tiles
    /// from <see cref="cellSource"/> under a new root node "mapFloor"; set the configuration first.</summary>
    public void Init(int cellSize, int _xSize, int _ySize, NodeTransform target, float meterScale)
    {
        if (tiles != null) throw new InvalidOperationException("the map loader is already set up: Init runs once");
        if (cellSource == null) throw new InvalidOperationException("the map loader needs a cellSource template before Init");
        if (cellSize <= 0 || _xSize < 0 || _ySize < 0 || meterScale <= 0f)
            throw new ArgumentException($"Init({cellSize}, {_xSize}, {_ySize}, target, {meterScale}): sizes must be positive");
        cacheCamera = Camera.main;
        root = new SceneNode("mapFloor").transform;
        this.cellSize = cellSize;
        xSize = _xSize;
        ySize = _ySize;
        this.target = target;
        this.meterScale = meterScale;

        float w = cellSize / meterScale;
        var pool = new WebPTile[(2 * ySize + 1) * (2 * xSize + 1)];
        string? shader = hasAlpha ? alphaShader : normalShader;
        for (int i = 0; i < pool.Length; i++)
        {
            var node = cellSource.Instantiate(root);
            node.transform.localScale = new Vector3(w, w * 2f, 0f);
            pool[i] = new WebPTile(this, node, cellSize, w, w * 2f);
            if (!string.IsNullOrEmpty(shader)) pool[i].material.shaderName = shader;
        }
        tiles = pool;
        if (hasAlpha)
        {
            var node = cellSource.Instantiate(root);
            node.transform.localScale = new Vector3(backLayerWidth / meterScale, backLayerHeight / meterScale * 2f, 0f);
            backLayer = new WebpBackLayer(this, node);
            if (!string.IsNullOrEmpty(normalShader)) backLayer.material.shaderName = normalShader;
        }
    }

    /// <summary>Shows the map <paramref name="id"/>; its overview picture must have been loaded already.</summary>
    public void Load(int id, float mapWidth, float mapHeight)
    {
        if (tiles == null) throw new InvalidOperationException("the map loader needs Init before Load");
        if (mapWidth <= 0f || mapHeight <= 0f) throw new ArgumentException($"Load({id}, {mapWidth}, {mapHeight}): a map needs a size");
        this.id = id;
        this.mapWidth = mapWidth;
        this.mapHeight = mapHeight;
        mapHeightInMeter = mapHeight / meterScale * 2f;
        mapWidthInMeter = mapWidth / meterScale;
        var overview = string.Format(smallMapPath, id);
        smallMapAsset = ResLoader.LoadAsset(overview);
        smallMapTexture = smallMapAsset?.texture;
        if (smallMapAsset == null || smallMapTexture == null)
            Log.logWarning("tile load error:" + "the overview picture " + overview + " is not loaded; tiles show no placeholder");
        smallMapAsset?.ResetCollect(false);
        cols = (int)MathF.Ceiling(mapWidth / cellSize);
        rows = (int)MathF.Ceiling(mapHeight / cellSize);
        xScale = cellSize / mapWidth;
        yScale = cellSize / mapHeight;
        ForgetCellPaths();
        lastPosition = new Vector3(-1000f, 0f, -1000f);
        foreach (var t in tiles) t.EndLoad();
        LateTick();
    }

    /// <summary>Back to showing nothing, the pool kept: every held picture and tile file is let go.</summary>
    public void UnLoad()
    {
        mapHeight = -1f;
        smallMapTexture = null;
        smallMapAsset?.ResetCollect(true);
        smallMapAsset = null;
        foreach (var a in assetList.Values) a.ResetCollect(true);
        assetList.Clear();
        // A request or decode still running would otherwise pin and show a tile of the map just left.
        if (tiles != null)
            foreach (var t in tiles) t.EndLoad();
        loadingTile = null;
        waitingList.Clear();
        backLayer?.BeginLoad(null);
    }

    /// <summary>What a window of half-size <paramref name="width"/> × <paramref name="height"/> cells around the
    /// target needs: the overview picture, then each cell's tile (columns outer, rows inner).</summary>
    public string[] GetTileRes(int id, int width, int height, float mapWidth, float mapHeight)
    {
        if (target == null) throw new InvalidOperationException("the map loader needs Init before GetTileRes");
        int mapCols = (int)MathF.Ceiling(mapWidth / cellSize), mapRows = (int)MathF.Ceiling(mapHeight / cellSize);
        var p = target.position;
        TargetCell(p, mapHeight / meterScale * 2f, out int c, out int r);
        int firstCol = c + Shift(c, mapCols, width) - width, firstRow = r + Shift(r, mapRows, height) - height;
        var paths = new List<string> { string.Format(smallMapPath, id) };
        for (int col = firstCol; col <= firstCol + 2 * width; col++)
            for (int row = firstRow; row <= firstRow + 2 * height; row++)
                if (col >= 0 && col < mapCols && row >= 0 && row < mapRows) paths.Add(string.Format(tilePath, id, col, row));
        return paths.ToArray();
    }

    /// <summary>Pins a tile file received through a request (<paramref name="check"/>) and starts its decoding, or
    /// queues it behind the one decoding when <see cref="singleWebpLoad"/> is on.</summary>
    internal void RegisteAsset(bool check, WebPTile tile, Asset asset)
    {
        if (check && !assetList.ContainsKey(asset.path))
        {
            asset.ResetCollect(false);
            assetList[asset.path] = asset;
        }
        if (singleWebpLoad)
        {
            if (loadingTile != null)
            {
                waitingList.Enqueue(tile);
                return;
            }
            loadingTile = tile;
        }
        tile.LoadWebp();
    }

    internal static void EmptyCallback(AssetRequest request) { }
}
