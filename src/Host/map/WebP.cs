namespace Host.Map;

/// <summary>The decoder part of libwebp (the native library "webpdecoder"), with its own signatures. A missing
/// library or entry point makes a call throw with a message naming the package to install.</summary>
public static unsafe class WebP
{
    /// <summary>Reads a WebP picture's size; non-zero when the data starts like a WebP file.</summary>
    public static int WebPGetInfo(nint data, nuint data_size, out int width, out int height)
    {
        int w = 0, h = 0;
        int result = WebPLibrary.Instance.GetInfo((byte*)data, data_size, &w, &h);
        width = w;
        height = h;
        return result;
    }

    /// <summary>Decodes into a caller's buffer of RGB rows, top row first; the buffer, or zero on failure.</summary>
    public static nint WebPDecodeRGBInto(nint data, nuint data_size, nint output, nuint output_size, int output_stride) =>
        (nint)WebPLibrary.Instance.DecodeRGBInto((byte*)data, data_size, (byte*)output, output_size, output_stride);

    /// <summary>As <see cref="WebPDecodeRGBInto"/>, four bytes per pixel with alpha.</summary>
    public static nint WebPDecodeRGBAInto(nint data, nuint data_size, nint output, nuint output_size, int output_stride) =>
        (nint)WebPLibrary.Instance.DecodeRGBAInto((byte*)data, data_size, (byte*)output, output_size, output_stride);

    /// <summary>Always false: tiles say whether they carry transparency through the map loader's setting.</summary>
    public static bool HasAlphaChannel(nint data, nuint data_size) => false;
}
