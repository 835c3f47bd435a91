/*
 * Asks ByteArray.ReadBytes for far more bytes than the source holds and checks both the result and
 * the memory taken. It does so on a seekable array and on a stream that reports CanSeek as false,
 * where the remaining length cannot be looked up beforehand.
 */
using Host.Resources;

namespace Host.Tests.Resources;

/// <summary>A byte count read from damaged or hostile data must not decide how much memory is taken.</summary>
public class ByteArrayReadBytesTests
{
    static readonly byte[] TenBytes = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9];

    /// <summary>A stream that can only be read forwards, as a network stream would be.</summary>
    sealed class ForwardOnly(byte[] data) : MemoryStream(data, writable: false)
    {
        public override bool CanSeek => false;
    }

    public static TheoryData<string, int> Counts => new()
    {
        { "seekable", int.MaxValue },
        { "seekable", 2147483584 },
        { "forward only", int.MaxValue },
        { "forward only", 2147483584 },
    };

    [Theory]
    [MemberData(nameof(Counts))]
    public void A_huge_count_gives_the_bytes_that_remain_without_allocating_the_count(string stream, int count)
    {
        using var reader = stream == "seekable" ? new ByteArray(TenBytes, null) : new ByteArray(new ForwardOnly(TenBytes), null);
        // Reading one byte first leaves nine, so the result must start at the current position and
        // not at the beginning.
        reader.ReadByte();
        // The counter covers the current thread only and is read directly around the call, so
        // parallel tests do not disturb it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var rest = reader.ReadBytes(count);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(TenBytes[1..], rest);
        // The limit is 1,048,576 bytes, while the requested count is about two billion.
        Assert.True(allocated < 1 << 20, $"{allocated} bytes allocated to read 9");
        Assert.Empty(reader.ReadBytes(count));
    }

    [Fact]
    public void A_forward_only_stream_reads_a_count_that_spans_many_chunks()
    {
        var data = new byte[200_000];
        // A fixed seed keeps the data the same from run to run.
        new Random(3).NextBytes(data);
        using var reader = new ByteArray(new ForwardOnly(data), null);
        Assert.Equal(data[..150_001], reader.ReadBytes(150_001));
        // Only 49,999 bytes are left of the 200,000, so this request is answered short, without an
        // exception.
        Assert.Equal(data[150_001..], reader.ReadBytes(100_000));
        Assert.Throws<ArgumentOutOfRangeException>(() => reader.ReadBytes(-1));
    }
}
