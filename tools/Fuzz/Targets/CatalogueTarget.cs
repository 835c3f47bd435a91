/*
 * Reads each input twice, once without and once with a table of old records. Seeds builds that
 * table from the shipped catalogue and marks its records downloaded, but only after its last
 * yield, so it must be enumerated to the end before Run; until then both reads get null.
 */
using Engine;
using Host.Resources;

namespace Fuzz.Targets;

/// <summary>The catalogue reader, with and without an old catalogue to carry downloaded flags over from: it
/// returns absent for anything damaged and never throws.</summary>
public sealed class CatalogueTarget : FuzzTarget
{
    Dictionary<string, ResInfo>? old;

    public override string name => "catalogue";
    public override string description => "AssetCaching.ReadABConfigData on catalogue files";

    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        foreach (var f in files.PublishedFiles("assetbundleconfiglist_*.ab")) yield return Lzma.DecodeContainer(File.ReadAllBytes(f));
        foreach (var f in Directory.EnumerateFiles(Path.Combine(files.output, "history")).Order(StringComparer.Ordinal)) yield return File.ReadAllBytes(f);
        old = AssetCaching.ReadABConfigData(Lzma.DecodeContainer(File.ReadAllBytes(Path.Combine(files.Shipped, ResLoader.assetbundlePathConfigName))), null);
        foreach (var info in old!.Values) info.downloaded = true;
    }

    public override void Run(byte[] input)
    {
        // A copy keeps the second read's input independent of whatever the first does to the
        // array.
        AssetCaching.ReadABConfigData((byte[])input.Clone(), null);
        var read = AssetCaching.ReadABConfigData(input, old);
        // In a 100-byte input, positions 8 to 99 pass.
        if (read != null && read.Values.Any(r => r.tagPos < 8 || r.tagPos >= input.Length))
            throw new ContractBroken("a record's tag position lies outside the catalogue");
    }
}
