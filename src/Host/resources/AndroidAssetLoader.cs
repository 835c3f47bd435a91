using System.Collections;
using Engine;
using Engine.UI;

namespace Host.Resources;

/// <summary>Files at the top level of the shipped-files folder, and loading such a picture into a raw image.</summary>
public static class AndroidAssetLoader
{
    public const string splashscreenAssetPath = "splashscreen.jpg";
    public const string loadingPageAssetPath = "loadingpage.jpg";
    static string[]? assets;

    public static string streamingPath => AssetCaching.streamingAssetsPath;

    public static bool IsExists(string fname)
    {
        assets ??= Directory.Exists(streamingPath)
            ? Directory.GetFiles(streamingPath).Select(Path.GetFileName).OfType<string>().ToArray()
            : Array.Empty<string>();
        return Array.IndexOf(assets, fname) >= 0;
    }

    /// <summary>A task that shows the shipped picture in the raw image and turns it opaque white once it
    /// arrived; callers set the image black first so nothing shows until then.</summary>
    public static IEnumerator LoadImage(string assetName, TextureImage backimg)
    {
        using var www = WebRequest.GetTexture(streamingPath + "/" + assetName);
        yield return www.Send();
        if (www.error != null || www.texture == null) yield break;
        backimg.texture = www.texture;
        backimg.color = new Color32(255, 255, 255, 255);
    }

    /// <summary>Forgets the listing, for a run that moves the shipped-files folder.</summary>
    internal static void Forget() => assets = null;
}
