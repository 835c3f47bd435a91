namespace Player;

/// <summary>Whether the player can write where it was told to: the data folder (cache and stored settings) and the
/// log file. The boot answers a cache it cannot write by starting again, so a folder that can never be written
/// must stop the player before the boot.</summary>
internal static class WritablePath
{
    const string ProbeName = ".write-check";

    /// <summary>Why the folder cannot be written, or null when it can; makes the folder when it is missing.</summary>
    public static string? FolderProblem(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
            // Deleted on close, so a kill between the two leaves nothing behind.
            using (new FileStream(Path.Combine(folder, ProbeName), FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return File.Exists(folder) ? $"{folder} is a file, not a folder" : Reason(folder, e);
        }
    }

    /// <summary>What the failure to write the file means to the user.</summary>
    public static string FileReason(string file, Exception e) => Directory.Exists(file) ? $"{file} is a folder" : Reason(file, e);

    /// <summary>What the failure to write below <paramref name="path"/> means to the user.</summary>
    static string Reason(string path, Exception e)
    {
        for (var p = Path.GetDirectoryName(Path.GetFullPath(path)); p != null; p = Path.GetDirectoryName(p))
            if (File.Exists(p)) return $"{p} is a file, not a folder";
        return e is UnauthorizedAccessException ? "no permission to write there" : e.Message;
    }
}
