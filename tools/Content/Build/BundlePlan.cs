namespace Content.Build;

/// <summary>One catalogue entry to build: a bundle of named objects, or a raw file.</summary>
public sealed class BundlePlan
{
    public required string name;
    public readonly List<(string objectName, string sourceFile)> objects = new();
    public readonly SortedSet<string> dependencies = new(StringComparer.Ordinal);
    public bool raw;
    public bool builtin;
    /// <summary>Raw content that a build step made, rather than a file read as it is.</summary>
    public byte[]? made;
    /// <summary>The bundle file as the engine opens it (or the raw file).</summary>
    public byte[] content = [];
    /// <summary>The file as the server delivers it: an LZMA container for bundles, the file itself when raw.</summary>
    public byte[] delivered = [];
    public string hash = "";
}
