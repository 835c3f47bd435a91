/*
 * Builds PNG files in memory, without an image library. Encode turns bottom-up texture pixels into
 * top-down RGBA rows and hands them to Write, which also takes ready-made RGB or RGBA rows. Write
 * compresses the rows, then emits the signature and the header, data and end chunks in the order
 * the format demands. Chunk frames each of them with a checksum from a lookup table built once.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Engine;

namespace Content.Build;

/// <summary>Writes 8-bit RGB or RGBA pixels as a PNG file.</summary>
public static class PngWriter
{
    /// <summary><paramref name="pixels"/> are rows from the top, 3 bytes per pixel, or 4 with <paramref name="alpha"/>.</summary>
    public static byte[] Write(ReadOnlySpan<byte> pixels, int width, int height, bool alpha)
    {
        int size = alpha ? 4 : 3;
        if (width <= 0 || height <= 0 || pixels.Length != width * height * size)
            throw new ArgumentException($"{pixels.Length} bytes do not hold a {width}x{height} picture");
        using var compressed = new MemoryStream();
        // The zlib stream must be closed before the buffer is read, since closing flushes the last
        // block and the trailer; leaveOpen keeps the buffer usable afterwards.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                // Each PNG row starts with a filter byte; 0 means the row is stored unfiltered.
                z.WriteByte(0);
                z.Write(pixels.Slice(y * width * size, width * size));
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // 8 bits per channel, then colour type 6 (RGBA) or 2 (RGB). The last three bytes stay 0:
        // deflate, standard filtering, no interlace.
        header[8] = 8;
        header[9] = (byte)(alpha ? 6 : 2);
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>The PNG of texture pixels, given bottom row first as textures hold them.</summary>
    public static byte[] Encode(int width, int height, Color32[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height)
            throw new ArgumentException($"{pixels.Length} pixels do not make a {width}x{height} picture.", nameof(pixels));
        var rows = new byte[width * height * 4];
        int at = 0;
        for (int y = height - 1; y >= 0; y--)
            for (int x = 0; x < width; x++)
            {
                // Reads the last stored row first, so in a 2x2 picture the source order is 2, 3,
                // 0, 1.
                var c = pixels[y * width + x];
                (rows[at], rows[at + 1], rows[at + 2], rows[at + 3]) = (c.r, c.g, c.b, c.a);
                at += 4;
            }
        return Write(rows, width, height, alpha: true);
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        // The checksum covers type and data but not the length, so those two are joined first.
        var typed = new byte[4 + data.Length];
        for (int i = 0; i < 4; i++) typed[i] = (byte)type[i];
        data.CopyTo(typed, 4);
        Span<byte> number = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(number, data.Length);
        s.Write(number);
        s.Write(typed);
        BinaryPrimitives.WriteUInt32BigEndian(number, Crc32(typed));
        s.Write(number);
    }

    static readonly uint[] table = MakeTable();

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // CRC-32 with its polynomial in reflected form, hence the shifts to the right.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    static uint Crc32(byte[] data)
    {
        uint c = 0xFFFFFFFF;
        foreach (var b in data) c = table[(c ^ b) & 0xFF] ^ (c >> 8);
        return ~c;
    }
}
