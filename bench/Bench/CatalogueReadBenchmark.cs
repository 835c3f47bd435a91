using Host.Resources;

namespace Bench;

public sealed class CatalogueReadBenchmark : IBenchmark
{
    public string Name => "catalogue-read";
    public string Description => "ReadABConfigData of a 20,000-record catalogue, with and without an old catalogue";

    const int Records = 20_000;

    public void Run(TextWriter output)
    {
        var random = new Random(3);
        using var writer = new ByteArray(null, new byte[8 << 20]) { useLittleEndian = true };
        writer.WriteInt32(AssetCaching.version);
        writer.WriteInt32(Records);
        for (int i = 0; i < Records; i++)
        {
            writer.WriteString($"ui/panels/panel_{i}.ab");
            writer.WriteString(random.NextInt64().ToString("x16") + random.NextInt64().ToString("x16"));
            writer.WriteInt32(random.Next(1000, 2_000_000));
            writer.WriteByte((byte)random.Next(4));
            int dependencies = random.Next(5);
            writer.WriteByte((byte)dependencies);
            for (int d = 0; d < dependencies; d++) writer.WriteString($"common/atlas_{random.Next(300)}.ab");
        }
        var bytes = writer.GetWriteBytes();
        var old = AssetCaching.ReadABConfigData((byte[])bytes.Clone(), null)!;

        var plain = Measure.Run(() => AssetCaching.ReadABConfigData(bytes, null), rounds: 21, warmup: 3);
        var carried = Measure.Run(() => AssetCaching.ReadABConfigData(bytes, old), rounds: 21, warmup: 3);
        output.WriteLine($"catalogue of {Records:N0} records, {bytes.Length / 1e6:F2} MB");
        output.WriteLine($"fresh read:              {plain.MedianSeconds * 1e3,7:F2} ms  {Records / plain.MedianSeconds,12:N0} records/s  {plain.AllocatedBytesPerRound / 1e6:F1} MB allocated");
        output.WriteLine($"read with old catalogue: {carried.MedianSeconds * 1e3,7:F2} ms  {Records / carried.MedianSeconds,12:N0} records/s  {carried.AllocatedBytesPerRound / 1e6:F1} MB allocated");
    }
}
