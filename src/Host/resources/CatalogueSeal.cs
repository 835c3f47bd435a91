using System.Security.Cryptography;
using Host.Diag;

namespace Host.Resources;

/// <summary>The hash of the stored catalogue and of the version it was stored for, kept as
/// "assetbundleconfiglist.sha256" whenever the cache writes the catalogue whole: a version raised on disk would
/// otherwise refuse every genuine server from then on. The downloaded bits of the tag bytes are left out of it:
/// they are patched in place after every download, and a wrong one only makes a file load from a copy that is
/// checked by its own hash, or download again.</summary>
public static class CatalogueSeal
{
    public const string FileName = "assetbundleconfiglist.sha256";

    static string SealFile => AssetCaching.persistentDataPath + "/" + FileName;

    /// <summary>Keeps the hash of the catalogue just stored, which reads as <paramref name="table"/>, and of its
    /// version. When the hash cannot be kept the old one goes too, so that the catalogue counts as one stored before
    /// hashes were kept.</summary>
    public static void Keep(Dictionary<string, ResInfo> table, int version)
    {
        try
        {
            var hash = Hash(File.ReadAllBytes(AssetCaching.persistentDataPath + "/" + ResLoader.assetbundlePathConfigName), table, version);
            CacheFile.WriteComplete(SealFile, file => file.Write(System.Text.Encoding.ASCII.GetBytes(hash)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.logWarning("the stored catalogue's hash cannot be kept: " + e.Message);
            try { File.Delete(SealFile); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
        }
    }

    /// <summary>Whether the stored catalogue and version still hold what the cache wrote; true for a catalogue
    /// stored before hashes were kept.</summary>
    public static bool Matches(byte[] bytes, Dictionary<string, ResInfo> table, int version)
    {
        try
        {
            if (!File.Exists(SealFile)) return true;
            return string.Equals(File.ReadAllText(SealFile).Trim(), Hash(bytes, table, version), StringComparison.Ordinal);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static string Hash(byte[] bytes, Dictionary<string, ResInfo> table, int version)
    {
        var masked = bytes.ToArray();
        foreach (var info in table.Values)
            if (info.tagPos >= 0 && info.tagPos < masked.Length) masked[info.tagPos] &= 0xFE;
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(masked);
        hash.AppendData(System.Text.Encoding.ASCII.GetBytes("\n" + version.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }
}
