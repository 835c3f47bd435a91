/*
 * Builds a small content folder with a symbol list and its pictures, then loads the finished
 * bundles back to check what a user of them would see. The constructor writes valid input, which a
 * test may overwrite through List before it calls Build; Build returns the bundle plans by name.
 * Templates find their textures through the static ObjectTemplate.assetResolver, which has to be
 * set before Instantiate and is cleared in Dispose. The last test checks PngWriter by itself,
 * since the pictures here are made with it.
 */
using Content.Build;
using Engine;
using Engine.UI;
using Host.UI;

namespace Content.Tests;

public class SymbolTableBuildTests : IDisposable
{
    readonly string root = Directory.CreateTempSubdirectory("symbols").FullName;
    readonly string content;
    readonly HeadlessRunner runner = new();

    public SymbolTableBuildTests()
    {
        content = Directory.CreateDirectory(Path.Combine(root, "game")).FullName;
        File.WriteAllText(Path.Combine(content, "content.json"), "{}");
        Picture("chat/faces/red.png", 4, 4, new Color32(255, 0, 0, 255));
        Picture("chat/faces/blue.png", 6, 3, new Color32(0, 0, 255, 255));
        // The comment and the trailing comma are deliberate parts of the input: the list reader
        // has to accept both, or every test that builds from this list fails.
        List("""
            // Matching order.
            [ { "name": "#red", "picture": "red.png" }, { "name": "#blue", "picture": "blue.png" }, ]
            """);
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise stay in place for later tests, holding on to
        // this one's texture.
        ObjectTemplate.assetResolver = null;
        Directory.Delete(root, true);
    }

    void Picture(string rel, int w, int h, Color32 colour)
    {
        var path = Path.Combine(content, rel);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, PngWriter.Encode(w, h, Enumerable.Repeat(colour, w * h).ToArray()));
    }

    void List(string json) => File.WriteAllText(Path.Combine(content, "chat/faces", SymbolTables.ListFile), json);

    Dictionary<string, BundlePlan> Build()
    {
        // The output and the signing key go beside the content folder, not into it, so they cannot
        // become input of the build.
        var output = Path.Combine(root, "out");
        using var signer = Signer.LoadOrCreate(Path.Combine(output, "keys", "catalogue.pem"));
        return new ContentBuilder(content, output, ContentManifest.Load(content), TextWriter.Null).Build(signer).ToDictionary(p => p.name);
    }

    [Fact]
    public void A_symbol_folder_becomes_a_packed_texture_and_a_table_template_that_depends_on_it()
    {
        var plans = Build();
        Assert.Equal(["chat/faces.ab", "chat/faces/atlas.ab"], plans.Keys.Order());
        Assert.Equal(["chat/faces/atlas.ab"], plans["chat/faces.ab"].dependencies);

        var atlas = AssetBundle.LoadFromMemory(plans["chat/faces/atlas.ab"].content)!.LoadAsset<Texture2D>("atlas")!;
        var template = AssetBundle.LoadFromMemory(plans["chat/faces.ab"].content)!.LoadAsset<ObjectTemplate>("faces")!;
        // Ties the picture path stored in the template to the texture loaded above; any other path
        // gives null, and the Assert.Same below would fail.
        ObjectTemplate.assetResolver = (path, _) => path == "chat/faces/atlas.png" ? atlas : null;
        var table = template.Instantiate(null).GetComponent<UITextAltas>()!;

        // The names must come in the order of the list, not sorted, since that is the order of
        // matching.
        Assert.Equal(["#red", "#blue"], table.GetMatchNames()!.Select(n => n!));
        var expected = new[] { (4, 4, new Color32(255, 0, 0, 255)), (6, 3, new Color32(0, 0, 255, 255)) };
        for (int i = 0; i < 2; i++)
        {
            var rt = table._altas[i];
            Assert.False(rt.node.activeLocal);
            Assert.Equal(Vector2.zero, rt.pivot);
            Assert.Equal(new Vector2(expected[i].Item1, expected[i].Item2), rt.sizeDelta);
            var image = rt.node.GetComponent<TextureImage>()!;
            Assert.Same(atlas, image.texture);
            Assert.False(image.pointerTarget);
            // Every pixel the symbol shows is its own picture's.
            var uv = image.uvRect;
            for (int y = 0; y < expected[i].Item2; y++)
                for (int x = 0; x < expected[i].Item1; x++)
                {
                    // uvRect holds fractions of the atlas, so multiplying by its size gives the
                    // first pixel: 0.25 in an atlas 16 wide would be column 4. Each picture has a
                    // single colour, so one pixel taken from a neighbour or a gap is noticed.
                    var p = atlas.GetPixel((int)(uv.x * atlas.width) + x, (int)(uv.y * atlas.height) + y);
                    Assert.Equal((Color)expected[i].Item3, p);
                }
            Assert.Equal(expected[i].Item1, uv.width * atlas.width, 3);
            Assert.Equal(expected[i].Item2, uv.height * atlas.height, 3);
        }
    }

    [Fact]
    public void A_symbol_with_a_height_is_shown_that_tall_in_proportion_and_sunk_below_the_baseline()
    {
        // Red is 4 by 4, so height 8 doubles its width to 8 as well, and a sink of 2 out of 8
        // gives a pivot of 0.25. Blue has neither value and keeps its 6 by 3 pixels and a zero
        // pivot.
        List("""[ { "name": "#red", "picture": "red.png", "height": 8, "sink": 2 }, { "name": "#blue", "picture": "blue.png" } ]""");
        var plans = Build();
        var template = AssetBundle.LoadFromMemory(plans["chat/faces.ab"].content)!.LoadAsset<ObjectTemplate>("faces")!;
        // Size and pivot are stored in the template, so they can be checked without any texture.
        ObjectTemplate.assetResolver = (_, _) => null;
        var table = template.Instantiate(null).GetComponent<UITextAltas>()!;
        Assert.Equal(new Vector2(8, 8), table._altas[0].sizeDelta);
        Assert.Equal(new Vector2(0, 0.25f), table._altas[0].pivot);
        Assert.Equal(new Vector2(6, 3), table._altas[1].sizeDelta);
        Assert.Equal(Vector2.zero, table._altas[1].pivot);
    }

    /// <summary>
    /// A sink equal to the height is refused as well, so it has to stay below it. The last case is
    /// an object where an array belongs; there the message must at least name the list file.
    /// </summary>
    [Theory]
    [InlineData("""[ { "name": "#a", "picture": "red.png" }, { "name": "#a", "picture": "blue.png" } ]""", "'#a' is listed twice")]
    [InlineData("""[ { "name": "a/b", "picture": "red.png" } ]""", "'a/b' is not a symbol name")]
    [InlineData("""[ { "name": "", "picture": "red.png" } ]""", "'' is not a symbol name")]
    [InlineData("""[ { "name": "#a", "picture": "none.png" } ]""", "chat/faces/none.png")]
    [InlineData("""[ { "name": "#a" } ]""", "names no picture")]
    [InlineData("""[]""", "lists no symbols")]
    [InlineData("""[ { "name": "#a", "picture": "red.png", "height": 8, "sink": 8 } ]""", "'#a' has a height below 0 or a sink")]
    [InlineData("""[ { "name": "#a", "picture": "red.png", "height": -1 } ]""", "'#a' has a height below 0")]
    [InlineData("""{ "name": "#a" }""", "chat/faces/symbols.json")]
    public void A_faulty_symbol_list_is_reported_with_its_file(string list, string message)
    {
        List(list);
        var e = Assert.Throws<InvalidDataException>(Build);
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void The_png_writer_keeps_every_pixel_and_the_bottom_row_first_order()
    {
        // No two pixels are alike and the channels follow different rules: index 7, column 2 of
        // row 1, is (119, 248, 255, 107). Swapped channels, flipped rows or a lost alpha would
        // therefore break the comparison.
        var pixels = Enumerable.Range(0, 15).Select(i => new Color32((byte)(i * 17), (byte)(255 - i), (byte)(i % 2 * 255), (byte)(100 + i))).ToArray();
        // The starting size does not matter, because LoadImage must change it to the 5 by 3 of the
        // picture.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(PngWriter.Encode(5, 3, pixels)));
        Assert.Equal((5, 3), (texture.width, texture.height));
        Assert.Equal(pixels, texture.GetPixels32());
    }
}
