using System.Security.Cryptography;

namespace Host.Resources;

/// <summary>The hash of a downloaded file's stored bytes, kept beside it as "NAME.sha256". The catalogue's content
/// hash is of the bytes as served, which the cache no longer has once it decoded them, so this is what tells a
/// stored file that changed on disk from the one the download wrote.</summary>
public static class StoredHash
{
    public const string Suffix = ".sha256";

    /// <summary>Files up to this size are checked at once; larger ones off the main thread.</summary>
    public const int InlineBytes = 256 * 1024;

    public static string Of(string path) => path + Suffix;

    /// <summary>Keeps the hash of what <paramref name="path"/> holds now.</summary>
    public static void Keep(string path)
    {
        var hash = Hash(path);
        CacheFile.WriteComplete(Of(path), file => file.Write(System.Text.Encoding.ASCII.GetBytes(hash)));
    }

    /// <summary>Whether a hash is kept for the file: files stored before hashes were kept have none.</summary>
    public static bool IsKept(string path) => File.Exists(Of(path));

    /// <summary>Whether the file still holds what it held when its hash was kept; true when none was kept.</summary>
    public static bool Matches(string path)
    {
        try
        {
            if (!IsKept(path)) return true;
            return string.Equals(File.ReadAllText(Of(path)).Trim(), Hash(path), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static string Hash(string path)
    {
        using var file = File.OpenRead(path);
        return Convert.ToHexStringLower(SHA256.HashData(file));
    }
}
