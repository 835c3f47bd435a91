/*
 * Compares the host's LZMA decoder with the xz command on the same data, once without writing a
 * file and once writing one. Run encodes sample words, stores a copy with the header that xz
 * reads, checks that the host decodes the container correctly and then times the four variants in
 * turn. Line prints each host result against the xz run with the same kind of output.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Engine;

namespace Bench;

public sealed class LzmaDecodeBenchmark : IBenchmark
{
    public string Name => "lzma-decode";
    public string Description => "decoding a 64 MB LZMA container: host (memory, file) vs xz --format=lzma -d";

    static readonly int Size = Smoke.Pick(64 << 20, 4 << 20);

    public void Run(TextWriter output)
    {
        var folder = Directory.CreateTempSubdirectory("lzmabench");
        try
        {
            var data = SampleText.Words(Size);
            long start = Stopwatch.GetTimestamp();
            var container = Lzma.Encode(data, preset: 2);
            output.WriteLine($"input {Size >> 20} MB of words, container {container.Length / 1e6:F1} MB (ratio {(double)Size / container.Length:F2}), encoded in {Stopwatch.GetElapsedTime(start).TotalSeconds:F1} s");

            // xz reads the common layout: the same bytes with a little-endian size field.
            var alone = (byte[])container.Clone();
            // The size field is the 8 bytes after the 5 bytes of properties. The edit is made on a
            // clone, since the host's decoder still needs the container as it was.
            BinaryPrimitives.WriteInt64LittleEndian(alone.AsSpan(5, 8), Size);
            var alonePath = Path.Combine(folder.FullName, "data.lzma");
            File.WriteAllBytes(alonePath, alone);
            var outPath = Path.Combine(folder.FullName, "out.bin");

            // Checked before the timing, so a decoder that returns wrong bytes never gets a speed.
            if (!Lzma.DecodeContainer(container).AsSpan().SequenceEqual(data)) throw new InvalidOperationException("decoded bytes differ");

            // The results come back in the order of these lambdas, and the unpacking below relies
            // on it.
            var r = Measure.Interleaved(5,
                () => Lzma.DecodeContainer(container),
                () =>
                {
                    using var f = new FileStream(outPath, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16);
                    // Passes the properties (bytes 0 to 4) and the data from byte 13 on; the size
                    // field between them is skipped and the size given directly.
                    Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), Size, f);
                },
                () => Shell($"xz --format=lzma -dc '{alonePath}' > /dev/null"),
                () => Shell($"xz --format=lzma -dc '{alonePath}' > '{outPath}'"));
            var (memory, file, xzNull, xzFile) = (r[0], r[1], r[2], r[3]);

            output.WriteLine($"{"",-28} {"seconds",8} {"MB/s",8} {"vs xz",7}");
            Line(output, "xz -d to /dev/null", xzNull.MedianSeconds, xzNull.MedianSeconds);
            Line(output, "host, in memory", memory.MedianSeconds, xzNull.MedianSeconds);
            Line(output, "xz -d to a file", xzFile.MedianSeconds, xzFile.MedianSeconds);
            Line(output, "host, streamed to a file", file.MedianSeconds, xzFile.MedianSeconds);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The last column is the time of xz divided by this one, so above 1 means faster than xz. For
    /// 64 MB, 0.5 s gives 67.1 / 0.5 = 134.2 MB/s.
    /// </summary>
    static void Line(TextWriter output, string what, double seconds, double xzSeconds) =>
        output.WriteLine($"{what,-28} {seconds,8:F3} {Size / 1e6 / seconds,8:F1} {xzSeconds / seconds,7:F2}");

    /// <summary>
    /// The time of a run includes starting the shell and xz. A non-zero exit code throws, so a
    /// missing or failing xz does not pass for a fast one.
    /// </summary>
    static void Shell(string command)
    {
        using var p = Process.Start(new ProcessStartInfo("sh", ["-c", command]))!;
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{command}: exit code {p.ExitCode}");
    }
}
