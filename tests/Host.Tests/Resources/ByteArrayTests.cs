/*
 * Covers ByteArray, which reads and writes typed values over a byte array or a stream. The first
 * constructor argument makes it a reader and the second a writer; each instance here has one of
 * the two and refuses the other's operations. Writer and reader must use the same useLittleEndian
 * setting. Beyond round trips, the tests fix the limits: string lengths, the end of the data, a
 * full buffer and use after disposal.
 */
using System.Text;
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

public class ByteArrayTests
{
    static ByteArray Reader(string hex, bool littleEndian = false) => new(Hex.Parse(hex), null) { useLittleEndian = littleEndian };

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_value_reads_back_as_written(bool littleEndian)
    {
        var buffer = new byte[256];
        using (var w = new ByteArray(null, buffer) { useLittleEndian = littleEndian })
        {
            w.WriteBoolean(true);
            w.WriteByte(200);
            w.WriteInt16(short.MinValue);
            w.WriteInt32(-123456789);
            w.WriteInt64(long.MaxValue - 5);
            w.WriteSingle(-1.5f);
            w.WriteDouble(Math.PI);
            w.WriteBytes([1, 2, 3]);
            // The text takes ten UTF-8 bytes, two characters of three bytes and four of one, after
            // a two-byte length.
            w.WriteString("地图 map");
            w.WriteString(null);
            w.WriteVector2(new Vector2(1, 2));
            w.WriteVector3(new Vector3(3, 4, 5));
            w.WriteVector4(new Vector4(6, 7, 8, 9));
            w.WriteColor(new Color(0.1f, 0.2f, 0.3f, 0.4f));
            // GetWriteBytes returns only the written part, so buffer shrinks here from 256 bytes
            // to the real length that the reader is measured against below.
            buffer = w.GetWriteBytes();
        }
        using var r = new ByteArray(buffer, null) { useLittleEndian = littleEndian };
        Assert.True(r.ReadBoolean());
        Assert.Equal(200, r.ReadByte());
        Assert.Equal(short.MinValue, r.ReadInt16());
        Assert.Equal(-123456789, r.ReadInt32());
        Assert.Equal(long.MaxValue - 5, r.ReadInt64());
        Assert.Equal(-1.5f, r.ReadSingle());
        Assert.Equal(Math.PI, r.ReadDouble());
        Assert.Equal(new byte[] { 1, 2, 3 }, r.ReadBytes(3));
        Assert.Equal("地图 map", r.ReadString());
        Assert.Null(r.ReadString());
        Assert.Equal(new Vector2(1, 2), r.ReadVector2());
        Assert.Equal(new Vector3(3, 4, 5), r.ReadVector3());
        Assert.Equal(new Vector4(6, 7, 8, 9), r.ReadVector4());
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.4f), r.ReadColor());
        // Ending exactly at the length shows that each read consumed as many bytes as its write
        // produced.
        Assert.Equal(buffer.Length, r.ReadPosition);
        Assert.Equal(buffer.Length, r.ReadLength);
    }

    /// <summary>
    /// The length is a signed 16-bit number, here 0, -1 and -32768. None of them is followed by
    /// text, so the position stops at 2 and the bytes after it are left for the next read.
    /// </summary>
    [Theory]
    [InlineData("00 00 61", 2)]
    [InlineData("FF FF 61 62", 2)]
    [InlineData("80 00 61 62", 2)]
    public void A_length_below_one_reads_as_absent_and_consumes_only_the_length(string hex, long position)
    {
        using var r = Reader(hex);
        Assert.Null(r.ReadString());
        Assert.Equal(position, r.ReadPosition);
    }

    [Fact]
    public void Any_non_zero_byte_reads_as_true()
    {
        using var r = Reader("00 01 7F FF");
        // Array elements are evaluated from left to right, so the four reads take the four bytes
        // in order.
        Assert.Equal(new[] { false, true, true, true }, new[] { r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean(), r.ReadBoolean() });
    }

    [Fact]
    public void A_string_of_exactly_32767_utf8_bytes_round_trips_and_a_longer_one_is_refused()
    {
        // Each é takes two bytes: 16,383 × 2 + 1 = 32,767, the largest value a signed 16-bit
        // length can hold.
        var text = new string('é', 16383) + "a";
        Assert.Equal(32767, Encoding.UTF8.GetByteCount(text));
        var buffer = new byte[40_000];
        using var w = new ByteArray(null, buffer);
        w.WriteString(text);
        using (var r = new ByteArray(w.GetWriteBytes(), null)) Assert.Equal(text, r.ReadString());

        Assert.Throws<ArgumentException>(() => w.WriteString(text + "b"));
        // The refused string leaves nothing behind, not even its two length bytes.
        Assert.Equal(2 + 32767, w.GetWriteBytes().Length);
    }

    [Fact]
    public void Reads_past_the_end()
    {
        using var r = Reader("00 03 61 62");
        // The length promises three bytes but two remain; the string is returned short, and only
        // the next read fails.
        Assert.Equal("ab", r.ReadString());
        Assert.Throws<EndOfStreamException>(() => r.ReadByte());

        using var r2 = Reader("01 02 03");
        // ReadBytes also gives what is left, whereas values of fixed size throw when they are
        // incomplete, as the two reads below show.
        Assert.Equal(new byte[] { 1, 2, 3 }, r2.ReadBytes(10));
        Assert.Throws<ArgumentOutOfRangeException>(() => r2.ReadBytes(-1));
        Assert.Throws<EndOfStreamException>(() => Reader("01 02 03").ReadInt32());
        Assert.Throws<EndOfStreamException>(() => Reader("00 00 80 3F 00").ReadVector2());
    }

    [Fact]
    public void A_full_buffer_refuses_the_write_and_keeps_what_was_written()
    {
        var buffer = new byte[6];
        using var w = new ByteArray(null, buffer);
        w.WriteInt32(7);
        // Two bytes are free and four are needed.
        Assert.ThrowsAny<Exception>(() => w.WriteInt32(8));
        // The string needs 2 + 3 bytes. Its length alone would fit, so it must be refused before
        // the length goes out; otherwise the WriteInt16 below would find no room.
        Assert.ThrowsAny<Exception>(() => w.WriteString("abc"));
        w.WriteInt16(9);
        // Six of six bytes are used, so no copy is made.
        Assert.Same(buffer, w.GetWriteBytes());
        Assert.Equal(Hex.Parse("00 00 00 07 00 09"), buffer);
    }

    [Fact]
    public void GetWriteBytes_returns_a_short_copy_or_the_buffer_itself()
    {
        var buffer = new byte[16];
        using var w = new ByteArray(null, buffer);
        w.WriteBytes([1, 2, 3, 4, 5]);
        var five = w.GetWriteBytes();
        Assert.Equal(new byte[] { 1, 2, 3, 4, 5 }, five);
        Assert.NotSame(buffer, five);
        // The property holds the array that was last returned, not a fresh copy.
        Assert.Same(five, w.writeBytes);

        // 5 + 11 = 16 fills the buffer. From then on the caller receives the writer's own array,
        // and a change to one is a change to the other.
        w.WriteBytes(new byte[11]);
        Assert.Same(buffer, w.GetWriteBytes());
    }

    [Fact]
    public void An_instance_without_a_reader_or_writer()
    {
        using var w = new ByteArray(null, new byte[4]);
        Assert.Equal(0, w.ReadPosition);
        // Without a reader the assignment is ignored silently, while an actual read throws.
        w.ReadPosition = 3;
        Assert.Equal(0, w.ReadPosition);
        Assert.Equal(0, w.ReadLength);
        Assert.Throws<InvalidOperationException>(() => w.ReadByte());

        using var r = Reader("01");
        Assert.Throws<InvalidOperationException>(() => r.WriteByte(1));
        Assert.Throws<InvalidOperationException>(() => r.GetWriteBytes());
    }

    [Fact]
    public void Streams_are_wrapped_and_closed_once()
    {
        var path = Path.GetTempFileName();
        try
        {
            var file = new FileStream(path, FileMode.Create);
            var w = new ByteArray(null, file) { useLittleEndian = true };
            w.WriteInt32(0x01020304);
            // Disposing the ByteArray closes the stream it was given, so the caller hands over
            // ownership. The second call must do nothing.
            w.Dispose();
            w.Dispose();
            Assert.False(file.CanWrite);
            Assert.Equal(Hex.Parse("04 03 02 01"), File.ReadAllBytes(path));

            var r = new ByteArray(File.OpenRead(path), null);
            r.ReadPosition = 2;
            // The file holds 04 03 02 01. From offset 2 the default big-endian order reads 02 01
            // as 0x0201.
            Assert.Equal(0x0201, r.ReadInt16());
            r.Dispose();
            // A disposed reader fails in the same way as an instance that never had one.
            Assert.Throws<InvalidOperationException>(() => r.ReadByte());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
