using Engine;

namespace Content.Build;

/// <summary>One catalogue entry to build: a bundle of named objects, or a raw file.</summary>
public sealed class BundlePlan
{
    public required string name;
    public readonly List<(string objectName, string sourceFile)> objects = new();
    /// <summary>Adds objects that a build step makes, instead of <see cref="objects"/> read from files.</summary>
    public Action<AssetBundleWriter>? write;
    public readonly SortedSet<string> dependencies = new(StringComparer.Ordinal);
    public bool raw;
    /// <summary>Made by the build (a map tile, a picture, map data) rather than read from its source file.</summary>
    public byte[]? generated;
    public bool builtin;
    /// <summary>The bundle file as the engine opens it (or the raw file).</summary>
    public byte[] content = [];
    /// <summary>The file as the server delivers it: an LZMA container for bundles, the file itself when raw.</summary>
    public byte[] delivered = [];
    public string hash = "";
}
