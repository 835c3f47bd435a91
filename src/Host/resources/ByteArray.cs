using System.Buffers.Binary;
using System.Text;
using Engine;

namespace Host.Resources;

/// <summary>The reader and writer of every binary format. Integers and string lengths follow
/// <see cref="useLittleEndian"/> (big-endian by default); floating-point values are always little-endian.
/// Failures are thrown to the caller.</summary>
public sealed class ByteArray : IDisposable
{
    /// <summary>A string's length prefix is an Int16.</summary>
    public const int MaxStringBytes = short.MaxValue;

    public readonly bool IsLittleEndian = BitConverter.IsLittleEndian;
    public bool useLittleEndian;
    internal BinaryReader? reader;
    internal BinaryWriter? writer;
    internal Stream? readStream;
    internal Stream? writeStream;
    internal byte[]? writeBytes;
    // The array a reader over bytes reads, for texts that are only looked at, not made into strings.
    byte[]? readArray;

    /// <summary>Reads from <paramref name="readBytes"/> and writes into <paramref name="writeBytes"/>, whose
    /// capacity never grows; either may be absent.</summary>
    public ByteArray(byte[]? readBytes, byte[]? writeBytes)
    {
        if (readBytes != null)
        {
            readArray = readBytes;
            OpenRead(new MemoryStream(readBytes, writable: false));
        }
        if (writeBytes != null)
        {
            this.writeBytes = writeBytes;
            OpenWrite(new MemoryStream(writeBytes, 0, writeBytes.Length, writable: true, publiclyVisible: true));
        }
    }

    /// <summary>Wraps existing streams, an open file for instance; either may be absent.</summary>
    public ByteArray(Stream? readStream, Stream? writeStream)
    {
        if (readStream != null) OpenRead(readStream);
        if (writeStream != null) OpenWrite(writeStream);
    }

    void OpenRead(Stream stream)
    {
        readStream = stream;
        reader = new BinaryReader(stream, Encoding.UTF8);
    }

    void OpenWrite(Stream stream)
    {
        writeStream = stream;
        writer = new BinaryWriter(stream, Encoding.UTF8);
    }

    BinaryReader Reader => reader ?? throw new InvalidOperationException("ByteArray has nothing to read");
    BinaryWriter Writer => writer ?? throw new InvalidOperationException("ByteArray has nowhere to write");

    /// <summary>The underlying reader and writer are little-endian, so big-endian data needs a swap.</summary>
    bool Swap => !useLittleEndian;

    public long ReadLength => reader != null ? readStream!.Length : 0;

    public long ReadPosition
    {
        get => reader != null ? readStream!.Position : 0;
        set
        {
            if (reader != null) readStream!.Position = value;
        }
    }

    /// <summary>The bytes written so far; becomes <see cref="writeBytes"/>.</summary>
    public byte[] GetWriteBytes()
    {
        var w = Writer;
        if (writeStream is not MemoryStream memory || writeBytes == null)
            throw new InvalidOperationException("ByteArray writes into a stream, not into a buffer");
        w.Flush();
        var buffer = memory.GetBuffer();
        int written = (int)memory.Position;
        writeBytes = written == buffer.Length ? buffer : buffer[..written];
        return writeBytes;
    }

    public bool ReadBoolean() => Reader.ReadByte() != 0;
    public byte ReadByte() => Reader.ReadByte();

    public short ReadInt16()
    {
        short v = Reader.ReadInt16();
        return Swap ? BinaryPrimitives.ReverseEndianness(v) : v;
    }

    public int ReadInt32()
    {
        int v = Reader.ReadInt32();
        return Swap ? BinaryPrimitives.ReverseEndianness(v) : v;
    }

    public long ReadInt64()
    {
        long v = Reader.ReadInt64();
        return Swap ? BinaryPrimitives.ReverseEndianness(v) : v;
    }

    public float ReadSingle() => Reader.ReadSingle();
    public double ReadDouble() => Reader.ReadDouble();

    /// <summary>Up to <paramref name="count"/> bytes: fewer when the data ends first. The count may come from the
    /// data itself, so no more is allocated than the stream still holds.</summary>
    public byte[] ReadBytes(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var r = Reader;
        var stream = readStream!;
        if (stream.CanSeek) return r.ReadBytes((int)Math.Min(count, Math.Max(0, stream.Length - stream.Position)));
        using var collected = new MemoryStream();
        var chunk = new byte[Math.Min(count, 1 << 16)];
        int n;
        while (collected.Length < count && (n = r.Read(chunk, 0, (int)Math.Min(chunk.Length, count - collected.Length))) > 0)
            collected.Write(chunk, 0, n);
        return collected.ToArray();
    }

    /// <summary>The text, or absent for a length below 1 (the empty string reads back as absent too).</summary>
    public string? ReadString()
    {
        int length = ReadInt16();
        if (length < 1) return null;
        var r = Reader;
        Span<byte> bytes = length <= 256 ? stackalloc byte[length] : new byte[length];
        int got = 0;
        while (got < length)
        {
            int n = r.Read(bytes[got..]);
            if (n == 0) break;
            got += n;
        }
        return Encoding.UTF8.GetString(bytes[..got]);
    }

    /// <summary>The UTF-8 bytes of the next string, which must be whole, without making a string of them; empty for
    /// an absent one. Only for an instance that reads bytes.</summary>
    internal ReadOnlySpan<byte> ReadStringBytes()
    {
        var array = readArray ?? throw new InvalidOperationException("ByteArray reads a stream, not bytes");
        var stream = readStream!;
        int at = (int)stream.Position;
        if (array.Length - at < 2) throw new EndOfStreamException($"the string at {at} has no length");
        short length = useLittleEndian ? BinaryPrimitives.ReadInt16LittleEndian(array.AsSpan(at)) : BinaryPrimitives.ReadInt16BigEndian(array.AsSpan(at));
        if (length < 1)
        {
            stream.Position = at + 2;
            return default;
        }
        int left = array.Length - at - 2;
        if (length > left) throw new EndOfStreamException($"the string at {at} needs {length} bytes, {left} are left");
        stream.Position = at + 2 + length;
        return array.AsSpan(at + 2, length);
    }

    public Vector2 ReadVector2() => new(ReadSingle(), ReadSingle());
    public Vector3 ReadVector3() => new(ReadSingle(), ReadSingle(), ReadSingle());
    public Vector4 ReadVector4() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());
    public Color ReadColor() => new(ReadSingle(), ReadSingle(), ReadSingle(), ReadSingle());

    public void WriteBoolean(bool value) => Writer.Write((byte)(value ? 1 : 0));
    public void WriteByte(byte value) => Writer.Write(value);
    public void WriteInt16(short value) => Writer.Write(Swap ? BinaryPrimitives.ReverseEndianness(value) : value);
    public void WriteInt32(int value) => Writer.Write(Swap ? BinaryPrimitives.ReverseEndianness(value) : value);
    public void WriteInt64(long value) => Writer.Write(Swap ? BinaryPrimitives.ReverseEndianness(value) : value);
    public void WriteSingle(float value) => Writer.Write(value);
    public void WriteDouble(double value) => Writer.Write(value);
    public void WriteBytes(byte[] value) => Writer.Write(value);

    /// <summary>Absent and empty texts both write the length 0. A text longer than <see cref="MaxStringBytes"/>
    /// bytes of UTF-8 cannot be represented and is refused before anything is written.</summary>
    public void WriteString(string? value)
    {
        var w = Writer;
        int length = string.IsNullOrEmpty(value) ? 0 : Encoding.UTF8.GetByteCount(value);
        if (length > MaxStringBytes)
            throw new ArgumentException($"a string holds at most {MaxStringBytes} bytes of UTF-8, this one {length}", nameof(value));
        // One write for prefix and text, so a full buffer never keeps half a string.
        Span<byte> bytes = length <= 254 ? stackalloc byte[2 + length] : new byte[2 + length];
        if (useLittleEndian) BinaryPrimitives.WriteInt16LittleEndian(bytes, (short)length);
        else BinaryPrimitives.WriteInt16BigEndian(bytes, (short)length);
        if (length > 0) Encoding.UTF8.GetBytes(value, bytes[2..]);
        w.Write(bytes);
    }

    public void WriteVector2(Vector2 v) => WriteSingles(stackalloc float[] { v.x, v.y });
    public void WriteVector3(Vector3 v) => WriteSingles(stackalloc float[] { v.x, v.y, v.z });
    public void WriteVector4(Vector4 v) => WriteSingles(stackalloc float[] { v.x, v.y, v.z, v.w });
    public void WriteColor(Color c) => WriteSingles(stackalloc float[] { c.r, c.g, c.b, c.a });

    void WriteSingles(ReadOnlySpan<float> values)
    {
        Span<byte> bytes = stackalloc byte[16];
        for (int i = 0; i < values.Length; i++) BinaryPrimitives.WriteSingleLittleEndian(bytes[(i * 4)..], values[i]);
        Writer.Write(bytes[..(values.Length * 4)]);
    }

    public void Dispose()
    {
        readStream?.Dispose();
        readStream = null;
        reader?.Dispose();
        reader = null;
        writeStream?.Dispose();
        writeStream = null;
        writer?.Dispose();
        writer = null;
        writeBytes = null;
        readArray = null;
    }
}
