namespace Host.Resources;

/// <summary>Turns a catalogue path (a bundle url, a dependency, a file name from the server) into a file path
/// below the cache or the shipped-files folder. The paths come from downloaded data, so one that could
/// lead anywhere else is refused.</summary>
public static class CachePath
{
    /// <summary>The file <paramref name="relative"/> below the writable data folder.</summary>
    public static string InCache(string relative) => Combine(AssetCaching.persistentDataPath, relative);

    /// <summary>The file <paramref name="relative"/> below the folder of shipped files.</summary>
    public static string InPackage(string relative) => Combine(AssetCaching.streamingAssetsPath, relative);

    /// <summary><paramref name="root"/> + "/" + <paramref name="relative"/>; throws when the relative path is
    /// empty, absolute, names a drive or a share, holds a backslash or a ".." segment.</summary>
    public static string Combine(string root, string relative)
    {
        var reason = Problem(relative);
        if (reason != null) throw new ArgumentException($"refused path \"{relative}\": {reason}", nameof(relative));
        var full = Path.GetFullPath(root + "/" + relative);
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root)) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(top, StringComparison.Ordinal))
            throw new ArgumentException($"refused path \"{relative}\": it leads outside {root}", nameof(relative));
        return root + "/" + relative;
    }

    /// <summary>Whether <paramref name="relative"/> may be used below a folder.</summary>
    public static bool IsSafe(string? relative) => Problem(relative) == null;

    /// <summary>Why <paramref name="relative"/> may not be used below a folder, or null when it may.</summary>
    internal static string? Problem(string? relative)
    {
        if (string.IsNullOrEmpty(relative)) return "it is empty";
        if (relative.Contains('\\')) return "it holds a backslash";
        if (relative.Contains(':')) return "it names a drive or a stream";
        if (relative.Contains('\0')) return "it holds a NUL character";
        if (relative[0] == '/' || Path.IsPathRooted(relative)) return "it is absolute";
        foreach (var segment in relative.Split('/'))
            if (segment == "..") return "it climbs out with \"..\"";
        return null;
    }
}
