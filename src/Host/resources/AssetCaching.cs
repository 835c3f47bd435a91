using Engine;

namespace Host.Resources;

/// <summary>Where the local cache and the shipped files lie; both folders are asked of the engine once.</summary>
public static class AssetCaching
{
    static string? _persistentDataPath;
    static string? _streamingAssetsPath;

    public static string persistentDataPath => _persistentDataPath ??= Application.persistentDataPath;
    public static string streamingAssetsPath => _streamingAssetsPath ??= Application.streamingAssetsPath;

    /// <summary>Drops the cached folders, for a run that moves them (tests use fresh folders each).</summary>
    internal static void ForgetPaths()
    {
        _persistentDataPath = null;
        _streamingAssetsPath = null;
    }
}
