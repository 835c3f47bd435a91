namespace Host.Resources;

/// <summary>The check on a full URL that a script hands the loader. The request layer also reads local files (file://
/// URLs and plain paths) for the host's own use; a downloaded script must reach only web servers through it.</summary>
internal static class FullUrl
{
    /// <summary>Why the URL may not be fetched for a script, or null when it may.</summary>
    public static string? Refusal(string? url)
    {
        // The request layer goes to the network exactly for these prefixes; anything else it would read from disk.
        if (url != null && (url.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || url.StartsWith("https://", StringComparison.OrdinalIgnoreCase)))
            return null;
        int colon = url?.IndexOf(':') ?? -1;
        string scheme = colon > 0 ? url![..colon] : "(none)";
        return $"refused URL \"{url}\": the scheme {scheme} is not allowed, only http and https";
    }
}
