/*
 * Checks the meshes that images build for sliced, filled, plain and raw drawing, and the rules for
 * creating and packing sprites. The mesh tests set properties on an image under a shared canvas,
 * step the runner so that the mesh is rebuilt, then read vertices or total area through the Ui
 * helpers. A property changed later needs another step before the mesh is read again. The atlas
 * and sprite-bounds tests work on textures directly and need no frame.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ImageTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();

    Image MakeImage(float w, float h, Sprite? sprite = null)
    {
        var image = Ui.Add<Image>(canvas, "image", 0, 0, w, h);
        image.sprite = sprite;
        return image;
    }

    /// <summary>
    /// Places the sprite in the upper right quarter of a texture twice its size, so its coordinates
    /// run 0.5..1 on both axes. A mesh that wrongly used the whole texture would then show up as
    /// 0..1.
    /// </summary>
    static Sprite Sprite(int w, int h, Vector4 border = default) =>
        Engine.UI.Sprite.Create(Ui.Texture(w * 2, h * 2), new Rect(w, h, w, h), new Vector2(0.5f, 0.5f), 100f, border);

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        var image = MakeImage(100, 50, Sprite(30, 30, new Vector4(10, 5, 10, 5)));
        image.type = Image.Type.Sliced;
        runner.Step();

        var v = Ui.Mesh(image);
        // Nine slices with four vertices apiece, not shared between neighbours, make 36.
        Assert.Equal(36, v.Length);
        // Distinct compares floats exactly, so neighbouring slices must agree on their common
        // edges to the last bit or extra values would appear here.
        Assert.Equal(new[] { 0f, 10f, 90f, 100f }, v.Select(p => p.position.x).Distinct().OrderBy(x => x));
        Assert.Equal(new[] { 0f, 5f, 45f, 50f }, v.Select(p => p.position.y).Distinct().OrderBy(y => y));
        // Texture coordinates: the sprite sits at 30..60 of a 60-pixel texture, its borders 10 and 5 pixels in.
        Assert.Equal(new[] { 0.5f, 40f / 60, 50f / 60, 1f }, v.Select(p => p.uv0.x).Distinct().OrderBy(u => u), new FloatEq());
        // Vertically the sprite covers 30..60 of 60 pixels, so borders of 5 put the inner edges at
        // 35 and 55.
        Assert.Equal(new[] { 0.5f, 35f / 60, 55f / 60, 1f }, v.Select(p => p.uv0.y).Distinct().OrderBy(u => u), new FloatEq());
        Assert.Equal(5000f, Ui.Area(image), 2);

        // Dropping the centre leaves eight slices, or 32 vertices, and removes the 80 by 40
        // middle: 5000 - 3200 = 1800.
        image.fillCenter = false;
        runner.Step();
        Assert.Equal(32, Ui.Mesh(image).Length);
        Assert.Equal(5000f - 80f * 40f, Ui.Area(image), 2);
    }

    [Fact]
    public void Borders_wider_than_the_image_shrink_in_proportion()
    {
        // The left and right borders of 10 and 5 need 15 units but have 10, so both scale by 10/15
        // to 6.667 and 3.333. The middle shrinks to nothing, which is why three edges remain
        // instead of four.
        var image = MakeImage(10, 50, Sprite(30, 30, new Vector4(10, 0, 5, 0)));
        image.type = Image.Type.Sliced;
        runner.Step();
        // Rounding before Distinct merges the two inner edges, which meet at 6.667 but may differ
        // in their last bits.
        var xs = Ui.Mesh(image).Select(p => MathF.Round(p.position.x, 3)).Distinct().OrderBy(x => x).ToArray();
        Assert.Equal(new[] { 0f, 6.667f, 10f }, xs);
    }

    /// <summary>
    /// Origin 0 fills from the left or bottom and origin 1 from the right or top. For example, a
    /// horizontal fill of 0.25 from origin 1 covers x 75..100 of 100, and its texture coordinates
    /// run from 0.5 + 0.5 * 0.75 = 0.875 to 1.
    /// </summary>
    [Theory]
    [InlineData(Image.FillMethod.Horizontal, 0, 0.25f, 0f, 25f, 0f, 40f)]
    [InlineData(Image.FillMethod.Horizontal, 1, 0.25f, 75f, 100f, 0f, 40f)]
    [InlineData(Image.FillMethod.Vertical, 0, 0.5f, 0f, 100f, 0f, 20f)]
    [InlineData(Image.FillMethod.Vertical, 1, 0.5f, 0f, 100f, 20f, 40f)]
    public void Linear_fills_cut_the_quad_and_its_texture_from_the_origin(Image.FillMethod method, int origin, float amount, float x0, float x1, float y0, float y1)
    {
        var image = MakeImage(100, 40, Sprite(10, 10));
        image.type = Image.Type.Filled;
        image.fillMethod = method;
        image.fillOrigin = origin;
        image.fillAmount = amount;
        runner.Step();

        var v = Ui.Mesh(image);
        Assert.Equal(4, v.Length);
        Assert.Equal(x0, v.Min(p => p.position.x), 3);
        Assert.Equal(x1, v.Max(p => p.position.x), 3);
        Assert.Equal(y0, v.Min(p => p.position.y), 3);
        Assert.Equal(y1, v.Max(p => p.position.y), 3);
        // The sprite's texture coordinates run 0.5..1; the fill keeps the matching part.
        Assert.Equal(0.5f + 0.5f * x0 / 100f, v.Min(p => p.uv0.x), 4);
        Assert.Equal(0.5f + 0.5f * x1 / 100f, v.Max(p => p.uv0.x), 4);
    }

    /// <summary>
    /// At multiples of an eighth, area and angle agree, because 45-degree steps cut a square into
    /// eight equal triangles. Between them they differ: for 0.6 the 36-degree wedge has area 40 *
    /// 40 * tan(36°) / 2, about 581, which adds 0.0908 to the half already covered.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.125f, 0.125f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(0.375f, 0.375f)]
    // 216 degrees from the bottom: half the square and a 36-degree wedge from the top edge's middle.
    [InlineData(0.6f, 0.59081f)]
    [InlineData(1f, 1f)]
    public void A_radial_fill_covers_its_share_of_a_square(float amount, float share)
    {
        var image = MakeImage(80, 80);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillAmount = amount;
        runner.Step();
        Assert.Equal(6400f * share, Ui.Area(image), 1);
        // Guards against triangles that have the right area but reach past the square's left or
        // right side.
        Assert.All(Ui.Mesh(image), p => Assert.InRange(p.position.x, 0f, 80f));
    }

    [Fact]
    public void A_radial_fill_starts_at_its_origin_and_turns_the_chosen_way()
    {
        var image = MakeImage(80, 80);
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Radial360;
        image.fillOrigin = (int)Image.Origin360.Top;
        image.fillAmount = 0.25f;
        image.fillClockwise = true;
        runner.Step();
        // A quarter turn clockwise from the top covers the upper right quarter.
        Assert.All(Ui.Mesh(image), p => Assert.True(p.position.x >= 40f - 1e-3f && p.position.y >= 40f - 1e-3f, $"{p.position}"));

        image.fillClockwise = false;
        runner.Step();
        Assert.All(Ui.Mesh(image), p => Assert.True(p.position.x <= 40f + 1e-3f && p.position.y >= 40f - 1e-3f, $"{p.position}"));
    }

    [Fact]
    public void Without_a_sprite_the_image_is_a_plain_coloured_rectangle()
    {
        var image = MakeImage(30, 20);
        image.color = new Color(1, 0, 0, 1);
        runner.Step();
        var v = Ui.Mesh(image);
        Assert.Equal(4, v.Length);
        Assert.All(v, p => Assert.Equal(new Color32(255, 0, 0, 255), p.color));
        Assert.Null(image.mainTexture);
    }

    [Fact]
    public void A_raw_image_maps_its_uv_rectangle()
    {
        var raw = Ui.Add<TextureImage>(canvas, "raw", 0, 0, 64, 32);
        raw.texture = Ui.Texture(16, 16);
        // The rectangle is given as position and size, so x runs 0.25..0.75 and y runs 0.5..0.75.
        raw.uvRect = new Rect(0.25f, 0.5f, 0.5f, 0.25f);
        runner.Step();
        var v = Ui.Mesh(raw);
        Assert.Equal(0.25f, v.Min(p => p.uv0.x));
        Assert.Equal(0.75f, v.Max(p => p.uv0.x));
        Assert.Equal(0.5f, v.Min(p => p.uv0.y));
        Assert.Equal(0.75f, v.Max(p => p.uv0.y));
        Assert.Same(raw.texture, raw.mainTexture);
    }

    [Fact]
    public void Sprites_packed_into_an_atlas_share_one_texture_and_keep_their_pixels()
    {
        // Different sizes and solid colours make a swapped or cut-off copy show up as a wrong
        // pixel or an overlap.
        var red = new Texture2D(8, 4);
        var blue = new Texture2D(3, 6);
        for (int y = 0; y < 4; y++) for (int x = 0; x < 8; x++) red.SetPixel(x, y, Color.red);
        for (int y = 0; y < 6; y++) for (int x = 0; x < 3; x++) blue.SetPixel(x, y, Color.blue);
        var a = Engine.UI.Sprite.Create(red, new Rect(0, 0, 8, 4), new Vector2(0.5f, 0.5f), 100, new Vector4(1, 1, 1, 1));
        a.name = "red";
        var b = Engine.UI.Sprite.Create(blue, new Rect(0, 0, 3, 6), Vector2.zero);
        b.name = "blue";

        var atlas = SpriteAtlas.Pack("ui", new[] { a, b });
        var packedRed = atlas.GetSprite("red")!;
        var packedBlue = atlas.GetSprite("blue")!;
        Assert.Same(packedRed.texture, packedBlue.texture);
        Assert.Equal(new Vector4(1, 1, 1, 1), packedRed.border);
        Assert.False(packedRed.rect.Overlaps(packedBlue.rect));
        // Offset (7, 3) is the last pixel of the 8 by 4 sprite, and (0, 5) below is in the top row
        // of the 3 by 6 one, so the copy must reach those far edges.
        Assert.Equal(Color.red, packedRed.texture.GetPixel((int)packedRed.rect.x + 7, (int)packedRed.rect.y + 3));
        Assert.Equal(Color.blue, packedBlue.texture.GetPixel((int)packedBlue.rect.x, (int)packedBlue.rect.y + 5));
        Assert.Null(atlas.GetSprite("green"));
    }

    [Fact]
    public void A_sprite_must_lie_inside_its_texture()
    {
        var t = Ui.Texture(10, 10);
        // Starting at x 5 with width 10, the rectangle ends at 15 in a texture 10 wide.
        Assert.Throws<ArgumentException>(() => Engine.UI.Sprite.Create(t, new Rect(5, 5, 10, 2), Vector2.zero));
        // Here the rectangle fits exactly, but the left and right borders add up to 12 and exceed
        // its width of 10.
        Assert.Throws<ArgumentException>(() => Engine.UI.Sprite.Create(t, new Rect(0, 0, 10, 10), Vector2.zero, 100, new Vector4(6, 0, 6, 0)));
    }

    /// <summary>
    /// Compares computed texture coordinates within 1e-4. Values that count as equal must share a
    /// hash code, which a tolerance cannot guarantee from the value itself, so the hash is
    /// constant.
    /// </summary>
    sealed class FloatEq : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        public int GetHashCode(float f) => 0;
    }
}
