/*
 * Checks what ends up in DrawList.current after a frame: which graphics are drawn, in what order,
 * in how many batches and with which vertices. Tests place graphics at known pixel positions, step
 * the runner and read the passes, each holding batches that point into shared index and vertex
 * lists. Graphics with the same texture may share a batch only where moving them would not change
 * what covers what. Several tests run more than one frame before changing something, so that the
 * change meets graphics that have already been placed.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawListTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    /// <summary>
    /// Gives one position per index rather than per vertex, so a plain quad yields six entries with
    /// two corners repeated.
    /// </summary>
    static Vector2[] Positions(DrawBatch b) =>
        Enumerable.Range(b.indexStart, b.indexCount).Select(i => DrawList.current.vertices[DrawList.current.indices[i]].position).ToArray();

    /// <summary>
    /// Overlay canvases are drawn after the cameras, so their pass is the last. It is looked up on
    /// each use and therefore shows the latest frame.
    /// </summary>
    static DrawPass Overlay => DrawList.current.passes[^1];

    [Fact]
    public void Two_thousand_graphics_of_a_few_textures_draw_in_a_handful_of_batches()
    {
        var canvas = Ui.Canvas();
        var textures = new[] { Ui.Texture(name: "a"), Ui.Texture(name: "b"), Ui.Texture(name: "c") };
        for (int i = 0; i < 2000; i++)
        {
            // Cells of 25 x 17 hold graphics of 20 x 14, so nothing overlaps and batches may be
            // formed freely although neighbours have different textures. The grid ends at 1245 x
            // 677, inside the 1280 x 720 screen, so none is dropped.
            int col = i % 50, row = i / 50;
            var image = Ui.Add<TextureImage>(canvas, "i" + i, col * 25, row * 17, 20, 14);
            image.texture = textures[i % 3];
        }
        runner.Step();
        var pass = Overlay;
        Assert.Equal(3, pass.batches.Count);
        Assert.Equal(2000 * 2, pass.batches.Sum(b => b.triangleCount));
        Assert.Equal(textures.Cast<Texture?>().ToHashSet(), pass.batches.Select(b => b.texture).ToHashSet());
    }

    [Fact]
    public void Overlapping_graphics_of_different_textures_keep_their_drawing_order()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Texture(name: "a");
        var b = Ui.Texture(name: "b");
        Ui.Add<TextureImage>(canvas, "back", 0, 0, 100, 100).texture = a;
        Ui.Add<TextureImage>(canvas, "middle", 50, 50, 100, 100).texture = b;
        // It overlaps the middle one between 100 and 150. Joining the first batch, which has the
        // same texture, would draw it underneath, so it needs a third batch.
        Ui.Add<TextureImage>(canvas, "front", 100, 100, 100, 100).texture = a;
        Ui.Add<TextureImage>(canvas, "apart", 500, 500, 10, 10).texture = b;
        runner.Step();
        var batches = Overlay.batches;
        Assert.Equal(new[] { a, b, a }, batches.Select(x => x.texture));
        // The lone one overlaps nothing, so it joins the first batch of its texture.
        Assert.Equal(4, batches[1].triangleCount);
    }

    [Fact]
    public void Texts_share_their_font_texture_and_batch_with_each_other()
    {
        var canvas = Ui.Canvas();
        for (int i = 0; i < 20; i++)
        {
            var t = Ui.Add<Text>(canvas, "t" + i, 10, i * 30, 300, 30);
            t.font = Font.defaultFont;
            t.text = "第" + i + "行 line";
        }
        // The rows are 30 apart and 30 high. With one font texture among them, all twenty fit in a
        // single batch, Chinese and Latin characters alike.
        runner.Step();
        var batch = Assert.Single(Overlay.batches);
        Assert.Same(Font.defaultFont.texture, batch.texture);
    }

    [Fact]
    public void A_rect_mask_clips_its_graphics_in_their_own_batch_and_the_rest_merges_around_it()
    {
        var canvas = Ui.Canvas();
        var mask = Ui.Add<RectClip>(canvas, "mask", 100, 100, 200, 100);
        // Reaches from x = 100 to 400, while the mask ends at 300, so the vertices go 100 pixels
        // beyond the clip rectangle.
        Ui.Add<Image>(mask, "in", 0, 0, 300, 50);
        Ui.Add<Image>(canvas, "free", 600, 600, 50, 50);
        runner.Step();
        var batches = Overlay.batches;
        Assert.Equal(2, batches.Count);
        var clipped = batches.Single(b => b.clip != null);
        Assert.Equal(new Rect(100, 100, 200, 100), clipped.clip);
        // The vertices are not cut; the clip rectangle does that when drawing.
        Assert.Equal(400f, Positions(clipped).Max(p => p.x), 3);
    }

    [Fact]
    public void A_graphic_scrolled_out_of_its_mask_is_culled_and_says_so()
    {
        var canvas = Ui.Canvas();
        var mask = Ui.Add<RectClip>(canvas, "mask", 100, 100, 100, 100);
        var item = Ui.Add<Image>(mask, "item", 10, 10, 20, 20);
        var seen = new List<bool>();
        item.onCullStateChanged.AddListener(seen.Add);
        runner.Step();
        // The mask is 100 high, so an item starting at 150 lies wholly outside and yields no batch
        // at all, not even a clipped one.
        item.rectTransform.anchoredPosition = new Vector2(10, 150);
        runner.Step();
        Assert.Empty(Overlay.batches);
        // At 90 the item covers 90..110 and shares 10 units with the mask, which is enough to draw
        // it again.
        item.rectTransform.anchoredPosition = new Vector2(10, 90);
        runner.Step();
        Assert.Single(Overlay.batches);
        // The first frame sent no event: listeners hear changes only, and the item started out
        // visible.
        Assert.Equal(new[] { true, false }, seen);

        // Without maskable the mask neither hides nor clips the item, so it is drawn at the spot
        // where it was culled before.
        item.maskable = false;
        item.rectTransform.anchoredPosition = new Vector2(10, 150);
        runner.Step();
        Assert.Null(Assert.Single(Overlay.batches).clip);
    }

    [Fact]
    public void Canvas_group_alpha_and_colour_fades_reach_the_vertices_without_a_refill()
    {
        var canvas = Ui.Canvas();
        var group = Ui.Node(canvas, "group", 0, 0, 100, 100).AddComponent<AlphaGroup>();
        var image = Ui.Add<Image>(group, "image", 0, 0, 10, 10);
        image.color = new Color(1, 0, 0, 1);
        runner.Step();
        group.alpha = 0.5f;
        image.FadeColorTo(new Color(0.5f, 1, 1, 1), 0.5f, true, true);
        // Half of the half-second fade: red is 1 -> 0.75, about 191 of 255. Green stays 0 because
        // the tint multiplies the image's own colour. Alpha is the group's 0.5, and the ranges
        // allow for rounding.
        runner.Step(0.25);
        var v = DrawList.current.vertices[DrawList.current.indices[Overlay.batches[0].indexStart]];
        Assert.InRange(v.color.r, (byte)190, (byte)192);
        Assert.Equal(0, v.color.g);
        Assert.InRange(v.color.a, (byte)127, (byte)128);
        // A graphic that is fully transparent through its group is left out of the list instead of
        // being drawn invisibly.
        group.alpha = 0f;
        runner.Step();
        Assert.Empty(Overlay.batches);
    }

    [Fact]
    public void Cameras_clear_and_draw_their_meshes_by_depth_then_the_overlay_canvases_come_last()
    {
        var farCam = new SceneNode("far").AddComponent<Camera>();
        // The other camera keeps its default depth and is drawn first, although it is created
        // second: the order follows depth, not creation.
        farCam.depth = 1;
        farCam.backgroundColor = Color.blue;
        var nearCam = new SceneNode("near").AddComponent<Camera>();
        nearCam.orthographic = true;
        // Half the height in world units: 720 units over 720 pixels makes one unit one pixel, so
        // the quad's corner at the origin lands at (640, 360).
        nearCam.orthographicSize = 360;
        nearCam.clearMode = ClearMode.Depth;
        nearCam.transform.position = new Vector3(0, 0, -10);

        var quad = new SceneNode("quad");
        quad.AddComponent<MeshSource>().commonMesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 100, 0), new(100, 100, 0), new(100, 0, 0)],
            uv = [new(0, 0), new(0, 1), new(1, 1), new(1, 0)],
            triangles = [0, 1, 2, 2, 3, 0],
        };
        var texture = Ui.Texture(name: "ground");
        var shared = new Material("Default") { mainTexture = texture };
        // Reaches the vertices as their alpha, 0.5 * 255, which is checked below as 127 or 128.
        shared.SetFloat("_Alpha", 0.5f);
        var renderer = quad.AddComponent<MeshRenderer>();
        renderer.commonMaterial = shared;
        Ui.Add<Image>(Ui.Canvas(), "hud", 0, 0, 10, 10);
        runner.Step();

        var passes = DrawList.current.passes;
        Assert.Equal(new Camera?[] { nearCam, farCam, null }, passes.Select(p => p.camera));
        // ClearMode.Depth leaves the colours already drawn, whereas the other camera, with its
        // mode unset, clears to its blue.
        Assert.False(passes[0].clearColor);
        Assert.True(passes[1].clearColor);
        Assert.Equal(Color.blue, passes[1].backgroundColor);

        // The orthographic camera sees 1280 x 720 world units centred on its axis, one unit per pixel.
        var mesh = Assert.Single(passes[0].batches);
        Assert.Equal(1, passes[0].worldBatchCount);
        Assert.Same(texture, mesh.texture);
        var p = Positions(mesh);
        Assert.Equal(640f, p.Min(v => v.x), 2);
        Assert.Equal(740f, p.Max(v => v.x), 2);
        Assert.Equal(360f, p.Min(v => v.y), 2);
        Assert.InRange(DrawList.current.vertices[DrawList.current.indices[mesh.indexStart]].color.a, (byte)127, (byte)128);
        Assert.Single(passes[2].batches);

        // A renderer's own material is a copy: fading it leaves the shared one alone.
        renderer.material.SetFloat("_Alpha", 0f);
        Assert.Equal(0.5f, shared.GetFloat("_Alpha"));
        Assert.Same(texture, renderer.material.mainTexture);
        // With its own _Alpha at 0 the mesh drops out of the first pass on the next frame; the
        // pass itself remains, just empty.
        runner.Step();
        Assert.Empty(DrawList.current.passes[0].batches);
    }

    [Fact]
    public void Inactive_disabled_and_destroyed_graphics_are_not_drawn()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Add<Image>(canvas, "a", 0, 0, 10, 10);
        var b = Ui.Add<Image>(canvas, "b", 20, 0, 10, 10);
        var c = Ui.Add<Image>(canvas, "c", 40, 0, 10, 10);
        runner.Step();
        Assert.Equal(6, Overlay.batches.Sum(x => x.triangleCount));
        // Three ways for a graphic to go: its node is switched off, the component is disabled, or
        // the node is destroyed.
        a.node.SetActive(false);
        b.enabled = false;
        EngineObject.Destroy(c.node);
        runner.Step();
        runner.Step();
        Assert.Empty(Overlay.batches);
        // A depth of -1 marks a graphic that has no place in the drawing order.
        Assert.Equal(-1, a.depth);
    }

    [Fact]
    public void Graphics_off_the_screen_are_neither_drawn_nor_hit_until_they_come_back()
    {
        var canvas = Ui.Canvas();
        Ui.UIEventRouter();
        var on = Ui.Add<Image>(canvas, "on", 0, 0, 100, 100);
        // One graphic beyond each edge of the 1280 x 720 screen: left, right, below and above.
        var offs = new[] { (-500f, 0f), (2000f, 0f), (0f, -500f), (0f, 1000f) }
            .Select((p, i) => Ui.Add<Image>(canvas, "off" + i, p.Item1, p.Item2, 100, 100)).ToArray();
        runner.Step();
        Assert.Equal(2, Overlay.batches.Sum(b => b.triangleCount));
        // Just the four corners of the visible quad: those off the screen add no vertices either,
        // and take no depth number.
        Assert.Equal(4, DrawList.current.vertexCount);
        Assert.All(offs, g => Assert.Equal(-1, g.depth));
        Assert.Equal(0, on.depth);

        // Half on the screen is on the screen.
        offs[0].rectTransform.anchoredPosition = new Vector2(-50, 0);
        runner.Step();
        Assert.Equal(4, Overlay.batches.Sum(b => b.triangleCount));
        Assert.Equal(1, offs[0].depth);
        var hits = new List<PointerHit>();
        // The point lies in both graphics. The returned one covers x from -50 to 50 and comes
        // later in drawing order, so it is the first hit.
        PointerInput.Raycast(new Vector2(25, 50), hits);
        Assert.Equal(offs[0].node, hits[0].node);
    }

    [Fact]
    public void A_text_running_past_its_rectangle_onto_the_screen_is_drawn()
    {
        var canvas = Ui.Canvas();
        // The rectangle spans x from -300 to -100, wholly left of the screen. A check on the
        // rectangle alone would drop the text, so its mesh has to be considered.
        var text = Ui.Add<Text>(canvas, "t", -300, 100, 200, 30);
        text.font = Font.defaultFont;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.alignment = TextAnchor.MiddleLeft;
        // Long enough to run more than 300 units, the distance from the rectangle's left edge to
        // the edge of the screen.
        text.text = new string('m', 60);
        runner.Step();
        Assert.True(Ui.Mesh(text).Max(v => v.position.x) > 300, "the text should run past its rectangle");
        Assert.NotEqual(-1, text.depth);
        Assert.NotEmpty(Overlay.batches);
    }

    [Fact]
    public void A_graphic_that_moves_or_changes_tint_after_being_placed_is_drawn_where_and_as_it_is_now()
    {
        var canvas = Ui.Canvas();
        var image = Ui.Add<Image>(canvas, "a", 10, 10, 20, 20);
        runner.Step();
        runner.Step();
        Assert.Equal(10f, DrawList.current.vertices.ToArray().Min(v => v.position.x), 3);

        // Only the position changes, so vertices kept from the frames before would still show 10
        // here.
        image.rectTransform.anchoredPosition = new Vector2(110, 10);
        runner.Step();
        Assert.Equal(110f, DrawList.current.vertices.ToArray().Min(v => v.position.x), 3);

        // A duration of 0 applies the tint at once; the next frame must carry it into vertices
        // that were already written.
        image.FadeAlphaTo(0.5f, 0f, true);
        runner.Step();
        Assert.InRange(DrawList.current.vertices[0].color.a, (byte)127, (byte)128);

        // The left edge stays at 110, so doubling the width to 40 puts the right edge at 150.
        image.rectTransform.sizeDelta = new Vector2(40, 20);
        runner.Step();
        Assert.Equal(150f, DrawList.current.vertices.ToArray().Max(v => v.position.x), 3);
    }

    [Fact]
    public void A_pile_of_graphics_on_one_spot_keeps_its_order_and_batches_what_may_batch()
    {
        var canvas = Ui.Canvas();
        var a = Ui.Texture(name: "a");
        var b = Ui.Texture(name: "b");
        // 200 of one texture on one spot, then one of another over them, then 200 more of the first.
        for (int i = 0; i < 200; i++) Ui.Add<TextureImage>(canvas, "under" + i, 10, 10, 20, 20).texture = a;
        // Covers 15..35 and so overlaps the pile at 10..30, which stops the later graphics from
        // joining the first batch.
        Ui.Add<TextureImage>(canvas, "between", 15, 15, 20, 20).texture = b;
        for (int i = 0; i < 200; i++) Ui.Add<TextureImage>(canvas, "over" + i, 10, 10, 20, 20).texture = a;
        // Far from the pile, one of the second texture joins the batch of "between".
        Ui.Add<TextureImage>(canvas, "apart", 600, 600, 20, 20).texture = b;
        runner.Step();
        var batches = Overlay.batches;
        Assert.Equal(new[] { a, b, a }, batches.Select(x => x.texture));
        // 200 quads make 400 triangles; the middle batch holds two quads, "between" and "apart".
        Assert.Equal(new[] { 400, 4, 400 }, batches.Select(x => x.triangleCount));
    }

    [Fact]
    public void Graphics_keep_their_own_vertices_when_one_before_them_hides_and_shows_again()
    {
        var canvas = Ui.Canvas();
        var images = new[] { 0f, 100f, 200f }.Select((x, i) => Ui.Add<Image>(canvas, "i" + i, x, 0, 50, 50)).ToArray();
        // Splits the positions into groups of six, one per quad, and takes the left edge of each.
        // Sorting makes the result independent of batch order.
        float[] Lefts() => Overlay.batches.SelectMany(Positions).Chunk(6).Select(q => q.Min(p => p.x)).Order().ToArray();
        runner.Step();
        runner.Step();
        Assert.Equal(new[] { 0f, 100f, 200f }, Lefts());

        // Hiding the first graphic must not let the other two pick up its vertices. The second
        // frame repeats the check once the gap already exists.
        images[0].FadeAlphaTo(0f, 0f, true);
        runner.Step();
        Assert.Equal(new[] { 100f, 200f }, Lefts());
        runner.Step();
        Assert.Equal(new[] { 100f, 200f }, Lefts());

        // Showing one graphic and moving another in the same frame tests both at once: the
        // returning one needs room again while the last is placed anew.
        images[0].FadeAlphaTo(1f, 0f, true);
        images[2].rectTransform.anchoredPosition = new Vector2(300, 0);
        runner.Step();
        Assert.Equal(new[] { 0f, 100f, 300f }, Lefts());
    }

    [Fact]
    public void A_graphic_that_moves_out_of_its_mask_leaves_the_next_graphics_vertices_alone()
    {
        var canvas = Ui.Canvas();
        var mask = Ui.Add<RectClip>(canvas, "mask", 0, 0, 100, 100);
        var inside = Ui.Add<Image>(mask, "inside", 10, 10, 20, 20);
        // Comes right after the masked graphic in drawing order and is the one whose vertices
        // could be overwritten.
        var after = Ui.Add<Image>(canvas, "after", 300, 300, 20, 20);
        runner.Step();
        runner.Step();
        // Each frame the masked one is placed anew, found outside its mask and dropped.
        foreach (float x in new[] { 200f, 210f, 220f })
        {
            // A different x each time makes the graphic be placed again in each frame; all three
            // positions lie beyond the mask's right edge at 100.
            inside.rectTransform.anchoredPosition = new Vector2(x, 10);
            runner.Step();
            Assert.True(inside.isCulled);
            var drawn = Overlay.batches.SelectMany(Positions).ToArray();
            // Six positions are a single quad, and their range of 300..320 shows that it is the
            // untouched neighbour.
            Assert.Equal(6, drawn.Length);
            Assert.All(drawn, p => Assert.InRange(p.x, 300f, 320f));
        }
        GC.KeepAlive(after);
    }

    [Fact]
    public void A_masked_graphic_scrolled_far_off_the_screen_stays_culled_and_comes_back()
    {
        var canvas = Ui.Canvas();
        var mask = Ui.Add<RectClip>(canvas, "mask", 100, 100, 200, 200);
        var item = Ui.Add<Image>(mask, "item", 10, 10, 50, 50);
        var changes = new List<bool>();
        item.onCullStateChanged.AddListener(changes.Add);
        runner.Step();
        Assert.False(item.isCulled);

        // Now both outside the mask and far off the screen. Leaving by way of the screen check
        // must still count as culled, or the listener would miss the change.
        item.rectTransform.anchoredPosition = new Vector2(10, -5000);
        runner.Step();
        Assert.True(item.isCulled);
        Assert.Equal(-1, item.depth);

        item.rectTransform.anchoredPosition = new Vector2(10, 10);
        runner.Step();
        Assert.False(item.isCulled);
        // One event for leaving and one for coming back, with no repeats.
        Assert.Equal(new[] { true, false }, changes);
    }
}
