using Engine;
using Host.Resources;

namespace Host.Fx;

/// <summary>Loads effect resources once it starts and puts one instance of the loaded effect under each of
/// <see cref="effectT"/>, for example on a character's hands.</summary>
public class EffectBinder : ScriptBehaviour
{
    public List<NodeTransform> effectT = new();
    public List<string> effectPath = new();
    /// <summary>The load in progress; none before the start and after it finished.</summary>
    public AssetRequest? assetRequest;

    protected override void Start()
    {
        var request = ResLoader.CreateAssetsRequest(AssetPriority.BelowNormal3, effectPath.ToArray());
        assetRequest = request;
        ResLoader.BeginAssetRequest(request, OnLoaded);
    }

    void OnLoaded(AssetRequest request)
    {
        assetRequest = null;
        if (request.error != null)
        {
            Debug.LogWarning("加载绑定物件失败：" + request.error);
            return;
        }
        var effect = request.mainAsset;
        if (effect == null) return;
        foreach (var t in effectT)
            if (EngineObject.IsAlive(t)) effect.Instantiate(t.node, false);
    }

    protected override void OnDestroy() => assetRequest?.Abort();
}
