/*
 * Times reading a bundle catalogue at three sizes, with and without a previous catalogue to
 * compare against. Catalogue builds the input from a fixed seed, so the benchmark and ResultSize
 * read the same bytes for the same record count. Run looks up each figure by method name and
 * record count and prints it per record as well, where equal values across the sizes mean linear
 * cost.
 */
using BenchmarkDotNet.Attributes;
using Host.Resources;

namespace Bench;

public sealed class CatalogueReadBenchmark : IBenchmark
{
    public string Name => "catalogue-read";
    public string Description => "ReadABConfigData of 5,000, 20,000 and 80,000 records, fresh and with the old catalogue (goal: linear, 20,000 under 5 ms)";

    /// <summary>
    /// Has to list the same sizes as the Params attribute on records, because the lookup keys are
    /// built from them, as in "Fresh(20000)".
    /// </summary>
    static readonly int[] Sizes = [5_000, 20_000, 80_000];

    public void Run(TextWriter output)
    {
        var figures = MicroBenchmark.Run<Reads>();
        output.WriteLine($"{"records",8} {"fresh ms",9} {"ns/record",10} {"MB alloc",9} {"result MB",10} {"with old ms",12} {"ns/record",10} {"MB alloc",9}");
        foreach (int n in Sizes)
        {
            var fresh = figures[$"{nameof(Reads.Fresh)}({n})"];
            var carried = figures[$"{nameof(Reads.WithOld)}({n})"];
            output.WriteLine($"{n,8:N0} {fresh.MedianSeconds * 1e3,9:F2} {fresh.MedianSeconds * 1e9 / n,10:F0} {fresh.AllocatedBytes / 1e6,9:F2} {ResultSize(n) / 1e6,10:F2} " +
                             $"{carried.MedianSeconds * 1e3,12:F2} {carried.MedianSeconds * 1e9 / n,10:F0} {carried.AllocatedBytes / 1e6,9:F2}");
        }
        output.WriteLine("(result MB: what the returned dictionary of a fresh read keeps alive, the floor of its allocation)");
    }

    /// <summary>The bytes a fresh read's dictionary holds on to.</summary>
    static long ResultSize(int records)
    {
        var bytes = Catalogue(records);
        long before = GC.GetTotalMemory(forceFullCollection: true);
        var kept = AssetCaching.ReadABConfigData(bytes, null);
        long after = GC.GetTotalMemory(forceFullCollection: true);
        // Keeps the dictionary reachable until the second collection is over; otherwise it could
        // be collected and the difference would miss it.
        GC.KeepAlive(kept);
        return after - before;
    }

    /// <summary>Records like a game's: a bundle path, a 32-digit hash, a size, a tag and up to four shared dependencies.</summary>
    static byte[] Catalogue(int records)
    {
        var random = new Random(3);
        // 200 bytes per record plus 8 for the two leading integers. The largest record, with four
        // dependencies and a five-digit index, needs about 150.
        using var writer = new ByteArray(null, new byte[records * 200 + 8]) { useLittleEndian = true };
        writer.WriteInt32(AssetCaching.version);
        writer.WriteInt32(records);
        for (int i = 0; i < records; i++)
        {
            writer.WriteString($"ui/panels/panel_{i}.ab");
            // NextInt64 is never negative and is padded to 16 hex digits, so two of them make 32.
            writer.WriteString(random.NextInt64().ToString("x16") + random.NextInt64().ToString("x16"));
            writer.WriteInt32(random.Next(1000, 2_000_000));
            writer.WriteByte((byte)random.Next(4));
            int dependencies = random.Next(5);
            // The count goes before the names so that a reader knows how many follow; it may be
            // zero.
            writer.WriteByte((byte)dependencies);
            for (int d = 0; d < dependencies; d++) writer.WriteString($"common/atlas_{random.Next(300)}.ab");
        }
        return writer.GetWriteBytes();
    }

    public class Reads
    {
        byte[] bytes = [];
        Dictionary<string, ResInfo> old = new();

        [Params(5_000, 20_000, 80_000)]
        public int records;

        [GlobalSetup]
        public void Setup()
        {
            bytes = Catalogue(records);
            // Read from a copy, so the old catalogue has the same records as the new one but does
            // not come from the same array.
            old = AssetCaching.ReadABConfigData((byte[])bytes.Clone(), null)!;
        }

        [Benchmark]
        public Dictionary<string, ResInfo>? Fresh() => AssetCaching.ReadABConfigData(bytes, null);

        [Benchmark]
        public Dictionary<string, ResInfo>? WithOld() => AssetCaching.ReadABConfigData(bytes, old);
    }
}
