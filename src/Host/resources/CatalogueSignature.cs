using System.Security.Cryptography;
using System.Text;

namespace Host.Resources;

/// <summary>Checks the detached ECDSA P-256 signatures that the content tool publishes beside every catalogue,
/// diff and review list. The public key ships with the package (a build setting); the private key never leaves the
/// publisher.</summary>
/// <remarks>A signature file is one ASCII line naming what was signed and for which versions ("catalogue 4",
/// "diff 3 4", "review 4"), a line feed, then the DER signature of that line, its line feed and the file's bytes. The
/// signed files themselves keep their formats; the line binds them to their versions, so that a signed catalogue
/// cannot be served under another number.</remarks>
public static class CatalogueSignature
{
    public const string Suffix = ".sig";
    const int MaxLine = 64;

    public static string CatalogueLine(int version) => $"catalogue {version}";
    public static string DiffLine(int from, int to) => $"diff {from} {to}";
    public static string ReviewLine(int version) => $"review {version}";
    const string ReviewPrefix = "review ";

    /// <summary>The version a review list's line names, or none for another line.</summary>
    public static int? ReviewVersion(string line) =>
        line.StartsWith(ReviewPrefix, StringComparison.Ordinal) && RemoteVersion.TryRead(line[ReviewPrefix.Length..], out var v, out _) ? v : null;

    /// <summary>What the signature covers: the line, a line feed and the data.</summary>
    public static byte[] SignedBytes(string line, byte[] data)
    {
        var head = Encoding.ASCII.GetBytes(line + "\n");
        return [.. head, .. data];
    }

    /// <summary>A signature file from its line and the DER signature of <see cref="SignedBytes"/>.</summary>
    public static byte[] FileBytes(string line, byte[] signature) => SignedBytes(line, signature);

    /// <summary>Checks a signature file against the data; on success <paramref name="line"/> says what the
    /// publisher signed the data as.</summary>
    public static bool Verify(byte[] data, byte[] signatureFile, out string line, out string why)
    {
        line = "";
        int end = Array.IndexOf(signatureFile, (byte)'\n', 0, Math.Min(signatureFile.Length, MaxLine + 1));
        if (end <= 0 || signatureFile.AsSpan(0, end).ContainsAnyExceptInRange((byte)' ', (byte)'~'))
        {
            why = "the signature does not say what it signs";
            return false;
        }
        var named = Encoding.ASCII.GetString(signatureFile, 0, end);
        if (!Verify(SignedBytes(named, data), signatureFile[(end + 1)..], out why)) return false;
        line = named;
        return true;
    }

    /// <summary>The package's public key file, PEM, in the shipped-files folder.</summary>
    public const string PublicKeyFile = "catalogue.pub";

    static string? loadedFrom;
    static ECDsa? key;

    internal static void Forget()
    {
        key = null;
        loadedFrom = null;
    }

    static bool Verify(byte[] data, byte[] signature, out string why)
    {
        var k = Key(out why);
        if (k == null) return false;
        if (k.VerifyData(data, signature, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence))
        {
            why = "";
            return true;
        }
        why = "the signature does not match";
        return false;
    }

    static ECDsa? Key(out string why)
    {
        why = "";
        var path = Path.Combine(AssetCaching.streamingAssetsPath, PublicKeyFile);
        if (key != null && loadedFrom == path) return key;
        try
        {
            var k = ECDsa.Create();
            k.ImportFromPem(File.ReadAllText(path));
            if (k.KeySize != 256)
            {
                why = $"the package's key {path} is not a P-256 key";
                return null;
            }
            key = k;
            loadedFrom = path;
            return k;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or CryptographicException)
        {
            why = $"the package's public key {path} cannot be read: {e.Message}";
            return null;
        }
    }
}
