/*
 * Checks the geometry that custom graphics hand to the renderer: a radar polygon, a vertical text
 * gradient and an invisible area that takes clicks. Tests that go through the renderer change a
 * component, step the runner and read DrawList.current, which reflects the change only after the
 * step. The plain gradient tests skip the renderer and call ModifyMesh on a hand-made mesh, so
 * their numbers do not depend on a font. The runner and canvas are made anew for each test, which
 * keeps other graphics out of the vertex counts.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class GraphicTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly Canvas canvas = Ui.Canvas();

    static Vector2[] DrawnPositions() => DrawList.current.vertices.ToArray().Select(v => v.position).ToArray();

    /// <summary>
    /// Compares by distance with a tolerance of 0.001, because the spoke positions come from sines
    /// and cosines.
    /// </summary>
    static void Near(Vector2 expected, Vector2 actual) =>
        Assert.True((expected - actual).magnitude < 1e-3f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The pivot is in the middle, so the polygon's own vertexes are relative to its centre, and
    /// the drawn ones are the same points moved by (300, 300).
    /// </summary>
    UIPolygon Polygon(float w, float h)
    {
        var node = Ui.Node(canvas, "radar", 0, 0, w, h);
        var rt = Ui.Rect(node);
        rt.pivot = new Vector2(0.5f, 0.5f);
        rt.anchoredPosition = new Vector2(300, 300);
        return node.AddComponent<UIPolygon>();
    }

    [Fact]
    public void A_polygon_puts_its_spokes_clockwise_from_the_top_at_their_share_of_the_radius()
    {
        var polygon = Polygon(200, 100);
        // Only the second spoke is shortened, to half of 50, so it must lie 25 from the centre at
        // 18 degrees.
        polygon.percents = [1f, 0.5f, 1f, 1f, 1f];
        runner.Step();

        // Radius 50 (half the smaller side); spokes at 90, 18, -54, -126, -198 degrees.
        var v = polygon.vertexes;
        // Five spokes plus the centre, which comes first.
        Assert.Equal(6, v.Length);
        Near(Vector2.zero, v[0]);
        Near(new Vector2(0, 50), v[1]);
        Near(new Vector2(25 * MathF.Cos(18 * Maths.Deg2Rad), 25 * MathF.Sin(18 * Maths.Deg2Rad)), v[2]);
        Near(new Vector2(50 * MathF.Cos(-54 * Maths.Deg2Rad), 50 * MathF.Sin(-54 * Maths.Deg2Rad)), v[3]);

        // The mesh is a fan from the centre between consecutive spokes.
        var drawn = DrawnPositions();
        Assert.Equal(6, drawn.Length);
        Near(new Vector2(300, 300), drawn[0]);
        Near(new Vector2(300, 350), drawn[1]);
        // Triangle i is (i + 1, 0, i) for i from 1 to 4; the last one, (1, 0, 5), closes the ring
        // back to the first spoke.
        Assert.Equal([2, 0, 1, 3, 0, 2, 4, 0, 3, 5, 0, 4, 1, 0, 5], DrawList.current.indices.ToArray());
    }

    [Fact]
    public void Setting_a_percent_clamps_it_and_rebuilds_the_next_frame_while_bad_indexes_are_ignored()
    {
        var polygon = Polygon(100, 100);
        runner.Step();
        // No percent has been set yet, so this shows that a spoke starts at its full length.
        Near(new Vector2(0, 50), polygon.vertexes[1]);

        // The values 3 and -2 are clamped to 1 and 0. Indexes 5 and -1 lie outside the five
        // entries: setting them does nothing, and reading such an index gives 0.
        polygon.SetPercent(0, 3f);
        polygon.SetPercent(1, -2f);
        polygon.SetPercent(5, 0.5f);
        polygon.SetPercent(-1, 0.5f);
        Assert.Equal(1f, polygon.GetPercent(0));
        Assert.Equal(0f, polygon.GetPercent(1));
        Assert.Equal(0f, polygon.GetPercent(7));
        // Setting a value only marks the polygon; vertexes are recomputed during the next step,
        // which clears the mark.
        Assert.True(polygon.isDirty);

        polygon.SetPercent(0, 0.2f);
        runner.Step();
        Assert.False(polygon.isDirty);
        // 0.2 of the radius 50 is 10. The spoke at 0 percent falls onto the centre but keeps its
        // vertex.
        Near(new Vector2(0, 10), polygon.vertexes[1]);
        Near(Vector2.zero, polygon.vertexes[2]);
        Near(new Vector2(300, 310), DrawnPositions()[1]);
    }

    [Fact]
    public void A_polygon_without_entries_draws_nothing()
    {
        var polygon = Polygon(100, 100);
        polygon.percents = [];
        runner.Step();
        // The centre vertex is still made, but without spokes there is no triangle, so no index is
        // drawn.
        Assert.Single(polygon.vertexes);
        Assert.Equal(0, DrawList.current.indexCount);
    }

    /// <summary>Two glyph quads as the text graphic emits them: top-left, top-right, bottom-right, bottom-left.</summary>
    static MeshBuilder TwoGlyphs()
    {
        var vh = new MeshBuilder();
        var red = new Color32(255, 0, 0, 255);
        // Each quad is 10 wide and 20 high, and the second starts at 12, so the glyphs do not
        // touch. No triangles are added, so any indices seen later come from the gradient.
        foreach (float x in new[] { 0f, 12f })
        {
            vh.AddVert(new Vector3(x, 20), red, new Vector2(0, 1));
            vh.AddVert(new Vector3(x + 10, 20), red, new Vector2(1, 1));
            vh.AddVert(new Vector3(x + 10, 0), red, new Vector2(1, 0));
            vh.AddVert(new Vector3(x, 0), red, new Vector2(0, 0));
        }
        return vh;
    }

    static UIVertex[] Vertices(MeshBuilder vh)
    {
        var list = new List<UIVertex>();
        var v = default(UIVertex);
        for (int i = 0; i < vh.currentVertCount; i++)
        {
            vh.PopulateUIVertex(ref v, i);
            list.Add(v);
        }
        return list.ToArray();
    }

    [Fact]
    public void A_gradient_splits_each_glyph_at_its_middle_row_into_two_coloured_bands()
    {
        var gradient = Ui.Node(canvas, "label", 0, 0, 100, 30).AddComponent<Gradient>();
        var vh = TwoGlyphs();
        gradient.ModifyMesh(vh);

        var v = Vertices(vh);
        // Each glyph becomes two quads: 2 * 2 * 4 = 16 vertices and 2 * 2 * 6 = 24 indices.
        Assert.Equal(16, v.Length);
        Assert.Equal(24, vh.currentIndexCount);
        var white = new Color32(255, 255, 255, 255);
        var grey = new Color32(127, 127, 127, 255);
        var black = new Color32(0, 0, 0, 255);
        for (int glyph = 0; glyph < 2; glyph++)
        {
            float x = glyph * 12;
            var q = v.Skip(glyph * 8).Take(8).ToArray();
            // The middle row at height 10 appears twice, as the bottom of the upper band and the
            // top of the lower one, because the bands share no vertices.
            Assert.Equal(new Vector3[] { new(x, 20), new(x + 10, 20), new(x + 10, 10), new(x, 10), new(x, 10), new(x + 10, 10), new(x + 10, 0), new(x, 0) },
                q.Select(p => p.position).ToArray());
            // The middle colour lies halfway between white and black: 255 / 2 is 127.5, cut to
            // 127. The glyph's red is replaced altogether.
            Assert.Equal([white, white, grey, grey, grey, grey, black, black], q.Select(p => p.color).ToArray());
            // The texture coordinate is split along with the position, so the glyph's image is not
            // distorted at the seam.
            Assert.Equal(new Vector2(0, 0.5f), q[3].uv0);
            Assert.Equal(new Vector2(1, 0.5f), q[2].uv0);
        }
    }

    [Fact]
    public void The_gradient_position_and_smooth_degree_move_the_middle_row_and_its_colour()
    {
        var gradient = Ui.Node(canvas, "label", 0, 0, 100, 30).AddComponent<Gradient>();
        gradient.position = 0.25f;
        gradient.smoothDegree = 2f;
        var vh = TwoGlyphs();
        gradient.ModifyMesh(vh);
        var v = Vertices(vh);
        // The position is measured from the top: 20 - 0.25 * 20 = 15. Vertex 3 is the lower left
        // corner of the first glyph's upper band.
        Assert.Equal(15f, v[3].position.y, 4);
        // With these settings the middle row is already black, where the default settings give
        // grey 127.
        Assert.Equal(new Color32(0, 0, 0, 255), v[3].color);
    }

    [Fact]
    public void A_gradient_on_a_real_text_doubles_its_vertices_and_only_while_enabled()
    {
        var text = Ui.Node(canvas, "label", 100, 100, 300, 60).AddComponent<Text>();
        text.font = Font.defaultFont;
        text.fontSize = 32;
        text.text = "AB";
        runner.Step();
        int plain = DrawList.current.vertexCount;
        // Two letters with one quad each; this is the base that the gradient must double and later
        // return to.
        Assert.Equal(8, plain);

        var gradient = text.node.AddComponent<Gradient>();
        runner.Step();
        Assert.Equal(16, DrawList.current.vertexCount);
        var colours = DrawList.current.vertices.ToArray().Select(d => d.color).ToArray();
        // Vertex 0 is the top of the first letter's upper band and vertex 7 the bottom of its
        // lower band, the two ends of the gradient.
        Assert.Equal(new Color32(255, 255, 255, 255), colours[0]);
        Assert.Equal(new Color32(0, 0, 0, 255), colours[7]);

        // Disabling must bring about a rebuild of the text mesh by itself, since nothing else
        // about the text changes before the step.
        gradient.enabled = false;
        runner.Step();
        Assert.Equal(8, DrawList.current.vertexCount);
    }

    [Fact]
    public void A_raycaster_draws_nothing_but_takes_the_pointer()
    {
        // The router is set up before the click, since the pointer's events have to reach the
        // listener on the area.
        Ui.UIEventRouter();
        var area = Ui.Node(canvas, "hit", 100, 100, 200, 200);
        area.AddComponent<UIRaycaster>();
        int clicks = 0;
        UIClickListener.Get(area)!.onClick = () => clicks++;
        runner.Step();
        // Zero vertices while the click below still arrives: being hit must not depend on having
        // something drawn. The point (150, 150) lies inside the area, which spans 100 to 300 on
        // both axes.
        Assert.Equal(0, DrawList.current.vertexCount);

        new Pointer(runner).Click(150, 150);
        Assert.Equal(1, clicks);
    }
}
