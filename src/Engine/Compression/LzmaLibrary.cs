using System.Runtime.InteropServices;

namespace Engine;

/// <summary>The system's liblzma, loaded on first use. Entry points are bound as function pointers so that no
/// assembly-wide import resolver is claimed for it.</summary>
internal sealed unsafe class LzmaLibrary
{
    public const int LZMA_OK = 0;
    public const int LZMA_STREAM_END = 1;
    public const int LZMA_MEM_ERROR = 5;
    public const int LZMA_OPTIONS_ERROR = 8;
    public const int LZMA_DATA_ERROR = 9;
    public const int LZMA_BUF_ERROR = 10;

    public const int LZMA_FINISH = 3;

    public const ulong LZMA_FILTER_LZMA1 = 0x4000000000000001;
    /// <summary>LZMA1 whose decoder is told the uncompressed size, so it stops there and accepts an end marker
    /// after it but nowhere else.</summary>
    public const ulong LZMA_FILTER_LZMA1EXT = 0x4000000000000002;
    public const ulong LZMA_VLI_UNKNOWN = ulong.MaxValue;

    /// <summary>The LZMA1EXT filter came with liblzma 5.4.0 (major·10⁷ + minor·10⁴ + patch·10 + 2 for stable).</summary>
    const uint MinimumVersion = 50040002;

    static readonly string[] Names = ["liblzma.so.5", "liblzma.so", "lzma"];
    static readonly Lazy<LzmaLibrary> instance = new(() => Load(Names));

    public static LzmaLibrary Instance => instance.Value;

    public readonly delegate* unmanaged<Filter*, void*, byte*, nuint, int> properties_decode;
    public readonly delegate* unmanaged<Filter*, byte*, int> properties_encode;
    public readonly delegate* unmanaged<StreamState*, Filter*, int> raw_decoder;
    public readonly delegate* unmanaged<StreamState*, Filter*, int> raw_encoder;
    public readonly delegate* unmanaged<StreamState*, int, int> code;
    public readonly delegate* unmanaged<StreamState*, void> end;
    public readonly delegate* unmanaged<OptionsLzma*, uint, byte> lzma_preset;

    LzmaLibrary(nint handle)
    {
        properties_decode = (delegate* unmanaged<Filter*, void*, byte*, nuint, int>)NativeLibrary.GetExport(handle, "lzma_properties_decode");
        properties_encode = (delegate* unmanaged<Filter*, byte*, int>)NativeLibrary.GetExport(handle, "lzma_properties_encode");
        raw_decoder = (delegate* unmanaged<StreamState*, Filter*, int>)NativeLibrary.GetExport(handle, "lzma_raw_decoder");
        raw_encoder = (delegate* unmanaged<StreamState*, Filter*, int>)NativeLibrary.GetExport(handle, "lzma_raw_encoder");
        code = (delegate* unmanaged<StreamState*, int, int>)NativeLibrary.GetExport(handle, "lzma_code");
        end = (delegate* unmanaged<StreamState*, void>)NativeLibrary.GetExport(handle, "lzma_end");
        lzma_preset = (delegate* unmanaged<OptionsLzma*, uint, byte>)NativeLibrary.GetExport(handle, "lzma_lzma_preset");
    }

    /// <summary>Loads the first of <paramref name="names"/> that the system has.</summary>
    internal static LzmaLibrary Load(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            if (!NativeLibrary.TryLoad(name, typeof(LzmaLibrary).Assembly, null, out var handle)) continue;
            var version = ((delegate* unmanaged<uint>)NativeLibrary.GetExport(handle, "lzma_version_number"))();
            if (version < MinimumVersion)
                throw new DllNotFoundException(
                    $"liblzma {version / 10000000}.{version / 10000 % 1000}.{version / 10 % 1000} is too old: 5.4 or newer is needed (Debian package liblzma5)");
            return new LzmaLibrary(handle);
        }
        throw new DllNotFoundException(
            $"liblzma was not found (tried {string.Join(", ", names)}): install the Debian package liblzma5");
    }

    /// <summary>lzma_filter.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Filter
    {
        public ulong id;
        public void* options;
    }

    /// <summary>lzma_stream. Only the buffer fields are used; the rest must stay zero, as LZMA_STREAM_INIT leaves it.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 136)]
    public struct StreamState
    {
        public byte* next_in;
        public nuint avail_in;
        public ulong total_in;
        public byte* next_out;
        public nuint avail_out;
        public ulong total_out;
    }

    /// <summary>lzma_options_lzma, as liblzma 5.4 lays it out.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 112)]
    public struct OptionsLzma
    {
        public uint dict_size;
        public byte* preset_dict;
        public uint preset_dict_size;
        public uint lc;
        public uint lp;
        public uint pb;
        public int mode;
        public uint nice_len;
        public int mf;
        public uint depth;
        public uint ext_flags;
        public uint ext_size_low;
        public uint ext_size_high;
    }
}
