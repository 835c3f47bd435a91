using System.Collections;
using Engine;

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

    /// <summary>Forgets the listing, for a run that moves the shipped-files folder.</summary>
    internal static void Forget() => assets = null;
}
