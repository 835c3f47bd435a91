using System.Security.Cryptography;
using Host.Diag;

namespace Host.Resources;

/// <summary>The hash of the stored catalogue, kept as "assetbundleconfiglist.sha256" whenever the cache writes the
/// catalogue whole. The downloaded bits of the tag bytes are left out of it: they are patched in place after every
/// download, and a wrong one only makes a file load from a copy that is checked by its own hash, or download again.</summary>
public static class CatalogueSeal
{
    public const string FileName = "assetbundleconfiglist.sha256";

    static string SealFile => AssetCaching.persistentDataPath + "/" + FileName;

    /// <summary>Keeps the hash of the catalogue just stored; <paramref name="table"/> is what it reads as. When the
    /// hash cannot be kept the old one goes too, so that the catalogue counts as one stored before hashes were kept.</summary>
    public static void Keep(byte[] bytes, Dictionary<string, ResInfo> table)
    {
        var hash = Hash(bytes, table);
        try
        {
            CacheFile.WriteComplete(SealFile, file => file.Write(System.Text.Encoding.ASCII.GetBytes(hash)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.logWarning("the stored catalogue's hash cannot be kept: " + e.Message);
            try { File.Delete(SealFile); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether the stored catalogue still holds what the cache wrote; true for one stored before hashes
    /// were kept.</summary>
    public static bool Matches(byte[] bytes, Dictionary<string, ResInfo> table)
    {
        try
        {
            if (!File.Exists(SealFile)) return true;
            return string.Equals(File.ReadAllText(SealFile).Trim(), Hash(bytes, table), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static string Hash(byte[] bytes, Dictionary<string, ResInfo> table)
    {
        var masked = bytes.ToArray();
        foreach (var info in table.Values)
            if (info.tagPos >= 0 && info.tagPos < masked.Length) masked[info.tagPos] &= 0xFE;
        return Convert.ToHexStringLower(SHA256.HashData(masked));
    }
}
