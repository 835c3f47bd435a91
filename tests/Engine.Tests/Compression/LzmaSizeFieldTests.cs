/*
 * Checks that the size field of an LZMA container sets how many bytes come out, both from
 * Lzma.DecodeContainer on the whole array and from Lzma.DecodeTo on its slices. WithSize forges
 * that field on a copy of a good container, and Shorter supplies containers that hold more than
 * they claim. The other two tests are about the output buffer: a huge claim over little data must
 * fail cheaply, and very compressible data must still decode whole.
 */
using System.Buffers.Binary;
using System.Text;

namespace Engine.Tests.Compression;

/// <summary>The container's size field decides how much is decoded, and a size field that the data cannot
/// back must not decide how much memory is taken.</summary>
public class LzmaSizeFieldTests
{
    static readonly byte[] Text = Encoding.ASCII.GetBytes(string.Concat(
        Enumerable.Range(0, 20_000).Select(i => (i * 7919 % 1000).ToString() + (i % 3 == 0 ? " tree " : " stone "))));

    /// <summary>
    /// Bytes 0 to 4 hold the properties, 5 to 12 the big-endian size and 13 onwards the compressed
    /// data, so only the claim changes.
    /// </summary>
    static byte[] WithSize(byte[] container, long size)
    {
        var copy = (byte[])container.Clone();
        BinaryPrimitives.WriteInt64BigEndian(copy.AsSpan(5, 8), size);
        return copy;
    }

    public static TheoryData<string, byte[], int> Shorter => new()
    {
        { "end marker, one byte short", WithSize(Lzma.Encode(Text, preset: 1), Text.Length - 1), Text.Length - 1 },
        { "no end marker, one byte short", WithSize(Lzma.Encode(Text, preset: 1, endMarker: false), Text.Length - 1), Text.Length - 1 },
        { "xz, a thousand bytes", WithSize(Xz.Container(Text), 1000), 1000 },
        { "no end marker, one byte", WithSize(Lzma.Encode(Text, endMarker: false), 1), 1 },
    };

    [Theory]
    [MemberData(nameof(Shorter))]
    public void A_size_field_smaller_than_the_data_decodes_up_to_the_stated_size(string name, byte[] container, int size)
    {
        Assert.True(Text.AsSpan(0, size).SequenceEqual(Lzma.DecodeContainer(container)), name);
        using var streamed = new MemoryStream();
        Lzma.DecodeTo(container.AsSpan(0, 5), container.AsSpan(13), size, streamed);
        Assert.True(Text.AsSpan(0, size).SequenceEqual(streamed.ToArray()), name);
    }

    [Fact]
    public void A_huge_size_field_over_a_little_data_fails_without_taking_the_stated_memory()
    {
        // Array.MaxLength is about 2 GiB and a legal array length, so the decode has to fail
        // because the data runs out, with under 64 << 20 (67,108,864) bytes allocated on this
        // thread.
        var container = WithSize(Lzma.Encode(Text[..5000], preset: 1), Array.MaxLength);
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<LzmaException>(() => Lzma.DecodeContainer(container));
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 64 << 20, $"{allocated} bytes allocated for a container of {container.Length} bytes");
    }

    [Fact]
    public void Data_that_compresses_far_beyond_the_first_guess_still_decodes_whole()
    {
        var zeros = new byte[30_000_000];
        zeros[12_345_678] = 1;
        var container = Lzma.Encode(zeros, preset: 1);
        // For 30,000,000 bytes the container must stay under 300,000, or the case would not
        // stretch the buffer.
        Assert.True(container.Length * 100L < zeros.Length, $"the test wants a ratio above 100, got {zeros.Length / container.Length}");
        Assert.True(zeros.AsSpan().SequenceEqual(Lzma.DecodeContainer(container)));
    }
}
