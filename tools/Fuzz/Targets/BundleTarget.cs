using Engine;

namespace Fuzz.Targets;

/// <summary>A bundle file as the cache holds it, opened and every object made from it: templates, pictures,
/// materials, texts. A damaged file opens as none or leaves objects out; nothing throws, and no picture or
/// template takes more memory than its bytes can hold.</summary>
public sealed class BundleTarget : FuzzTarget
{
    public override string name => "bundle";
    public override string description => "AssetBundle.LoadFromMemory and LoadAllAssets on bundle files";

    public override IEnumerable<byte[]> Seeds(SeedFiles files) => files.Bundles();

    /// <summary>Deflate gives up to about a thousand bytes of pixels per byte, four bytes of colour per pixel.</summary>
    public override long AllocationBudget(int inputLength) => (64L << 20) + 8192L * inputLength;

    public override void Prepare(string workFolder) => _ = new HeadlessRunner();

    public override void Run(byte[] input)
    {
        var bundle = AssetBundle.LoadFromMemory(input);
        if (bundle == null) return;
        try
        {
            foreach (var o in bundle.LoadAllAssets())
                if (o is ObjectTemplate template) EngineObject.DestroyAtOnce(template.Instantiate());
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
