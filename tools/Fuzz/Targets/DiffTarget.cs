/*
 * Applies each input as a diff to the version 1 catalogue, then compares the stored result with
 * the table in use by record count. Seeds loads that catalogue when its enumeration starts and
 * Prepare chooses the folder written to, so both come before Run.
 */
using Engine;
using Host.Resources;

namespace Fuzz.Targets;

/// <summary>Applying a diff to a catalogue: an error text for anything damaged, never an exception; on success
/// the stored catalogue reads back.</summary>
public sealed class DiffTarget : FuzzTarget
{
    byte[] catalogue = [];

    public override string name => "diff";
    public override string description => "AssetCaching.ReadABConfigDataWithDiff on diff files";

    public override IEnumerable<byte[]> Seeds(SeedFiles files)
    {
        catalogue = File.ReadAllBytes(Path.Combine(files.output, "history", "1.bytes"));
        // Other published bundles are skipped: only paths with a vupdates folder count as diffs.
        foreach (var f in files.PublishedFiles("*.ab"))
            if (f.Contains($"{Path.DirectorySeparatorChar}vupdates{Path.DirectorySeparatorChar}")) yield return Lzma.DecodeContainer(File.ReadAllBytes(f));
    }

    public override void Prepare(string workFolder)
    {
        Application.persistentDataPath = Directory.CreateDirectory(Path.Combine(workFolder, "diff")).FullName;
        AssetCaching.ForgetPaths();
    }

    public override void Run(byte[] input)
    {
        // The table is passed by ref, so each run parses a fresh one and starts from the same
        // state.
        var table = AssetCaching.ReadABConfigData((byte[])catalogue.Clone(), null)!;
        // Non-null is the error text of a refused diff, which ends the run normally.
        if (AssetCaching.ReadABConfigDataWithDiff(ref table, input) != null) return;
        var stored = File.ReadAllBytes(Path.Combine(AssetCaching.persistentDataPath, ResLoader.assetbundlePathConfigName));
        if (AssetCaching.ReadABConfigData(stored, null)?.Count != table.Count)
            throw new ContractBroken("the catalogue stored after a diff does not read back as the one in use");
    }
}
