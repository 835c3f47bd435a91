using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.InteropServices;
using static Engine.LzmaLibrary;

namespace Engine;

/// <summary>LZMA through the system's liblzma, in the container the game's server delivers: 5 LZMA property
/// bytes, the uncompressed size as a big-endian signed 64-bit number, then the LZMA data (with or without an
/// end marker). Decoding stops once the stated size has been produced, whatever data follows. Data that cannot
/// give the stated size (damaged, cut off, bad properties, ending early) throws <see cref="LzmaException"/>; no
/// partial output is ever returned as good. A missing or too old liblzma throws <see cref="DllNotFoundException"/>.</summary>
public static unsafe class Lzma
{
    public const int PropertiesSize = 5;
    public const int HeaderSize = 13;

    /// <summary>Output is handed to a stream in pieces of this size, so big files never sit in memory whole.</summary>
    const int ChunkSize = 1 << 20;

    /// <summary>Most data compresses by far less than this; beyond it the output grows as it is produced, so a
    /// size field that the data cannot back never takes the memory it states.</summary>
    const int LikelyRatio = 64;

    /// <summary>Decodes LZMA data of exactly <paramref name="size"/> bytes.</summary>
    public static byte[] Decode(ReadOnlySpan<byte> properties, ReadOnlySpan<byte> data, int size)
    {
        if (size < 0) throw new LzmaException($"the LZMA size field is negative ({size})");
        long likely = (long)data.Length * LikelyRatio + ChunkSize;
        if (size <= likely)
        {
            var output = size == 0 ? [] : GC.AllocateUninitializedArray<byte>(size);
            Run(properties, data, size, output, null, CancellationToken.None);
            return output;
        }
        using var grown = new MemoryStream((int)likely);
        DecodeTo(properties, data, size, grown);
        return grown.Length == grown.Capacity ? grown.GetBuffer() : grown.ToArray();
    }

    /// <summary>Decodes LZMA data of exactly <paramref name="size"/> bytes into <paramref name="output"/>, a
    /// piece at a time. On failure the stream holds an incomplete result that the caller must discard.</summary>
    public static void DecodeTo(ReadOnlySpan<byte> properties, ReadOnlySpan<byte> data, long size, Stream output,
        CancellationToken cancel = default)
    {
        if (size < 0) throw new LzmaException($"the LZMA size field is negative ({size})");
        var chunk = ArrayPool<byte>.Shared.Rent((int)Math.Min(ChunkSize, Math.Max(size, 1)));
        try
        {
            Run(properties, data, size, chunk, output, cancel);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
    }

    /// <summary>Decodes a whole container.</summary>
    public static byte[] DecodeContainer(ReadOnlySpan<byte> container)
    {
        long size = ReadSize(container);
        if (size > Array.MaxLength) throw new LzmaException($"the LZMA size field is too large for memory ({size})");
        return Decode(container[..PropertiesSize], container[HeaderSize..], (int)size);
    }

    /// <summary>The uncompressed size stated by a container's header.</summary>
    public static long ReadSize(ReadOnlySpan<byte> container)
    {
        if (container.Length < HeaderSize)
            throw new LzmaException($"an LZMA container needs a {HeaderSize}-byte header, got {container.Length} bytes");
        return BinaryPrimitives.ReadInt64BigEndian(container[PropertiesSize..HeaderSize]);
    }

    /// <summary>Encodes <paramref name="data"/> as a container. <paramref name="preset"/> is xz's level (0 to 9);
    /// without <paramref name="endMarker"/> the stream ends exactly at the stated size.</summary>
    public static byte[] Encode(ReadOnlySpan<byte> data, int preset = 6, bool endMarker = true)
    {
        var lib = Instance;
        OptionsLzma options = default;
        if (preset is < 0 or > 9 || lib.lzma_preset(&options, (uint)preset) != 0)
            throw new ArgumentOutOfRangeException(nameof(preset), preset, "an LZMA preset is 0 to 9");
        Filter* filters = stackalloc Filter[2];
        filters[0].id = endMarker ? LZMA_FILTER_LZMA1 : LZMA_FILTER_LZMA1EXT;
        filters[0].options = &options;
        filters[1].id = LZMA_VLI_UNKNOWN;

        var output = new byte[HeaderSize + data.Length + data.Length / 16 + 1024];
        fixed (byte* header = output)
            Check(lib.properties_encode(filters, header));
        BinaryPrimitives.WriteInt64BigEndian(output.AsSpan(PropertiesSize, 8), data.Length);

        StreamState strm = default;
        Check(lib.raw_encoder(&strm, filters));
        try
        {
            long written = HeaderSize;
            fixed (byte* input = data)
            {
                strm.next_in = input;
                strm.avail_in = (nuint)data.Length;
                while (true)
                {
                    if (written == output.Length) Array.Resize(ref output, output.Length * 2);
                    int ret;
                    fixed (byte* outp = output)
                    {
                        strm.next_out = outp + written;
                        strm.avail_out = (nuint)(output.Length - written);
                        ret = lib.code(&strm, LZMA_FINISH);
                        written = strm.next_out - outp;
                    }
                    if (ret == LZMA_STREAM_END) break;
                    Check(ret);
                }
            }
            Array.Resize(ref output, (int)written);
            return output;
        }
        finally
        {
            lib.end(&strm);
        }
    }

    /// <summary>Decodes into <paramref name="buffer"/>: the whole output when <paramref name="sink"/> is absent,
    /// otherwise a chunk that is emptied into the sink after every step.</summary>
    static void Run(ReadOnlySpan<byte> properties, ReadOnlySpan<byte> data, long size, Span<byte> buffer,
        Stream? sink, CancellationToken cancel)
    {
        if (properties.Length != PropertiesSize)
            throw new LzmaException($"LZMA properties are {PropertiesSize} bytes, got {properties.Length}");
        if (size == 0) return;

        var lib = Instance;
        Filter* filters = stackalloc Filter[2];
        // The plain LZMA1 decoder knows no size: this loop gives it room for exactly the stated size and stops
        // there, so data that goes on past the size is left unread; an end marker before it fails below.
        filters[0].id = LZMA_FILTER_LZMA1;
        filters[0].options = null;
        filters[1].id = LZMA_VLI_UNKNOWN;
        int ret;
        fixed (byte* props = properties)
            ret = lib.properties_decode(filters, null, props, PropertiesSize);
        if (ret != LZMA_OK) throw Failure(ret, 0, size);

        var options = (OptionsLzma*)filters[0].options;
        StreamState strm = default;
        try
        {
            // No match can reach further back than the whole output, so a bigger dictionary is never used;
            // capping it keeps a hostile header from reserving gigabytes.
            if (options->dict_size > size) options->dict_size = (uint)Math.Max(size, 4096);
            ret = lib.raw_decoder(&strm, filters);
            if (ret != LZMA_OK) throw Failure(ret, 0, size);

            long produced = 0;
            fixed (byte* input = data)
            fixed (byte* output = buffer)
            {
                strm.next_in = input;
                strm.avail_in = (nuint)data.Length;
                while (produced < size)
                {
                    cancel.ThrowIfCancellationRequested();
                    byte* start = sink == null ? output + produced : output;
                    strm.next_out = start;
                    strm.avail_out = (nuint)Math.Min(buffer.Length - (start - output), size - produced);
                    nuint inBefore = strm.avail_in;
                    ret = lib.code(&strm, LZMA_FINISH);
                    int made = (int)(strm.next_out - start);
                    produced += made;
                    if (sink != null && made > 0) sink.Write(buffer[..made]);

                    if (produced == size) return;
                    if (ret == LZMA_STREAM_END) throw Failure(LZMA_BUF_ERROR, produced, size);
                    if (ret != LZMA_OK) throw Failure(ret, produced, size);
                    // All input given and nothing moved: the data was cut off.
                    if (made == 0 && strm.avail_in == inBefore) throw Failure(LZMA_BUF_ERROR, produced, size);
                }
            }
        }
        finally
        {
            lib.end(&strm);
            NativeMemory.Free(options);
        }
    }

    static LzmaException Failure(int ret, long produced, long size) => ret switch
    {
        LZMA_OPTIONS_ERROR => new LzmaException("the LZMA properties are not valid"),
        LZMA_DATA_ERROR => new LzmaException($"the LZMA data is damaged or does not match its size field of {size} bytes"),
        LZMA_BUF_ERROR => new LzmaException($"the LZMA data ends after {produced} of {size} bytes"),
        LZMA_MEM_ERROR => new LzmaException("out of memory while decoding LZMA data"),
        _ => new LzmaException($"liblzma failed with code {ret}"),
    };

    static void Check(int ret)
    {
        if (ret != LZMA_OK) throw Failure(ret, 0, 0);
    }
}
