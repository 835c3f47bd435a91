using System.Collections;
using Engine;
using Host.Diag;
using Host.Resources;

namespace Host.Map;

/// <summary>One pooled ground quad of a map loader: shows the overview picture's part of its cell until its own
/// WebP file has been fetched, decoded on the worker and uploaded into its texture.</summary>
public sealed class WebPTile
{
    public bool valid;
    public int col, row;
    public readonly float width, height;
    public readonly SceneNode node;
    public readonly NodeTransform transform;
    public readonly Material material;
    public AssetRequest? request;
    public readonly WebPMapLoader loader;
    public readonly WebPLoader webpLoader;
    public ResumableTask? task;
    /// <summary><c>cellSize</c> square, clamped at its edges.</summary>
    public readonly Texture2D texture;
    public Asset? asset;
    readonly Renderer renderer;
    readonly Action<AssetRequest> onLoad;

    public WebPTile(WebPMapLoader loader, SceneNode node, int cellSize, float width, float height)
    {
        this.loader = loader;
        this.node = node;
        transform = node.transform;
        this.width = width;
        this.height = height;
        renderer = node.GetComponentInChildren<Renderer>(true)
            ?? throw new InvalidOperationException($"the tile template '{node.name}' has no renderer to show the tile with");
        material = renderer.material;
        renderer.enabled = false;
        webpLoader = new WebPLoader(cellSize, loader.hasAlpha);
        texture = new Texture2D(cellSize, cellSize) { name = "tile", wrapMode = TextureWrapMode.Clamp };
        onLoad = OnLoad;
    }

    /// <summary>No decode wait is running.</summary>
    public bool loaded => task == null || task.isDone;

    /// <summary>Places the quad on the cell, row 0 at the top of the map, and shows it.</summary>
    public void SetPosition(int col, int row)
    {
        this.col = col;
        this.row = row;
        transform.localPosition = new Vector3((col + 0.5f) * width, 0f, loader.mapHeightInMeter - (row + 0.5f) * height);
        valid = true;
        renderer.enabled = true;
    }

    /// <summary>Shows <paramref name="tex"/> (the shader's "_MainTex") with the given placement of its part.</summary>
    public void SetTexture(Texture? tex, float offsetX, float offsetY, float scaleX, float scaleY)
    {
        material.mainTexture = tex;
        material.mainTextureOffset = new Vector2(offsetX, offsetY);
        material.mainTextureScale = new Vector2(scaleX, scaleY);
    }

    public void BeginLoad(string path)
    {
        if (request != null) return;
        var r = ResLoader.CreateAssetRequest(loader.loaderPriority, path);
        request = r;
        ResLoader.BeginAssetRequest(r, onLoad);
    }

    public void OnLoad(AssetRequest request)
    {
        if (this.request == request) this.request = null;
        if (request.error != null)
        {
            Log.logWarning("tile load error:" + request.error);
            return;
        }
        if (request.mainAsset is not { } main) return;
        asset = main;
        loader.RegisteAsset(true, this, main);
    }

    public void OnLoad(Asset asset)
    {
        this.asset = asset;
        loader.RegisteAsset(false, this, asset);
    }

    /// <summary>Hands the tile's file to the worker and waits for the pixels.</summary>
    public void LoadWebp()
    {
        if (asset?.bytes is not { } data)
        {
            Log.logWarning("tile load error:" + asset?.path + " holds no tile data");
            return;
        }
        StopWait();
        webpLoader.BeginLoad(data);
        task = loader.StartTask(WaitDecode());
    }

    IEnumerator WaitDecode()
    {
        while (!webpLoader.isDone) yield return null;
        task = null;
        if (webpLoader.error is { } error)
        {
            // The overview's part stays in place.
            Log.logWarning("tile load error:" + asset?.path + ": " + error);
            yield break;
        }
        texture.SetRawPixels(webpLoader.bytes, loader.hasAlpha ? PixelLayout.Rgba32 : PixelLayout.Rgb24);
        texture.Apply();
        SetTexture(texture, 0f, 0f, 1f, 1f);
    }

    void StopWait()
    {
        if (task == null) return;
        loader.StopTask(task);
        task = null;
    }

    /// <summary>Drops the file, the pending request and the decode, and hides the quad.</summary>
    public void EndLoad()
    {
        asset = null;
        if (request != null)
        {
            request.Abort();
            request = null;
        }
        StopWait();
        webpLoader.EndLoad();
        valid = false;
        renderer.enabled = false;
    }

    public void Dispose()
    {
        EndLoad();
        material.mainTexture = null;
        EngineObject.Destroy(node);
        EngineObject.Destroy(texture);
    }
}
