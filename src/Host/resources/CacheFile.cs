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
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            using (var file = open(temp, FileMode.Create)) write(file);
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

    /// <summary>An existing cache file opened for writing in place.</summary>
    public static Stream OpenExisting(string path) => open(path, FileMode.Open);

    /// <summary>Notes the outcome of a write made through <see cref="OpenExisting"/>.</summary>
    public static void Note(Exception? failure) => full = failure != null && IsNoSpace(failure);

    /// <summary>No space left on the device (ENOSPC), a full quota (EDQUOT), or Windows' disk-full codes.</summary>
    public static bool IsNoSpace(Exception e) =>
        e is IOException && (e.HResult is 28 or 122 || (e.HResult & 0xFFFF) is 0x27 or 0x70);
}
