using System.Buffers.Binary;
using System.Diagnostics;

namespace Engine.Tests.Compression;

/// <summary>The xz command, for containers made by a second, independent encoder.</summary>
static class Xz
{
    /// <summary>Compresses with <c>xz --format=lzma</c> and turns its little-endian (or unknown) size field
    /// into the container's big-endian one.</summary>
    public static byte[] Container(byte[] data, int preset = 6)
    {
        var alone = Run($"--format=lzma -{preset} -z -c", data);
        BinaryPrimitives.WriteInt64BigEndian(alone.AsSpan(Lzma.PropertiesSize, 8), data.Length);
        return alone;
    }

    public static byte[] Run(string arguments, byte[] input)
    {
        var start = new ProcessStartInfo("xz", arguments)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        using var xz = Process.Start(start)!;
        var writing = Task.Run(() =>
        {
            xz.StandardInput.BaseStream.Write(input);
            xz.StandardInput.Close();
        });
        using var output = new MemoryStream();
        xz.StandardOutput.BaseStream.CopyTo(output);
        writing.Wait();
        xz.WaitForExit();
        if (xz.ExitCode != 0) throw new InvalidOperationException($"xz {arguments}: {xz.StandardError.ReadToEnd()}");
        return output.ToArray();
    }
}
