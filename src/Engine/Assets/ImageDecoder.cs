using System.Runtime.InteropServices;
using StbImageSharp;

namespace Engine;

/// <summary>PNG and JPEG into RGBA32 pixels on the CPU, safe to call from any thread.</summary>
internal static class ImageDecoder
{
    /// <summary>Rows come out bottom row first, the texture's own order. Throws <see cref="InvalidDataException"/>
    /// when the data is not a picture it can read, before anything is allocated for a header that the data
    /// cannot back.</summary>
    internal static Color32[] Decode(Stream data, out int width, out int height)
    {
        var bytes = ReadAll(data);
        try { PictureLimits.Check(bytes); }
        catch (InvalidDataException e) { throw new InvalidDataException($"the picture does not decode ({e.Message})", e); }
        ImageResult image;
        try { image = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            throw new InvalidDataException($"the picture does not decode ({e.Message})", e);
        }
        width = image.Width;
        height = image.Height;
        var pixels = new Color32[width * height];
        var source = MemoryMarshal.Cast<byte, Color32>(image.Data.AsSpan(0, width * height * 4));
        for (int y = 0; y < height; y++)
            source.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
        return pixels;
    }

    static byte[] ReadAll(Stream data)
    {
        if (data is MemoryStream memory && memory.Position == 0 && memory.TryGetBuffer(out var whole)
            && whole.Offset == 0 && whole.Count == whole.Array!.Length)
            return whole.Array;
        using var copy = new MemoryStream();
        data.CopyTo(copy);
        return copy.ToArray();
    }

    /// <summary>Whether the data starts like a PNG or JPEG picture (only the header is looked at).</summary>
    internal static bool LooksLikePngOrJpeg(byte[] data)
    {
        bool png = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        bool jpeg = data.AsSpan().StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);
        if (!png && !jpeg) return false;
        try { PictureLimits.Check(data); }
        catch (InvalidDataException) { return false; }
        using var stream = new MemoryStream(data, writable: false);
        try { return ImageInfo.FromStream(stream) != null; }
        catch (Exception) { return false; }
    }
}
