using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>The map's ground lies in the x-z plane with one world unit along z covering half the pixels of x; an
/// orthographic camera pitched down by 30 degrees halves z again and shows the picture undistorted.</summary>
public class MapViewTests
{
    readonly HeadlessRunner runner = new(640, 480);

    const float MeterScale = 100f;

    static Camera MapCamera(Vector3 lookAt)
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.orthographic = true;
        cam.orthographicSize = Screen.height / 2f / MeterScale;
        cam.transform.rotation = Quaternion.Euler(30f, 0f, 0f);
        cam.transform.position = lookAt - cam.transform.forward * 50f;
        return cam;
    }

    /// <summary>A ground quad of <paramref name="pixels"/> map pixels square, centred on <paramref name="centre"/>.</summary>
    static MeshRenderer Tile(Vector3 centre, float pixels, Texture texture)
    {
        var node = new SceneNode("tile");
        node.AddComponent<MeshSource>().shape = MeshShape.Quad;
        var renderer = node.AddComponent<MeshRenderer>();
        renderer.material.mainTexture = texture;
        node.transform.localRotation = Quaternion.Euler(90f, 0f, 0f);
        node.transform.localScale = new Vector3(pixels / MeterScale, pixels / MeterScale * 2f, 0f);
        node.transform.localPosition = centre;
        return renderer;
    }

    [Fact]
    public void A_square_of_map_pixels_is_a_square_of_screen_pixels_upright()
    {
        var texture = new Texture2D(4, 4);
        var centre = new Vector3(7f, 0f, 30f);
        MapCamera(centre);
        Tile(centre, 256f, texture);
        runner.Step();

        var list = DrawList.current;
        var batch = list.passes[0].batches.Single();
        Assert.Same(texture, batch.texture);
        var corners = Enumerable.Range(batch.indexStart, batch.indexCount).Select(i => list.vertices[list.indices[i]]).Distinct().ToArray();
        Assert.Equal(4, corners.Length);
        var bottomLeft = corners.Single(v => v.uv == new Vector2(0f, 0f)).position;
        var topRight = corners.Single(v => v.uv == new Vector2(1f, 1f)).position;
        Assert.Equal(320f - 128f, bottomLeft.x, 2);
        Assert.Equal(240f - 128f, bottomLeft.y, 2);
        Assert.Equal(320f + 128f, topRight.x, 2);
        Assert.Equal(240f + 128f, topRight.y, 2);
    }

    [Fact]
    public void Up_the_map_is_up_the_screen_and_one_pixel_is_one_pixel_both_ways()
    {
        var cam = MapCamera(new Vector3(10f, 0f, 10f));
        var centre = cam.WorldToScreenPoint(new Vector3(10f, 0f, 10f));
        // 50 map pixels right is half a unit along x; 50 map pixels up the picture is a whole unit along z.
        var right = cam.WorldToScreenPoint(new Vector3(10.5f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vector3(10f, 0f, 11f));
        Assert.Equal(50f, right.x - centre.x, 3);
        Assert.Equal(0f, right.y - centre.y, 3);
        Assert.Equal(0f, up.x - centre.x, 3);
        Assert.Equal(50f, up.y - centre.y, 3);
    }
}
