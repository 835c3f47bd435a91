namespace Fuzz.Targets;

/// <summary>Every reader of outside data that the fuzzer drives.</summary>
public static class AllTargets
{
    /// <summary>A new reader joins by adding its target here, with seeds from the content tool's output. Still to
    /// come: the walkability map data handed over by the scripts, and the WebP tiles of the map background.</summary>
    public static FuzzTarget[] Create() =>
    [
        new CatalogueTarget(),
        new DiffTarget(),
        new VersionFileTarget(),
        new BuiltinIndexTarget(),
        new BundleTarget(),
        new TemplateTarget(),
        new ByteArrayTarget(),
        new LzmaTarget(),
        new FlowTarget(),
    ];
}
