using System.Collections;
using Engine;
using Host.Diag;

namespace Host.Resources;

/// <summary>The review-mode file "tishen.txt": application versions under store review, which keep their local
/// catalogue instead of updating. Since one line of it stops every update, it counts only when it names this
/// application's version and is signed for the stored catalogue version or a newer one; an old signed list, replayed,
/// cannot hold the game back.</summary>
internal sealed class ReviewList
{
    public const string FileName = "tishen.txt";

    readonly string remoteBase;
    readonly int storedVersion;

    /// <summary>True when the update is to be skipped.</summary>
    public bool underReview { get; private set; }

    public ReviewList(string remoteBase, int storedVersion)
    {
        this.remoteBase = remoteBase;
        this.storedVersion = storedVersion;
    }

    public IEnumerator Run()
    {
        string url = remoteBase + FileName + "?v=" + ResLoader.Ticks;
        byte[] list;
        using (var www = AssetCaching.GetSmallFile(url))
        {
            yield return www.Send();
            // Without a list nothing is under review.
            if (www.error != null || www.bytes == null) yield break;
            if (Array.IndexOf(www.text!.Trim().Split(','), Application.version) < 0) yield break;
            list = www.bytes;
        }
        string signatureUrl = remoteBase + FileName + CatalogueSignature.Suffix + "?v=" + ResLoader.Ticks;
        using var signature = AssetCaching.GetSmallFile(signatureUrl);
        yield return signature.Send();
        string refused = $"refused {url}, which names the application version {Application.version}: ";
        if (signature.error != null || signature.bytes == null)
        {
            Log.logWarning(refused + $"no signature ({signature.error}  url:{signatureUrl}); the update goes ahead");
            yield break;
        }
        if (!CatalogueSignature.Verify(list, signature.bytes, out var line, out var why))
        {
            Log.logWarning(refused + why + "; the update goes ahead");
            yield break;
        }
        if (CatalogueSignature.ReviewVersion(line) is not { } signedFor)
        {
            Log.logWarning(refused + $"it is signed as {line}, not as a review list; the update goes ahead");
            yield break;
        }
        if (signedFor < storedVersion)
        {
            Log.logWarning(refused + $"it is signed for version {signedFor}, older than the stored version {storedVersion}; the update goes ahead");
            yield break;
        }
        Log.log($"update skipped: the application version {Application.version} is under review ({FileName} signed for version {signedFor})");
        underReview = true;
    }
}
