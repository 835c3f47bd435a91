/*
 * Covers how a canvas gets its size and scale, and where its graphics land on the screen in the
 * overlay, camera and world-space modes. UIScaler works out a scale factor from the screen size,
 * and the canvas rectangle is the screen size divided by it. A test sets the screen, canvas and
 * camera, then runs a frame before reading rectangles or DrawList.current, whose vertices are in
 * screen pixels. Point conversion and raycasts are checked against the same layout, so drawing and
 * hit testing have to agree.
 */
using Engine.Rendering;
using Engine.UI;

namespace Engine.Tests.UI;

public class CanvasTests
{
    readonly HeadlessRunner runner = new(1920, 1080);

    /// <summary>
    /// The ratios are screen over reference, with match 0 taking the width and 1 the height. In the
    /// last row they are 2 and 1, and the blend is done on logarithms: 2^0.5 = 1.4142, where a
    /// plain average would give 1.5.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1280, 720, 0f, 1.5f)]
    [InlineData(1600, 1200, 800, 600, 0f, 2f)]
    [InlineData(1600, 1200, 800, 400, 1f, 3f)]
    [InlineData(1600, 600, 800, 600, 0.5f, 1.41421356f)]
    public void Scale_with_screen_size_matches_width_height_or_a_blend(int sw, int sh, float rw, float rh, float match, float expected)
    {
        Screen.SetSize(sw, sh);
        var canvas = Ui.Canvas();
        var scaler = canvas.node.AddComponent<UIScaler>();
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(rw, rh);
        scaler.matchWidthOrHeight = match;
        runner.Step();

        Assert.Equal(expected, canvas.scaleFactor, 4);
        var size = canvas.rectTransform.rect.size;
        // A larger factor means fewer canvas units: 1600 x 1200 at factor 3 leaves about 533.33 x
        // 400.
        Assert.Equal(sw / expected, size.x, 2);
        Assert.Equal(sh / expected, size.y, 2);
        Assert.Equal(new Vector3(sw / 2f, sh / 2f, 0), canvas.transform.position);
    }

    [Fact]
    public void Expand_and_shrink_take_the_smaller_and_the_larger_ratio()
    {
        var scaler = Ui.Canvas().node.AddComponent<UIScaler>();
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.screenMatchMode = UIScaler.ScreenMatchMode.Expand;
        // The ratios are 1600 / 1280 = 1.25 and 1200 / 720 = 1.667. Expand takes the smaller, so
        // the canvas is never below the reference size in either direction; Shrink takes the
        // larger. ComputeScaleFactor gets the size as an argument, so no frame is needed.
        Assert.Equal(1.25f, scaler.ComputeScaleFactor(new Vector2(1600, 1200)), 4);
        scaler.screenMatchMode = UIScaler.ScreenMatchMode.Shrink;
        Assert.Equal(1200f / 720f, scaler.ComputeScaleFactor(new Vector2(1600, 1200)), 4);
    }

    [Fact]
    public void A_screen_resize_resizes_the_canvas_and_stretched_children_follow()
    {
        var canvas = Ui.Canvas();
        var scaler = canvas.node.AddComponent<UIScaler>();
        scaler.scaleFactor = 2f;
        var panel = new SceneNode("panel", typeof(UIRectangle)).AddComponent<Image>();
        panel.rectTransform.SetParent(canvas.transform, false);
        panel.rectTransform.anchorMin = Vector2.zero;
        panel.rectTransform.anchorMax = Vector2.one;
        // With the anchors at the parent's opposite corners, a zero sizeDelta means exactly the
        // parent's size.
        panel.rectTransform.sizeDelta = Vector2.zero;
        runner.Step();
        Assert.Equal(new Vector2(960, 540), canvas.rectTransform.rect.size);
        Assert.Equal(new Vector2(960, 540), panel.rectTransform.rect.size);

        // 1000 x 500 at the fixed factor 2 gives 500 x 250 canvas units. Only the canvas changes
        // by itself; the panel follows through its anchors.
        Screen.SetSize(1000, 500);
        runner.Step();
        Assert.Equal(new Vector2(500, 250), panel.rectTransform.rect.size);
        // The panel's mesh was refilled for its new size and is drawn over the whole screen.
        var xs = DrawList.current.vertices.ToArray().Select(v => v.position.x).ToArray();
        Assert.Equal(0f, xs.Min(), 3);
        Assert.Equal(1000f, xs.Max(), 3);
    }

    [Fact]
    public void A_camera_canvas_fills_the_camera_view_and_screen_points_map_into_it()
    {
        Screen.SetSize(800, 600);
        var camGo = new SceneNode("camera");
        var cam = camGo.AddComponent<Camera>();
        cam.orthographic = true;
        // Half the view height is 3, so the camera sees 8 x 6 world units at 800 x 600 pixels.
        cam.orthographicSize = 3f;
        camGo.transform.position = new Vector3(10, 0, -10);
        var canvas = Ui.Canvas();
        canvas.renderMode = RenderMode.ScreenSpaceCamera;
        canvas.worldCamera = cam;
        // The camera stands at z = -10 looking along +z, so the canvas is placed at z = -5,
        // centred on the camera's axis at x = 10.
        canvas.planeDistance = 5f;
        var scaler = canvas.node.AddComponent<UIScaler>();
        scaler.uiScaleMode = UIScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(400, 300);
        var button = Ui.Add<Image>(canvas, "button", 300, 200, 50, 50);
        runner.Step();

        Assert.Equal(2f, canvas.scaleFactor, 4);
        Assert.Equal(new Vector2(400, 300), canvas.rectTransform.rect.size);
        Assert.Equal(new Vector3(10, 0, -5), canvas.transform.position);
        // The middle of the screen has to map to the canvas's own origin, although the canvas lies
        // away from the world origin.
        Assert.True(UIRectangleUtility.ScreenToLocalPoint(canvas.rectTransform, new Vector2(400, 300), cam, out var centre));
        Ui.Near(Vector2.zero, centre);

        // The button covers canvas units 300..350 x 200..250, that is screen pixels 600..700 x 400..500.
        var pass = DrawList.current.passes.Single(p => p.camera == cam);
        var batch = Assert.Single(pass.batches);
        // A batch is a range of the shared index list, so each vertex is reached through its index
        // and not by position in the vertex list.
        var verts = Enumerable.Range(batch.indexStart, batch.indexCount).Select(i => DrawList.current.vertices[DrawList.current.indices[i]].position).ToArray();
        Assert.Equal(600f, verts.Min(v => v.x), 2);
        Assert.Equal(700f, verts.Max(v => v.x), 2);
        Assert.Equal(400f, verts.Min(v => v.y), 2);
        Assert.Equal(500f, verts.Max(v => v.y), 2);
        Assert.True(UIRectangleUtility.ContainsScreenPoint(button.rectTransform, new Vector2(650, 450), cam));
    }

    [Fact]
    public void A_world_space_canvas_is_drawn_and_hit_through_its_camera()
    {
        Screen.SetSize(800, 600);
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.fieldOfView = 90f;
        var canvas = Ui.Canvas();
        canvas.renderMode = RenderMode.WorldSpace;
        canvas.worldCamera = cam;
        // In world space the rectangle is not fitted to the screen; its size is 20 x 20 world
        // units, seen from 10 units away.
        canvas.rectTransform.sizeDelta = new Vector2(20, 20);
        canvas.transform.position = new Vector3(0, 0, 10);
        var panel = Ui.Add<Image>(canvas, "panel", 0, 0, 20, 20);
        var events = Ui.UIEventRouter();
        runner.Step();

        // Ten units to each side at ten units away with a 90-degree view: three quarters of the half-width, the full half-height.
        var pass = DrawList.current.passes.Single(p => p.camera == cam);
        var batch = Assert.Single(pass.batches);
        var xs = Enumerable.Range(batch.indexStart, batch.indexCount).Select(i => DrawList.current.vertices[DrawList.current.indices[i]].position).ToArray();
        Assert.Equal(100f, xs.Min(v => v.x), 1);
        Assert.Equal(700f, xs.Max(v => v.x), 1);
        Assert.Equal(600f, xs.Max(v => v.y), 1);

        var hits = new List<PointerHit>();
        // The point lies inside the drawn area of 100..700 pixels, and the hit must name the
        // camera it was computed with.
        events.RaycastAll(new PointerEventData(events) { position = new Vector2(650, 500) }, hits);
        Assert.Same(panel.node, Assert.Single(hits).node);
        Assert.Same(cam, hits[0].eventCamera);
    }
}
