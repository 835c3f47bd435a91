using System.Security.Cryptography;
using Host.Resources;

namespace Content.Build;

/// <summary>The publisher's ECDSA P-256 key: signs every published catalogue, diff and review list. The private key lives
/// outside the remote folder; its public half ships in the package.</summary>
public sealed class Signer : IDisposable
{
    readonly ECDsa key;

    Signer(ECDsa key) => this.key = key;

    /// <summary>Loads the private key from <paramref name="path"/>, making a new one there when there is none.</summary>
    public static Signer LoadOrCreate(string path)
    {
        var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        if (File.Exists(path))
        {
            key.ImportFromPem(File.ReadAllText(path));
            if (key.KeySize != 256) throw new InvalidDataException($"{path} is not a P-256 key");
            return new Signer(key);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllText(path, key.ExportPkcs8PrivateKeyPem());
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        return new Signer(key);
    }

    public string PublicKeyPem => key.ExportSubjectPublicKeyInfoPem();

    /// <summary>The signature file of <paramref name="data"/> signed as <paramref name="line"/> (what it is, for which versions).</summary>
    public byte[] SignatureFile(string line, byte[] data) =>
        CatalogueSignature.FileBytes(line, key.SignData(CatalogueSignature.SignedBytes(line, data), HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence));

    public void Dispose() => key.Dispose();
}
