/*
 * Pins down how textures, text assets and templates behave from loading to destruction. The
 * texture tests compare pixels against the known pictures and colours in Pictures, bearing in mind
 * that a texture counts rows from the bottom while a picture file stores them from the top. They
 * read imageVersion to see whether new pixels were applied. Destruction is tested in two forms:
 * Destroy waits for the runner's next step, while DestroyAtOnce takes effect before the next call.
 */
namespace Engine.Tests.Assets;

public class TextureTests
{
    readonly HeadlessRunner runner = new();

    [Fact]
    public void LoadImage_decodes_a_png_bottom_row_first_and_applies_it()
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(Pictures.Quad()));
        Assert.Equal((2, 2), (t.width, t.height));
        // Loading applies the pixels itself, so the version has moved from 0 to 1 without a call
        // to Apply.
        Assert.Equal(1, t.imageVersion);
        Assert.Equal(new[] { Pictures.Blue, Pictures.White, Pictures.Red, Pictures.Green }, t.GetPixels32());
        Assert.Equal((Color)Pictures.Red, t.GetPixel(0, 1));
    }

    [Fact]
    public void LoadImage_decodes_a_jpeg()
    {
        var t = new Texture2D(1, 1);
        Assert.True(t.LoadImage(Pictures.Jpeg()));
        Assert.Equal((8, 16), (t.width, t.height));
        // With 16 rows, y = 2 is row 13 of the file, in the blue half, and y = 13 is row 2, in the
        // red half. JPEG is lossy, so the colours are held to limits, not exact values.
        var bottom = (Color32)t.GetPixel(3, 2);
        var top = (Color32)t.GetPixel(3, 13);
        Assert.True(bottom.b > 240 && bottom.r < 15, $"bottom {bottom}");
        Assert.True(top.r > 240 && top.b < 15, $"top {top}");
    }

    /// <summary>
    /// No bytes at all, a PNG signature with 2 bytes after it, and 8 bytes that match no format. A
    /// failed load must leave size, pixels and version untouched.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5, 6, 7, 8 })]
    public void LoadImage_of_bytes_that_are_no_picture_returns_false_and_keeps_the_texture(byte[] data)
    {
        var t = new Texture2D(3, 1);
        t.SetPixel(1, 0, Color.red);
        Assert.False(t.LoadImage(data));
        Assert.Equal((3, 1), (t.width, t.height));
        Assert.Equal((Color)Pictures.Red, t.GetPixel(1, 0));
        Assert.Equal(0, t.imageVersion);
    }

    [Fact]
    public void A_truncated_png_does_not_decode()
    {
        var png = Pictures.Png(16, 16, Enumerable.Repeat(Pictures.Green, 256).ToArray());
        var t = new Texture2D(1, 1);
        Assert.False(t.LoadImage(png[..(png.Length / 2)]));
    }

    [Fact]
    public void Pixels_are_set_and_read_and_Apply_counts_versions()
    {
        var t = new Texture2D(2, 2);
        Assert.All(t.GetPixels32(), c => Assert.Equal(new Color32(0, 0, 0, 0), c));
        t.SetPixels32([Pictures.Red, Pictures.Green, Pictures.Blue, Pictures.White]);
        t.SetPixel(1, 1, Color.black);
        // A write outside the texture is ignored: if x were clamped to 1, the green pixel would
        // turn black.
        t.SetPixel(5, 0, Color.black);
        var copy = t.GetPixels32();
        // GetPixels32 hands out a copy, so this change must not show in the texture.
        copy[0] = Pictures.White;
        Assert.Equal(new[] { Pictures.Red, Pictures.Green, Pictures.Blue, new Color32(0, 0, 0, 255) }, t.GetPixels32());
        // Reading outside clamps, unlike writing: (9, -3) becomes (1, 0), which is green. Wrapping
        // would land on the black pixel at (1, 1).
        Assert.Equal((Color)Pictures.Green, t.GetPixel(9, -3));
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[3]));

        // Each Apply counts, even when no pixel changed in between.
        t.Apply();
        t.Apply();
        Assert.Equal(2, t.imageVersion);
        t.Resize(4, 1);
        Assert.Equal((4, 1), (t.width, t.height));
        Assert.Equal(4, t.GetPixels32().Length);
    }

    [Fact]
    public void Destroying_a_texture_marks_it_destroyed_and_frees_its_pixels()
    {
        var t = new Texture2D(64, 64) { name = "t", filterMode = FilterMode.Point, wrapMode = TextureWrapMode.Clamp };
        EngineObject.Destroy(t);
        // Destroy only marks the texture for removal, so it is still alive until the runner steps.
        Assert.True(EngineObject.IsAlive(t));
        runner.Step();
        Assert.True(t.isDestroyed);
        Assert.Empty(t.GetPixels32());
    }

    [Fact]
    public void A_text_asset_gives_its_bytes_and_text_without_byte_order_mark()
    {
        var a = new TextAsset([0xEF, 0xBB, 0xBF, .. "表 1"u8]);
        Assert.Equal("表 1", a.text);
        // bytes keeps the mark that text drops: 3 for the mark, 3 for the first character, 1 for
        // the space and 1 for the digit.
        Assert.Equal(8, a.bytes.Length);
        Assert.Equal("x", new TextAsset("x").text);
    }

    [Fact]
    public void A_template_makes_an_empty_node_named_like_it_under_the_parent()
    {
        var parent = new SceneNode("parent").transform;
        var template = new ObjectTemplate("LoadingView", "{}");
        var go = template.Instantiate(parent);
        Assert.Equal("LoadingView", go.name);
        Assert.Same(parent, go.transform.parent);
        Assert.Null(template.Instantiate().transform.parent);
        EngineObject.DestroyAtOnce(template);
        Assert.Throws<InvalidOperationException>(() => template.Instantiate(parent));
    }
}
