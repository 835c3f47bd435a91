/*
 * Encodes raw pixels to lossy WebP through native function pointers. The first call that passes
 * the size check resolves the library's exports, and later calls reuse them. Encode pins the
 * managed pixels for the native call, copies the result into a managed array and releases the
 * native buffer.
 */
using Host.Map;

namespace Content.Build;

/// <summary>libwebp's lossy encoder, from the same system library the host decodes with.</summary>
public static unsafe class WebPEncoder
{
    static readonly Lazy<Entry> entry = new(() =>
    {
        var library = WebPLibrary.Instance;
        return new Entry(
            (delegate* unmanaged<byte*, int, int, int, float, byte**, nuint>)library.Export("WebPEncodeRGB"),
            (delegate* unmanaged<byte*, int, int, int, float, byte**, nuint>)library.Export("WebPEncodeRGBA"),
            (delegate* unmanaged<void*, void>)library.Export("WebPFree"));
    });

    /// <summary>
    /// Function pointers cannot be generic type arguments, so this class carries them through the
    /// Lazy.
    /// </summary>
    sealed class Entry(
        delegate* unmanaged<byte*, int, int, int, float, byte**, nuint> rgb,
        delegate* unmanaged<byte*, int, int, int, float, byte**, nuint> rgba,
        delegate* unmanaged<void*, void> free)
    {
        public readonly delegate* unmanaged<byte*, int, int, int, float, byte**, nuint> rgb = rgb;
        public readonly delegate* unmanaged<byte*, int, int, int, float, byte**, nuint> rgba = rgba;
        public readonly delegate* unmanaged<void*, void> free = free;
    }

    /// <summary>A WebP file of <paramref name="pixels"/>: rows of <paramref name="stride"/> bytes, 3 per pixel, or 4
    /// with <paramref name="alpha"/>; <paramref name="quality"/> runs 0 to 100.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> pixels, int width, int height, int stride, bool alpha, float quality)
    {
        // The last row may lack its padding: 2x2 RGB with a stride of 8 needs 8 + 6 = 14 bytes.
        // The long keeps the product from overflowing.
        if (width <= 0 || height <= 0 || stride < width * (alpha ? 4 : 3) || pixels.Length < (long)stride * (height - 1) + width * (alpha ? 4 : 3))
            throw new ArgumentException($"{pixels.Length} bytes do not hold a {width}x{height} picture with rows of {stride} bytes");
        var e = entry.Value;
        byte* output = null;
        nuint size;
        fixed (byte* input = pixels)
            size = alpha ? e.rgba(input, width, height, stride, quality, &output) : e.rgb(input, width, height, stride, quality, &output);
        try
        {
            // The encoder reports failure by a size of 0, not by an exception.
            if (size == 0 || output == null) throw new InvalidOperationException($"libwebp could not encode a {width}x{height} picture");
            // The copy is made before the finally block frees the native memory; a size beyond int
            // throws.
            return new ReadOnlySpan<byte>(output, checked((int)size)).ToArray();
        }
        finally
        {
            if (output != null) e.free(output);
        }
    }
}
