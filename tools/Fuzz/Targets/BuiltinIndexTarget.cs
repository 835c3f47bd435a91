using Host.Resources;

namespace Fuzz.Targets;

/// <summary>The built-in index of the package: read, or refused as damaged, never an exception.</summary>
public sealed class BuiltinIndexTarget : FuzzTarget
{
    public override string name => "builtin-index";
    public override string description => "the reader of \"buildin.bytes\"";

    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        yield return File.ReadAllBytes(Path.Combine(files.Shipped, BuildinAssetManager.IndexFile));
    }

    public override void Run(byte[] input)
    {
        BuildinAssetManager.Forget();
        BuildinAssetManager.ReadIndex(input);
    }
}
