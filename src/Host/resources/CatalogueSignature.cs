using System.Security.Cryptography;

namespace Host.Resources;

/// <summary>Checks the detached ECDSA P-256 signatures that the content tool publishes beside every catalogue
/// and diff. The public key ships with the package (a build setting); the private key never leaves the
/// publisher.</summary>
public static class CatalogueSignature
{
    public const string Suffix = ".sig";

    /// <summary>The package's public key file, PEM, in the shipped-files folder.</summary>
    public const string PublicKeyFile = "catalogue.pub";

    static string? loadedFrom;
    static ECDsa? key;

    internal static void Forget()
    {
        key = null;
        loadedFrom = null;
    }

    public static bool Verify(byte[] data, byte[] signature, out string why)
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
