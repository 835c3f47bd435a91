using System.Buffers.Binary;

namespace Engine;

/// <summary>Checks the header of a PNG or JPEG picture against the bytes that carry it before the decoder sees
/// it: the decoder sizes its buffers from header fields, so a damaged or hostile header could otherwise ask for
/// gigabytes. No field may claim more than the data can hold.</summary>
internal static class PictureLimits
{
    /// <summary>Deflate never expands a byte into more than 1032; a little above it leaves room for headers.</summary>
    const long DeflateRatio = 1100;

    /// <summary>Every 8x8 block of a JPEG takes at least one bit of its data, so a picture never has more than
    /// 512 pixels per byte; twice that leaves room.</summary>
    const long JpegPixelsPerByte = 1024;

    static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Throws <see cref="InvalidDataException"/> naming the first field that the data cannot back, or
    /// for anything but a PNG or JPEG picture.</summary>
    internal static void Check(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) CheckPng(data);
        else if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) CheckJpeg(data);
        else throw new InvalidDataException("it is not a PNG or JPEG picture");
    }

    static void CheckPng(ReadOnlySpan<byte> data)
    {
        int pos = PngSignature.Length;
        long width = 0, height = 0, bitsPerPixel = 0, compressed = 0;
        bool seenHeader = false;
        while (true)
        {
            if (data.Length - pos < 12) throw new InvalidDataException($"the PNG data ends inside a chunk header at byte {pos}");
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[pos..]);
            var type = System.Text.Encoding.ASCII.GetString(data.Slice(pos + 4, 4));
            if (length > data.Length - pos - 12)
                throw new InvalidDataException($"the PNG chunk {type} at byte {pos} claims {length} bytes, {data.Length - pos - 12} remain");
            var body = data.Slice(pos + 8, (int)length);
            if (!seenHeader)
            {
                if (type != "IHDR" || length != 13) throw new InvalidDataException("the PNG data does not start with its IHDR chunk");
                width = BinaryPrimitives.ReadUInt32BigEndian(body);
                height = BinaryPrimitives.ReadUInt32BigEndian(body[4..]);
                int channels = body[9] switch { 0 => 1, 2 => 3, 3 => 1, 4 => 2, 6 => 4, _ => 0 };
                if (channels == 0 || body[8] is not (1 or 2 or 4 or 8 or 16))
                    throw new InvalidDataException($"the PNG colour type {body[9]} with {body[8]}-bit samples is not valid");
                bitsPerPixel = channels * body[8];
                seenHeader = true;
            }
            else if (type == "IDAT") compressed += length;
            else if (type == "IEND") break;
            pos += 12 + (int)length;
        }
        // One filter byte per row, plus those of the interlaced passes.
        long raw = height * ((width * bitsPerPixel + 7) / 8 + 1) + 7 * height;
        if (width == 0 || height == 0 || raw > compressed * DeflateRatio + 1024)
            throw new InvalidDataException($"a {width}x{height} PNG cannot come from {compressed} bytes of image data");
    }

    static void CheckJpeg(ReadOnlySpan<byte> data)
    {
        int pos = 2;
        while (true)
        {
            while (pos < data.Length && data[pos] == 0xFF && pos + 1 < data.Length && data[pos + 1] == 0xFF) pos++;
            if (data.Length - pos < 4 || data[pos] != 0xFF) throw new InvalidDataException($"the JPEG data has no frame header before byte {pos}");
            byte marker = data[pos + 1];
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 2)..]);
            if (length < 2 || length > data.Length - pos - 2)
                throw new InvalidDataException($"the JPEG segment {marker:X2} at byte {pos} claims {length} bytes, {data.Length - pos - 2} remain");
            bool frame = marker is >= 0xC0 and <= 0xCF and not (0xC4 or 0xC8 or 0xCC);
            if (frame)
            {
                if (length < 8) throw new InvalidDataException("the JPEG frame header is too short");
                long height = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 5)..]);
                long width = BinaryPrimitives.ReadUInt16BigEndian(data[(pos + 7)..]);
                if (width * height > data.Length * JpegPixelsPerByte + 4096)
                    throw new InvalidDataException($"a {width}x{height} JPEG cannot come from {data.Length} bytes");
                return;
            }
            if (marker == 0xDA) throw new InvalidDataException("the JPEG data has no frame header before its scan");
            pos += 2 + length;
        }
    }
}
