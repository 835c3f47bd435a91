/*
 * Compares produced bytes with expected hex text, so a change of format shows up even when reading
 * and writing still agree with each other. Each case carries a function instead of finished bytes.
 * It runs inside the test, after the CacheFolder has set the paths, which the version file case
 * needs. The last test reads a catalogue back and checks where a record's tag lies.
 */
using Engine;
using Host.Resources;

namespace Host.Tests.Resources;

/// <summary>The stored forms the server, the cache and the scripts agree on, byte for byte.</summary>
public sealed class ByteExactTests : IDisposable
{
    readonly CacheFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Returns a function that writes into a new 64-byte buffer on each call and yields only the
    /// written part.
    /// </summary>
    static Func<byte[]> Written(bool littleEndian, Action<ByteArray> write) => () =>
    {
        using var bytes = new ByteArray(null, new byte[64]) { useLittleEndian = littleEndian };
        write(bytes);
        return bytes.GetWriteBytes();
    };

    /// <summary>
    /// Builds a catalogue from records keyed by url. After a leading 2 and the record count, four
    /// little-endian bytes each, a record holds the url and the hash, both with a two-byte length,
    /// then a four-byte size, the tag byte and the number of dependencies. For a.ab that gives 04
    /// 00 and four letters, 01 00 68, 05 00 00 00, 02, 00. Dependencies follow as urls in the same
    /// length-and-text form.
    /// </summary>
    static Func<byte[]> Catalogue(params ResInfo[] records) => () =>
    {
        var dictionary = records.ToDictionary(r => r.url);
        var bytes = AssetCaching.WriteMD5ConfigFile(dictionary, out var error);
        Assert.Null(error);
        return bytes!;
    };

    /// <summary>
    /// The endian setting turns integers and string lengths around, but floating-point values stay
    /// little-endian: 1f is 00 00 80 3F under both. An empty and an absent string are stored alike,
    /// so the difference is lost on reading. The version file is text, a UTF-8 byte order mark and
    /// then the digits 5 and 7. The LZMA header has five property bytes followed by the unpacked
    /// size, 1, as eight big-endian bytes.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Cases => new()
    {
        { "Int32 1, big-endian", Written(false, b => b.WriteInt32(1)), "00 00 00 01" },
        { "Int32 1, little-endian", Written(true, b => b.WriteInt32(1)), "01 00 00 00" },
        { "Int16 -2, big-endian", Written(false, b => b.WriteInt16(-2)), "FF FE" },
        { "Int64 258, big-endian", Written(false, b => b.WriteInt64(258)), "00 00 00 00 00 00 01 02" },
        { "Int64 258, little-endian", Written(true, b => b.WriteInt64(258)), "02 01 00 00 00 00 00 00" },
        { "Single 1, big-endian setting", Written(false, b => b.WriteSingle(1f)), "00 00 80 3F" },
        { "Single 1, little-endian setting", Written(true, b => b.WriteSingle(1f)), "00 00 80 3F" },
        { "Double 1", Written(false, b => b.WriteDouble(1)), "00 00 00 00 00 00 F0 3F" },
        { "Vector2 (1, -2)", Written(false, b => b.WriteVector2(new Vector2(1, -2))), "00 00 80 3F 00 00 00 C0" },
        { "Color (0, 1, 0, 1)", Written(false, b => b.WriteColor(new Color(0, 1, 0, 1))), "00 00 00 00 00 00 80 3F 00 00 00 00 00 00 80 3F" },
        { "Booleans", Written(false, b => { b.WriteBoolean(true); b.WriteBoolean(false); }), "01 00" },
        { "String abc, default order", Written(false, b => b.WriteString("abc")), "00 03 61 62 63" },
        { "String abc, little-endian", Written(true, b => b.WriteString("abc")), "03 00 61 62 63" },
        { "String é counts UTF-8 bytes", Written(false, b => b.WriteString("é")), "00 02 C3 A9" },
        { "Empty string", Written(false, b => b.WriteString("")), "00 00" },
        { "Absent string", Written(false, b => b.WriteString(null)), "00 00" },
        { "Empty catalogue", Catalogue(), "02 00 00 00 00 00 00 00" },
        {
            "Catalogue with a.ab, hash h, size 5, raw",
            Catalogue(new ResInfo("a.ab", "h", 5, null, 0, 2)),
            "02 00 00 00 01 00 00 00" + " 04 00 61 2E 61 62 01 00 68 05 00 00 00 02 00"
        },
        {
            "Catalogue record with a dependency, downloaded",
            Catalogue(new ResInfo("b.ab", "h", 1, ["a.ab"], 0, 1)),
            "02 00 00 00 01 00 00 00" + " 04 00 62 2E 61 62 01 00 68 01 00 00 00 01 01 04 00 61 2E 61 62"
        },
        {
            "Version file 57",
            () => { AssetCaching.SetVersion(57); return File.ReadAllBytes(AssetCaching.persistentDataPath + "/version.txt"); },
            "EF BB BF 35 37"
        },
        { "LZMA container header of one byte", () => Lzma.Encode([0x78])[..13], "5D 00 00 80 00 00 00 00 00 00 00 00 01" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Encodes_exactly(string name, Func<byte[]> produce, string expected)
    {
        // The message is built even when the check passes, so produce runs twice per case and has
        // to give the same bytes each time.
        Assert.True(Hex.Show(produce()) == expected, $"{name}: {Hex.Show(produce())}, expected {expected}");
    }

    [Fact]
    public void The_record_tag_position_is_the_offset_of_its_tag_byte()
    {
        var bytes = Catalogue(new ResInfo("a.ab", "h", 5, null, 0, 2))();
        var info = AssetCaching.ReadABConfigData(bytes, null)!["a.ab"];
        // Eight bytes of header, then 2 + 4 for the url, 2 + 1 for the hash and 4 for the size put
        // the tag at offset 21.
        Assert.Equal(8 + 13, info.tagPos);
        Assert.Equal(2, bytes[info.tagPos]);
        // Tag 2 reads as raw and not downloaded.
        Assert.True(info.raw);
        Assert.False(info.downloaded);
        // The record was written with null dependencies but comes back with an empty list.
        Assert.Empty(info.dependencies!);
    }
}
