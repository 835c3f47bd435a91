using System.Buffers.Binary;
using System.Text;

namespace Engine;

/// <summary>The parsed index of an asset bundle over the whole file in memory.
///
/// Layout, integers little-endian, offsets counted from the start of the file:
/// <code>
///   magic          4 bytes  "GHAB"
///   format version int32    1
///   entry count    int32
///   entries        entry count times:
///     name length  uint16   bytes of the name, at least 1
///     name         UTF-8
///     kind         byte     an AssetKind value
///     offset       int32    where the entry's data starts, after the index
///     length       int32
///   data           the entries' bytes
/// </code>
/// Names are unique without regard to case and are looked up the same way.</summary>
internal sealed class AssetBundleFile
{
    internal static ReadOnlySpan<byte> Magic => "GHAB"u8;
    internal const int FormatVersion = 1;
    internal const int HeaderSize = 12;
    const int SmallestEntry = 2 + 1 + 1 + 4 + 4;

    internal readonly record struct Entry(string name, AssetKind kind, int offset, int length);

    static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    readonly Dictionary<string, int> byName;

    AssetBundleFile(byte[] data, Entry[] entries, Dictionary<string, int> byName)
    {
        this.data = data;
        this.entries = entries;
        this.byName = byName;
    }

    internal byte[] data { get; }
    internal Entry[] entries { get; }

    internal int IndexOf(string name) => byName.TryGetValue(name, out int i) ? i : -1;

    internal ReadOnlySpan<byte> Bytes(int index) => data.AsSpan(entries[index].offset, entries[index].length);

    internal MemoryStream Stream(int index) => new(data, entries[index].offset, entries[index].length, writable: false);

    /// <summary>Reads the index; throws <see cref="InvalidDataException"/> naming the first fault found.</summary>
    internal static AssetBundleFile Read(byte[] data)
    {
        if (data.Length < HeaderSize) throw new InvalidDataException($"the file is {data.Length} bytes long, shorter than a bundle header");
        var span = data.AsSpan();
        if (!span[..4].SequenceEqual(Magic)) throw new InvalidDataException("it does not start with the bundle mark \"GHAB\"");
        int version = BinaryPrimitives.ReadInt32LittleEndian(span[4..]);
        if (version != FormatVersion) throw new InvalidDataException($"format version {version} is not the supported version {FormatVersion}");
        int count = BinaryPrimitives.ReadInt32LittleEndian(span[8..]);
        if (count < 0 || count > (data.Length - HeaderSize) / SmallestEntry)
            throw new InvalidDataException($"an entry count of {count} does not fit in {data.Length} bytes");

        var entries = new Entry[count];
        var byName = new Dictionary<string, int>(count, StringComparer.OrdinalIgnoreCase);
        int pos = HeaderSize;
        for (int i = 0; i < count; i++)
        {
            if (data.Length - pos < SmallestEntry) throw new InvalidDataException($"the index ends inside entry {i}");
            int nameLength = BinaryPrimitives.ReadUInt16LittleEndian(span[pos..]);
            pos += 2;
            if (nameLength == 0) throw new InvalidDataException($"entry {i} has an empty name");
            if (data.Length - pos < nameLength + 1 + 4 + 4) throw new InvalidDataException($"the index ends inside entry {i}");
            string name;
            try { name = StrictUtf8.GetString(span.Slice(pos, nameLength)); }
            catch (DecoderFallbackException) { throw new InvalidDataException($"the name of entry {i} is not UTF-8"); }
            pos += nameLength;
            var kind = (AssetKind)span[pos++];
            int offset = BinaryPrimitives.ReadInt32LittleEndian(span[pos..]);
            int length = BinaryPrimitives.ReadInt32LittleEndian(span[(pos + 4)..]);
            pos += 8;
            if (!Enum.IsDefined(kind)) throw new InvalidDataException($"entry \"{name}\" has the unknown kind {(byte)kind}");
            if (offset < 0 || length < 0 || (long)offset + length > data.Length)
                throw new InvalidDataException($"entry \"{name}\" lies outside the file (offset {offset}, length {length}, file {data.Length})");
            if (!byName.TryAdd(name, i)) throw new InvalidDataException($"the name \"{name}\" appears twice");
            entries[i] = new Entry(name, kind, offset, length);
        }
        foreach (var e in entries)
            if (e.offset < pos && e.length > 0)
                throw new InvalidDataException($"entry \"{e.name}\" starts inside the index");
        return new AssetBundleFile(data, entries, byName);
    }
}
