using System.Text;
using Host.Resources;

namespace Bench;

public sealed class ByteArrayBenchmark : IBenchmark
{
    public string Name => "bytearray";
    public string Description => "ByteArray mixed writes and reads vs a plain BinaryWriter/BinaryReader";

    const int Groups = 200_000;

    public void Run(TextWriter output)
    {
        var buffer = new byte[Groups * 64];
        int length = 0;
        var write = Measure.Run(() =>
        {
            using var w = new ByteArray(null, buffer);
            for (int i = 0; i < Groups; i++)
            {
                w.WriteInt32(i);
                w.WriteInt16((short)i);
                w.WriteByte((byte)i);
                w.WriteSingle(i * 0.5f);
                w.WriteInt64(i * 3L);
                w.WriteString("node_name");
                w.WriteBoolean((i & 1) == 0);
                w.WriteDouble(i);
            }
            length = w.GetWriteBytes().Length;
        }, rounds: 21, warmup: 3);
        var read = Measure.Run(() =>
        {
            using var r = new ByteArray(buffer, null);
            long sum = 0;
            for (int i = 0; i < Groups; i++)
            {
                sum += r.ReadInt32() + r.ReadInt16() + r.ReadByte() + (long)r.ReadSingle() + r.ReadInt64();
                sum += r.ReadString()!.Length + (r.ReadBoolean() ? 1 : 0) + (long)r.ReadDouble();
            }
            GC.KeepAlive(sum);
        }, rounds: 21, warmup: 3);

        // Baseline: the same values through the framework's reader and writer, little-endian, no byte swap.
        var plainWrite = Measure.Run(() =>
        {
            using var w = new BinaryWriter(new MemoryStream(buffer, 0, buffer.Length, true, true));
            for (int i = 0; i < Groups; i++)
            {
                w.Write(i);
                w.Write((short)i);
                w.Write((byte)i);
                w.Write(i * 0.5f);
                w.Write(i * 3L);
                var name = Encoding.UTF8.GetBytes("node_name");
                w.Write((short)name.Length);
                w.Write(name);
                w.Write((i & 1) == 0);
                w.Write((double)i);
            }
        }, rounds: 21, warmup: 3);
        var plainRead = Measure.Run(() =>
        {
            using var r = new BinaryReader(new MemoryStream(buffer, false));
            long sum = 0;
            for (int i = 0; i < Groups; i++)
            {
                sum += r.ReadInt32() + r.ReadInt16() + r.ReadByte() + (long)r.ReadSingle() + r.ReadInt64();
                sum += Encoding.UTF8.GetString(r.ReadBytes(r.ReadInt16())).Length + (r.ReadBoolean() ? 1 : 0) + (long)r.ReadDouble();
            }
            GC.KeepAlive(sum);
        }, rounds: 21, warmup: 3);

        output.WriteLine($"{Groups:N0} groups of 8 values, {length / 1e6:F1} MB");
        output.WriteLine($"{"",-8} {"ByteArray MB/s",15} {"BinaryReader/Writer MB/s",25} {"ratio",6}");
        output.WriteLine($"{"write",-8} {length / 1e6 / write.MedianSeconds,15:F0} {length / 1e6 / plainWrite.MedianSeconds,25:F0} {plainWrite.MedianSeconds / write.MedianSeconds,6:F2}");
        output.WriteLine($"{"read",-8} {length / 1e6 / read.MedianSeconds,15:F0} {length / 1e6 / plainRead.MedianSeconds,25:F0} {plainRead.MedianSeconds / read.MedianSeconds,6:F2}");
    }
}
