using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>Fetches a published catalogue or diff together with its detached signature, so that only what the
/// content tool signed is ever applied.</summary>
internal sealed class SignedDownload
{
    readonly string url;
    public string? fetchError;
    public byte[]? data;
    byte[]? signature;
    string? signatureError;

    public SignedDownload(string url) => this.url = url;

    /// <summary>Fetches the file, reporting its progress every frame, then its signature.</summary>
    public IEnumerator Run(Action<float>? progress)
    {
        using (var www = WebRequest.Get(url))
        {
            www.maxBytes = AssetCaching.maxCatalogueBytes;
            www.Send();
            while (!www.isDone)
            {
                progress?.Invoke(www.downloadProgress);
                yield return null;
            }
            progress?.Invoke(www.downloadProgress);
            fetchError = www.error;
            data = www.bytes;
        }
        if (fetchError != null) yield break;
        using var sig = AssetCaching.GetSmallFile(url + CatalogueSignature.Suffix);
        yield return sig.Send();
        signatureError = sig.error;
        signature = sig.bytes;
    }

    /// <summary>Whether the file arrived with a valid signature for <paramref name="expected"/> (what was asked for,
    /// with its versions); a refusal is logged with what was signed.</summary>
    public bool Verified(string expected)
    {
        if (data == null) return false;
        if (signatureError != null || signature == null)
        {
            Log.logWarning($"no signature for {url}: {signatureError}");
            return false;
        }
        if (!CatalogueSignature.Verify(data, signature, out var signedAs, out var why))
        {
            Log.logWarning($"refused {url}: {why}");
            return false;
        }
        if (signedAs != expected)
        {
            Log.logWarning($"refused {url}: it is signed as {signedAs}, not as the {expected} asked for");
            return false;
        }
        return true;
    }
}
