using Engine;
using Host.Diag;
using Host.Resources;

namespace Host.Map;

/// <summary>A large picture behind transparent tiles that follows the target; it holds (and pins) only the
/// picture it shows.</summary>
public sealed class WebpBackLayer
{
    public readonly SceneNode node;
    public readonly NodeTransform transform;
    public readonly Material material;
    public AssetRequest? request;
    public readonly WebPMapLoader loader;
    public Asset? asset;
    /// <summary>The picture shown or on its way; none while hidden.</summary>
    public string? path;
    public bool active;
    readonly Action<AssetRequest> onLoad;

    public WebpBackLayer(WebPMapLoader loader, SceneNode node)
    {
        this.loader = loader;
        this.node = node;
        transform = node.transform;
        var renderer = node.GetComponentInChildren<Renderer>(true)
            ?? throw new InvalidOperationException($"the tile template '{node.name}' has no renderer to show the back layer with");
        material = renderer.material;
        // Transparent tiles are drawn over it whatever the camera's distances say.
        renderer.sortingOrder--;
        node.SetActive(false);
        onLoad = OnLoad;
    }

    public void SetPosition(Vector3 pos) => transform.localPosition = pos;

    /// <summary>Switches to another picture; none hides the layer.</summary>
    public void BeginLoad(string? path)
    {
        if (path == this.path) return;
        this.path = path;
        EndLoad();
        if (path != null)
        {
            var r = ResLoader.CreateAssetRequest(loader.loaderPriority, path);
            request = r;
            ResLoader.BeginAssetRequest(r, onLoad);
        }
        else
        {
            node.SetActive(false);
            active = false;
        }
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
        main.ResetCollect(false);
        node.SetActive(true);
        active = true;
        material.mainTexture = main.texture;
    }

    /// <summary>Unpins the held picture and drops a pending request.</summary>
    public void EndLoad()
    {
        if (asset != null)
        {
            asset.ResetCollect(true);
            asset = null;
        }
        if (request != null)
        {
            request.Abort();
            request = null;
        }
    }

    public void Dispose()
    {
        EndLoad();
        material.mainTexture = null;
        EngineObject.Destroy(node);
    }
}
