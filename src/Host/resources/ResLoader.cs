using Engine;

namespace Host.Resources;

/// <summary>The resource loader component.</summary>
public class ResLoader : MonoBehaviour
{
    /// <summary>Version of the catalogue in use.</summary>
    public static int assetbundleVersion { get; internal set; }

    /// <summary>File name of the catalogue, in the cache and (with the version appended) on the server.</summary>
    public static string assetbundlePathConfigName => "assetbundleconfiglist.ab";
}
