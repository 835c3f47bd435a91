using System.Runtime.InteropServices;

namespace Host.Map;

/// <summary>The system's libwebp, which the host knows as "webpdecoder", loaded on first use. Entry points are
/// bound as function pointers so that no assembly-wide import resolver is claimed for it.</summary>
internal sealed unsafe class WebPLibrary
{
    public const string Name = "webpdecoder";

    static readonly string[] Names = ["libwebp.so.7", "libwebp.so", "webp", Name];
    static readonly Lazy<WebPLibrary> instance = new(() => Load(Names));

    /// <summary>The loaded library; throws <see cref="DllNotFoundException"/> (every time) when it is missing.</summary>
    public static WebPLibrary Instance => instance.Value;

    public readonly nint handle;
    readonly delegate* unmanaged<byte*, nuint, int*, int*, int> getInfo;
    readonly delegate* unmanaged<byte*, nuint, byte*, nuint, int, byte*> decodeRGBInto;
    readonly delegate* unmanaged<byte*, nuint, byte*, nuint, int, byte*> decodeRGBAInto;

    WebPLibrary(nint handle)
    {
        this.handle = handle;
        getInfo = (delegate* unmanaged<byte*, nuint, int*, int*, int>)Export("WebPGetInfo");
        decodeRGBInto = (delegate* unmanaged<byte*, nuint, byte*, nuint, int, byte*>)Export("WebPDecodeRGBInto");
        decodeRGBAInto = (delegate* unmanaged<byte*, nuint, byte*, nuint, int, byte*>)Export("WebPDecodeRGBAInto");
    }

    /// <summary>An entry point; throws <see cref="EntryPointNotFoundException"/> naming it when the library lacks it.</summary>
    public nint Export(string entryPoint) =>
        NativeLibrary.TryGetExport(handle, entryPoint, out var address)
            ? address
            : throw new EntryPointNotFoundException($"libwebp ({Name}) has no entry point {entryPoint}: install the Debian package libwebp7");

    public int GetInfo(byte* data, nuint size, int* width, int* height) => getInfo(data, size, width, height);

    public byte* DecodeRGBInto(byte* data, nuint size, byte* output, nuint outputSize, int stride) =>
        decodeRGBInto(data, size, output, outputSize, stride);

    public byte* DecodeRGBAInto(byte* data, nuint size, byte* output, nuint outputSize, int stride) =>
        decodeRGBAInto(data, size, output, outputSize, stride);

    internal static WebPLibrary Load(IEnumerable<string> names)
    {
        foreach (var name in names)
            if (NativeLibrary.TryLoad(name, typeof(WebPLibrary).Assembly, null, out var handle)) return new WebPLibrary(handle);
        throw new DllNotFoundException(
            $"libwebp ({Name}) was not found (tried {string.Join(", ", names)}): install the Debian package libwebp7");
    }
}
