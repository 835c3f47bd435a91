using Host.Diag;

namespace Host.Resources;

/// <summary>Every write into the cache: whole files are written beside their target and moved in place once
/// complete, so a failure or a kill never leaves a partly written file under a cache name; single bytes are
/// patched into the stored catalogue. It remembers whether the last write failed for want of space, so that the
/// boot can tell the user that the storage is full rather than that a download failed.</summary>
public static class CacheFile
{
    /// <summary>Opens a cache file for writing; tests put a file system stand-in here.</summary>
    internal static Func<string, FileMode, Stream> open = (path, mode) =>
        new FileStream(path, mode, FileAccess.Write, FileShare.ReadWrite, 1 << 16);

    static volatile bool full;

    /// <summary>The last write into the cache failed because the storage is full.</summary>
    public static bool storageFull => full;

    /// <summary>Creates or replaces <paramref name="path"/> with what <paramref name="write"/> writes; on failure
    /// the old file, if any, stays as it was.</summary>
    public static void WriteComplete(string path, Action<Stream> write)
    {
        var temp = $"{path}.{Guid.NewGuid():N}.tmp";
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) MakeFolder(folder);
            using (var file = open(temp, FileMode.Create)) write(file);
            if (Directory.Exists(path)) RemoveInTheWay(path);
            File.Move(temp, path, overwrite: true);
            full = false;
        }
        catch (Exception e)
        {
            full = IsNoSpace(e);
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    /// <summary>Creates the folder; a file standing under the name of it or of a folder above it in the cache (left
    /// by a catalogue that named a file where this one names a folder) is removed first.</summary>
    static void MakeFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            return;
        }
        catch (IOException e) when (!IsNoSpace(e))
        {
        }
        for (var d = folder; d != null && InCache(d); d = Path.GetDirectoryName(d))
            if (File.Exists(d)) RemoveInTheWay(d);
        Directory.CreateDirectory(folder);
    }

    static bool InCache(string path)
    {
        var top = Path.TrimEndingDirectorySeparator(Path.GetFullPath(AssetCaching.persistentDataPath)) + Path.DirectorySeparatorChar;
        return Path.GetFullPath(path).StartsWith(top, StringComparison.Ordinal);
    }

    /// <summary>Removes a file or folder of the cache that stands where the other kind belongs; only cached files
    /// go with it, and the loader fetches any of them again that it misses.</summary>
    static void RemoveInTheWay(string path)
    {
        if (!InCache(path)) throw new IOException($"{path} stands in the way of a cached file and lies outside the cache");
        if (Directory.Exists(path) && !File.GetAttributes(path).HasFlag(FileAttributes.ReparsePoint)) Directory.Delete(path, recursive: true);
        else File.Delete(path);
        Log.logWarning($"cache: removed {path}, which stood where a cached file or its folder belongs");
    }

    /// <summary>An existing cache file opened for writing in place.</summary>
    public static Stream OpenExisting(string path) => open(path, FileMode.Open);

    /// <summary>Notes the outcome of a write made through <see cref="OpenExisting"/>.</summary>
    public static void Note(Exception? failure) => full = failure != null && IsNoSpace(failure);

    /// <summary>No space left on the device (ENOSPC), a full quota (EDQUOT), or Windows' disk-full codes.</summary>
    public static bool IsNoSpace(Exception e) =>
        e is IOException && (e.HResult is 28 or 122 || (e.HResult & 0xFFFF) is 0x27 or 0x70);
}
