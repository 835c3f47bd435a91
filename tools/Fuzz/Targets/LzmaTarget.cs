using Engine;
using Host.Resources;

namespace Fuzz.Targets;

/// <summary>LZMA containers as the server delivers them, decoded in memory and into a cache file: absent or a
/// writer error for anything that does not decode as stated, and no more memory than the data can fill.</summary>
public sealed class LzmaTarget : FuzzTarget
{
    string file = "";

    public override string name => "lzma";
    public override string description => "AssetCaching.DecompressLZMA and AssetWriter.DecompressFileLZMA on LZMA containers";

    public override IEnumerable<byte[]> Seeds(SeedFiles files) =>
        files.PublishedFiles("*.ab").Select(File.ReadAllBytes).Where(b => b.Length >= Lzma.HeaderSize);

    /// <summary>LZMA turns a byte into a few thousand at most (long runs); the output may take twice that while it grows.</summary>
    public override long AllocationBudget(int inputLength) => (64L << 20) + 16384L * inputLength;

    public override void Prepare(string workFolder) => file = Path.Combine(Directory.CreateDirectory(Path.Combine(workFolder, "lzma")).FullName, "out.bin");

    public override void Run(byte[] input)
    {
        AssetCaching.DecompressLZMA(input);
        try
        {
            AssetWriter.DecompressFileLZMA(input, file);
        }
        catch (Exception e) when (e is LzmaException or EndOfStreamException or InvalidDataException) { }
    }
}
