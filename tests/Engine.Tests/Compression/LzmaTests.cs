/*
 * Tests Lzma against itself and against the xz command, which serves as a second encoder and
 * decoder. Fixed-seed generators make the data, Lzma.Encode or Xz.Container packs it, and the
 * result is decoded both in memory and into a stream. The streamed form takes the container apart
 * by hand: five property bytes, the size as a number, and the data from byte 13. Further cases
 * damage containers, change header fields, cancel a decode or ask for a library that does not
 * exist, and expect a particular exception or an unharmed result.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Compression;

public class LzmaTests
{
    /// <summary>Compressible but not trivial: pseudo-random words from a small vocabulary.</summary>
    static byte[] Words(int size, int seed = 1)
    {
        // One generator feeds first the vocabulary and then the choice of words, so the same size
        // and seed give the same bytes on each call; tests rely on this when they call Words
        // twice.
        var random = new Random(seed);
        string[] vocabulary = Enumerable.Range(0, 500)
            .Select(_ => new string(Enumerable.Range(0, random.Next(2, 10)).Select(_ => (char)random.Next('a', 'z' + 1)).ToArray()))
            .ToArray();
        // A word has 2 to 9 letters plus a space, so the loop overshoots by at most 9 characters.
        // The 16 spare ones avoid a regrowth, and ToString cuts the text to the exact size.
        var text = new StringBuilder(size + 16);
        while (text.Length < size) text.Append(vocabulary[random.Next(vocabulary.Length)]).Append(' ');
        return Encoding.ASCII.GetBytes(text.ToString(0, size));
    }

    static byte[] Noise(int size)
    {
        // Random bytes hardly compress, which covers data whose container is about as large as its
        // input.
        var bytes = new byte[size];
        new Random(7).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string, byte[]> Inputs => new()
    {
        { "one byte", [42] },
        { "words", Words(200_000) },
        { "noise", Noise(70_000) },
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void Our_containers_and_xz_containers_decode_to_the_same_bytes(string name, byte[] data)
    {
        var made = new Dictionary<string, byte[]>
        {
            ["ours with end marker"] = Lzma.Encode(data, preset: 1),
            ["ours without end marker"] = Lzma.Encode(data, preset: 1, endMarker: false),
            ["xz"] = Xz.Container(data),
        };
        foreach (var (how, container) in made)
        {
            // Xz.Container has already rewritten the size as big-endian, so ReadSize must agree
            // for all three containers.
            Assert.Equal(data.Length, Lzma.ReadSize(container));
            Assert.True(data.AsSpan().SequenceEqual(Lzma.DecodeContainer(container)), $"{name}, {how}: in memory");

            using var streamed = new MemoryStream();
            Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), data.Length, streamed);
            Assert.True(data.AsSpan().SequenceEqual(streamed.ToArray()), $"{name}, {how}: streamed");
        }
    }

    [Fact]
    public void Our_container_is_read_by_xz_once_its_size_field_is_little_endian()
    {
        var data = Words(50_000);
        var container = Lzma.Encode(data);
        // The xz command expects a little-endian size in this header, while Lzma uses big-endian.
        // Changing these eight bytes is all it takes for xz to accept the rest.
        BinaryPrimitives.WriteInt64LittleEndian(container.AsSpan(5, 8), data.Length);
        Assert.Equal(data, Xz.Run("--format=lzma -d -c", container));
    }

    [Fact]
    public void A_stream_bigger_than_one_chunk_is_written_in_order()
    {
        var data = Words(3_500_000, seed: 3);
        var container = Lzma.Encode(data, preset: 0);
        using var streamed = new MemoryStream();
        Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), data.Length, streamed);
        Assert.True(data.AsSpan().SequenceEqual(streamed.ToArray()));
    }

    [Fact]
    public void A_zero_size_decodes_to_nothing()
    {
        Assert.Empty(Lzma.DecodeContainer(Lzma.Encode([])));
        // A bare 13-byte header: the dictionary bytes 0, 0, 0x80, 0 read little-endian as 8 MiB,
        // the size is zero and no data follows. The decoder must return empty without needing a
        // stream.
        Assert.Empty(Lzma.DecodeContainer(new byte[] { 0x5D, 0, 0, 0x80, 0, 0, 0, 0, 0, 0, 0, 0, 0 }));
    }

    static byte[] Mutate(byte[] container, Action<byte[]> change)
    {
        // Several rows of Broken start from the same array, so each change must go to a copy or it
        // would leak into the next row.
        var copy = (byte[])container.Clone();
        change(copy);
        return copy;
    }

    static byte[] WithSize(byte[] container, long size) =>
        Mutate(container, c => BinaryPrimitives.WriteInt64BigEndian(c.AsSpan(5, 8), size));

    public static TheoryData<string, byte[]> Broken
    {
        get
        {
            var data = Words(100_000, seed: 5);
            var marked = Lzma.Encode(data, preset: 1);
            var unmarked = Lzma.Encode(data, preset: 1, endMarker: false);
            var xz = Xz.Container(data);
            // Each row breaks one thing. The property byte 225 is one above the largest valid
            // value, (4 * 5 + 4) * 9 + 8 = 224. The size rows claim 100,001 bytes for 100,000, so
            // the end marker or the end of the data comes one byte early.
            return new()
            {
                { "damaged first data byte", Mutate(marked, c => c[13] = 0xFF) },
                { "damaged middle", Mutate(marked, c => c[c.Length / 2] ^= 0x55) },
                { "damaged middle, no end marker", Mutate(unmarked, c => c[c.Length / 2] ^= 0x55) },
                { "cut off", marked[..(marked.Length / 2)] },
                { "cut off, no end marker", unmarked[..(unmarked.Length - 3)] },
                { "cut off xz", xz[..(xz.Length - 20)] },
                { "header only", marked[..13] },
                { "wrong property byte", Mutate(marked, c => c[0] = 225) },
                { "size field too big", WithSize(marked, data.Length + 1) },
                { "size field too big, no end marker", WithSize(unmarked, data.Length + 1) },
                { "negative size field", WithSize(marked, -1) },
                { "short header", marked[..12] },
            };
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_container_fails_in_memory_and_streamed(string name, byte[] container)
    {
        var inMemory = Assert.Throws<LzmaException>(() => Lzma.DecodeContainer(container));
        Assert.False(string.IsNullOrEmpty(inMemory.Message), name);
        // The 12-byte header cannot be sliced into properties, size and data, so that row is
        // checked in memory only. The 13-byte row goes on with empty data.
        if (container.Length < 13) return;
        // The size is taken from the container, so the forged values 100,001 and -1 reach DecodeTo
        // as well.
        long size = BinaryPrimitives.ReadInt64BigEndian(container.AsSpan(5, 8));
        using var sink = new MemoryStream();
        Assert.Throws<LzmaException>(() => Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), size, sink));
    }

    [Fact]
    public void A_hostile_dictionary_size_is_not_reserved()
    {
        // A 4 GiB dictionary in the header of a tiny stream still decodes, with a dictionary of the output's size.
        var container = Lzma.Encode(Words(1000));
        BinaryPrimitives.WriteUInt32LittleEndian(container.AsSpan(1, 4), uint.MaxValue);
        Assert.Equal(Words(1000), Lzma.DecodeContainer(container));
    }

    [Fact]
    public void A_cancelled_streamed_decode_stops()
    {
        var data = Words(3_000_000);
        var container = Lzma.Encode(data, preset: 0);
        using var cancel = new CancellationTokenSource();
        // Cancelled before the decode begins, so the outcome does not depend on timing. ThrowsAny
        // also accepts types derived from OperationCanceledException.
        cancel.Cancel();
        using var sink = new MemoryStream();
        Assert.ThrowsAny<OperationCanceledException>(() =>
            Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), data.Length, sink, cancel.Token));
    }

    [Fact]
    public void A_missing_library_names_the_package_to_install()
    {
        // Neither name is expected to exist, so Load runs out of candidates and its message must
        // name the package.
        var e = Assert.Throws<DllNotFoundException>(() => LzmaLibrary.Load(["liblzma-none.so.0", "nolzma"]));
        Assert.Contains("liblzma5", e.Message);
    }
}
