/*
 * Feeds the picture decoder data whose headers promise more than the bytes can back, and checks
 * that it refuses. Most cases take a good picture from Pictures and patch a length or size at a
 * known offset, or cut the file short. Each refused case runs through LoadImage, which returns
 * false, and through Decode, which throws the reason; a bundle holding such a picture must still
 * open. The last test guards the opposite edge: a genuine picture with extreme compression must
 * not be taken for a false claim.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Engine.Tests.Assets;

/// <summary>A picture's header may not make the decoder take more memory than the picture's bytes can hold.</summary>
public class PictureLimitsTests
{
    /// <summary>
    /// Works on a clone, so the caller's array stays as it was and the change can simply write in
    /// place.
    /// </summary>
    static byte[] Changed(byte[] picture, Action<byte[]> change)
    {
        var copy = (byte[])picture.Clone();
        change(copy);
        return copy;
    }

    /// <summary>The first IDAT chunk's length field is at byte 33: 8 of signature, 25 of IHDR.</summary>
    static byte[] PngWithDataLength(uint length) =>
        Changed(Pictures.Quad(), p => BinaryPrimitives.WriteUInt32BigEndian(p.AsSpan(33), length));

    /// <summary>
    /// Width sits at byte 16, after 8 bytes of signature, 4 of chunk length and 4 of chunk type,
    /// and height follows at 20. The IHDR checksum still belongs to the old size.
    /// </summary>
    static byte[] PngOfSize(int width, int height) =>
        Changed(Pictures.Quad(), p =>
        {
            BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(16), width);
            BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(20), height);
        });

    /// <summary>The frame header of the test JPEG: FF C0, length, precision, then height and width.</summary>
    static byte[] JpegOfSize(int width, int height)
    {
        var jpeg = Pictures.Jpeg();
        int sof = jpeg.AsSpan().IndexOf((ReadOnlySpan<byte>)[0xFF, 0xC0]);
        return Changed(jpeg, j =>
        {
            // Both fields are 16 bits wide, so 65535 is the largest size that survives the cast.
            BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(sof + 5), (ushort)height);
            BinaryPrimitives.WriteUInt16BigEndian(j.AsSpan(sof + 7), (ushort)width);
        });
    }

    /// <summary>
    /// The last item is a piece of the message from Decode. The cut at 40 leaves 7 of the 8 bytes
    /// that hold the IDAT chunk's length and type. Setting j[4] turns the first segment's length
    /// from 0x0010 into 0xFF10, which is 65296 bytes. The 4 GB length must be reported unsigned,
    /// not as -1.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "PNG data chunk of 900 MB", PngWithDataLength(900_000_000), "claims 900000000 bytes" },
        { "PNG data chunk of 4 GB", PngWithDataLength(uint.MaxValue), "claims 4294967295 bytes" },
        { "PNG of 60000x60000 from a few bytes", PngOfSize(60000, 60000), "a 60000x60000 PNG cannot come from" },
        { "PNG cut inside a chunk header", Pictures.Quad()[..40], "ends inside a chunk header" },
        { "JPEG of 65535x65535 from 700 bytes", JpegOfSize(65535, 65535), "a 65535x65535 JPEG cannot come from" },
        { "JPEG segment longer than the data", Changed(Pictures.Jpeg(), j => j[4] = 0xFF), "remain" },
        { "GIF", "GIF89a\u0001\u0000\u0001\u0000"u8.ToArray(), "not a PNG or JPEG" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_header_the_data_cannot_back_is_refused_before_decoding(string name, byte[] picture, string reason)
    {
        var texture = new Texture2D(1, 1);
        Assert.False(texture.LoadImage(picture), name);
        var e = Assert.Throws<InvalidDataException>(() => Texture2D.Decode(new MemoryStream(picture)));
        Assert.Contains(reason, e.Message);
    }

    [Fact]
    public void A_damaged_picture_in_a_75_byte_bundle_is_left_out_of_the_loaded_objects()
    {
        // The cut at 45 keeps 33 bytes of signature and IHDR, 8 of chunk header and 4 of data,
        // against 900000000 claimed.
        var bundle = AssetBundle.LoadFromMemory(new AssetBundleWriter()
            .Add("p.png", AssetKind.Texture, PngWithDataLength(900_000_000)[..45]).ToArray())!;
        try
        {
            Assert.Empty(bundle.LoadAllAssets());
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    [Fact]
    public void Pictures_that_compress_as_far_as_deflate_goes_still_decode()
    {
        const int side = 2048;
        using var raw = new MemoryStream();
        // One filter byte and 4 bytes a pixel, all zero. The 2048 rows of 8193 bytes make 16779264
        // bytes, which deflate shrinks close to its limit of about 1032 to 1.
        var row = new byte[1 + side * 4];
        for (int y = 0; y < side; y++) raw.Write(row);
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true)) raw.WriteTo(z);
        var png = Changed(Pictures.Png(1, 1, [Pictures.Red]), p =>
        {
            BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(16), side);
            BinaryPrimitives.WriteInt32BigEndian(p.AsSpan(20), side);
        });
        // The header's checksum is not checked by the decoder; the data chunk is replaced whole.
        png = [.. png[..33], .. Chunk("IDAT", compressed.ToArray()), .. Chunk("IEND", [])];
        var texture = Texture2D.Decode(new MemoryStream(png));
        Assert.Equal((side, side), (texture.width, texture.height));
    }

    static byte[] Chunk(string type, byte[] data)
    {
        // The 12 extra bytes are length, type and checksum, 4 each. The checksum stays zero, so
        // these chunks suit only a reader that does not verify it.
        var chunk = new byte[12 + data.Length];
        BinaryPrimitives.WriteInt32BigEndian(chunk, data.Length);
        for (int i = 0; i < 4; i++) chunk[4 + i] = (byte)type[i];
        data.CopyTo(chunk, 8);
        return chunk;
    }
}
