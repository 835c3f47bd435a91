/*
 * Compares the speed of ByteArray with the framework's binary reader and writer on identical data.
 * Run has MicroBenchmark time the four methods of Streams, looks the figures up by method name and
 * prints speeds and ratios. The order of the eight values in a group is repeated in Write,
 * PlainWrite and both readers, so a change to one has to be made in all four.
 */
using System.Buffers.Binary;
using System.Text;
using BenchmarkDotNet.Attributes;
using Host.Resources;

namespace Bench;

public sealed class ByteArrayBenchmark : IBenchmark
{
    public string Name => "bytearray";
    public string Description => "ByteArray mixed writes and reads vs the same data through BinaryWriter/BinaryReader";

    const int Groups = 200_000;

    public void Run(TextWriter output)
    {
        var f = MicroBenchmark.Run<Streams>();
        // A group takes 4 + 2 + 1 + 4 + 8 + 11 + 1 + 8 = 39 bytes, the 11 being a two-byte length
        // and nine letters, so 200,000 groups make 7.8 MB.
        double mb = Streams.Bytes().Length / 1e6;
        output.WriteLine($"{Groups:N0} groups of 8 values, {mb:F1} MB, big-endian integers (the default order)");
        output.WriteLine($"{"",-8} {"ByteArray MB/s",15} {"BinaryReader/Writer MB/s",25} {"ratio",6}");
        Line(output, "write", mb, f[nameof(Streams.ByteArrayWrite)], f[nameof(Streams.PlainWrite)]);
        Line(output, "read", mb, f[nameof(Streams.ByteArrayRead)], f[nameof(Streams.PlainRead)]);
        output.WriteLine("(ratio: ByteArray's speed over the framework's; both are the optimised code of this process)");
    }

    /// <summary>
    /// The size cancels out of the ratio, leaving plain time over ByteArray time: 20 ms against 10
    /// ms gives 2.00, and above 1 ByteArray is the faster.
    /// </summary>
    static void Line(TextWriter output, string what, double mb, MicroBenchmark.Figure ours, MicroBenchmark.Figure plain) =>
        output.WriteLine($"{what,-8} {mb / ours.MedianSeconds,15:F0} {mb / plain.MedianSeconds,25:F0} {plain.MedianSeconds / ours.MedianSeconds,6:F2}");

    public class Streams
    {
        /// <summary>
        /// 64 bytes per group leave room above the 39 used. The array is shared by both write
        /// benchmarks, so neither has to allocate or grow its target.
        /// </summary>
        readonly byte[] buffer = new byte[Groups * 64];
        readonly byte[] data = Bytes();

        /// <summary>The groups as ByteArray writes them.</summary>
        public static byte[] Bytes()
        {
            using var w = new ByteArray(null, new byte[Groups * 64]);
            Write(w);
            return w.GetWriteBytes();
        }

        static void Write(ByteArray w)
        {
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
        }

        [Benchmark]
        public void ByteArrayWrite()
        {
            using var w = new ByteArray(null, buffer);
            Write(w);
        }

        [Benchmark]
        public long ByteArrayRead()
        {
            using var r = new ByteArray(data, null);
            long sum = 0;
            for (int i = 0; i < Groups; i++)
            {
                // C# evaluates operands from left to right, so these reads consume the values in
                // the order they were written.
                sum += r.ReadInt32() + r.ReadInt16() + r.ReadByte() + (long)r.ReadSingle() + r.ReadInt64();
                sum += r.ReadString()!.Length + (r.ReadBoolean() ? 1 : 0) + (long)r.ReadDouble();
            }
            // Returning the sum keeps the reads from being optimised away as unused.
            return sum;
        }

        /// <summary>The same bytes through the framework's writer, swapping the integers as ByteArray must.</summary>
        [Benchmark]
        public void PlainWrite()
        {
            using var w = new BinaryWriter(new MemoryStream(buffer, 0, buffer.Length, true, true));
            // Exactly the nine bytes of "node_name"; a longer name would make GetBytes throw.
            Span<byte> name = stackalloc byte[9];
            for (int i = 0; i < Groups; i++)
            {
                // BinaryWriter writes little-endian, so swapping first gives big-endian bytes. The
                // float and the double go out unswapped.
                w.Write(BinaryPrimitives.ReverseEndianness(i));
                w.Write(BinaryPrimitives.ReverseEndianness((short)i));
                w.Write((byte)i);
                w.Write(i * 0.5f);
                w.Write(BinaryPrimitives.ReverseEndianness(i * 3L));
                int n = Encoding.UTF8.GetBytes("node_name", name);
                w.Write(BinaryPrimitives.ReverseEndianness((short)n));
                w.Write(name[..n]);
                w.Write((i & 1) == 0);
                w.Write((double)i);
            }
        }

        [Benchmark]
        public long PlainRead()
        {
            using var r = new BinaryReader(new MemoryStream(data, false));
            long sum = 0;
            // Allocated once outside the loop, because stack memory is not given back until the
            // method returns.
            Span<byte> text = stackalloc byte[256];
            for (int i = 0; i < Groups; i++)
            {
                sum += BinaryPrimitives.ReverseEndianness(r.ReadInt32()) + BinaryPrimitives.ReverseEndianness(r.ReadInt16()) + r.ReadByte();
                sum += (long)r.ReadSingle() + BinaryPrimitives.ReverseEndianness(r.ReadInt64());
                int n = BinaryPrimitives.ReverseEndianness(r.ReadInt16());
                r.Read(text[..n]);
                sum += Encoding.UTF8.GetString(text[..n]).Length + (r.ReadBoolean() ? 1 : 0) + (long)r.ReadDouble();
            }
            return sum;
        }
    }
}
