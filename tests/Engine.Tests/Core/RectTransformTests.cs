/*
 * Tests the layout arithmetic of UIRectangle and the mapping between screen, world and local
 * points. Root makes a canvas whose lower-left corner lies at the world origin, so world
 * coordinates match pixels of the 800 by 600 runner, and Child hangs rectangles under it. The
 * expected numbers follow from anchors, pivot and offsets, and most are exact. Camera results pass
 * through floating-point projection and are compared within a tolerance.
 */
using Engine;

namespace Engine.Tests.Core;

public class RectTransformTests
{
    readonly HeadlessRunner runner = new(800, 600);

    static UIRectangle Root(float w, float h)
    {
        var rt = (UIRectangle)new SceneNode("canvas", typeof(UIRectangle)).transform;
        rt.sizeDelta = new Vector2(w, h);
        // The rectangle is placed by its centre, so half the size in each direction puts its
        // lower-left corner at (0, 0).
        rt.position = new Vector3(w / 2, h / 2, 0);
        return rt;
    }

    static UIRectangle Child(UIRectangle parent, string name)
    {
        var rt = (UIRectangle)new SceneNode(name, typeof(UIRectangle)).transform;
        rt.SetParent(parent, false);
        return rt;
    }

    [Fact]
    public void Stretched_anchors_follow_the_parent_and_offsets_inset_the_edges()
    {
        var root = Root(800, 600);
        var c = Child(root, "c");
        c.anchorMin = Vector2.zero;
        c.anchorMax = Vector2.one;
        c.pivot = new Vector2(0.5f, 0.5f);
        c.offsetMin = new Vector2(10, 20);
        c.offsetMax = new Vector2(-30, -40);

        // The size is 800 - 10 - 30 = 760 by 600 - 20 - 40 = 540. The rect is measured from the
        // pivot in the middle, hence -380 and -270.
        Assert.Equal(new Rect(-380, -270, 760, 540), c.rect);
        // sizeDelta is offsetMax minus offsetMin, (-30 - 10, -40 - 20). With a centred pivot the
        // anchored position is their midpoint, (-10, -10).
        Assert.Equal(new Vector2(-40, -60), c.sizeDelta);
        Assert.Equal(new Vector2(-10, -10), c.anchoredPosition);
        Assert.Equal(new Vector2(10, 20), c.offsetMin);

        var corners = new Vector3[4];
        c.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, at 800 - 30 and 600 - 40.
        Assert.Equal(new Vector3(10, 20, 0), corners[0]);
        Assert.Equal(new Vector3(770, 560, 0), corners[2]);

        // Only the parent changes; the child keeps its offsets, so its size becomes 400 - 40 by
        // 300 - 60.
        root.sizeDelta = new Vector2(400, 300);
        Assert.Equal(new Rect(-180, -120, 360, 240), c.rect);
    }

    [Fact]
    public void A_corner_anchor_with_a_pivot_places_the_rectangle_from_that_corner()
    {
        var root = Root(800, 600);
        var c = Child(root, "c");
        c.anchorMin = c.anchorMax = new Vector2(1, 1);
        c.pivot = new Vector2(1, 1);
        c.sizeDelta = new Vector2(100, 50);
        c.anchoredPosition = new Vector2(-10, -10);

        // The parent's upper-right corner is (400, 300) from its centre, and the anchored offset
        // takes 10 off each. Adding the parent's own position (400, 300) gives (790, 590) in the
        // world.
        Assert.Equal(new Vector3(390, 290, 0), c.localPosition);
        Assert.Equal(new Vector3(790, 590, 0), c.position);

        // The reverse direction: writing localPosition must recompute the anchored position as 0 -
        // 400 and 0 - 300, with z passed through.
        c.localPosition = new Vector3(0, 0, 5);
        Assert.Equal(new Vector3(-400, -300, 5), c.anchoredPosition3D);
    }

    [Fact]
    public void A_plain_node_becomes_a_rectangle_in_place()
    {
        var root = Root(800, 600);
        var go = new SceneNode("plain");
        var kid = new SceneNode("kid");
        kid.transform.SetParent(go.transform);
        go.transform.SetParent(root, false);
        go.transform.localPosition = new Vector3(5, 6, 0);

        // Adding the rectangle replaces the node's transform, so parent, children and local
        // position must all move over to the new object.
        var rt = go.AddComponent<UIRectangle>();
        Assert.Same(rt, go.transform);
        Assert.Same(rt, kid.transform.parent);
        Assert.Same(root, rt.parent);
        Assert.Equal(new Vector3(5, 6, 0), rt.localPosition);
    }

    [Fact]
    public void Screen_points_map_into_the_rectangle_without_and_with_a_camera()
    {
        var root = Root(800, 600);
        var c = Child(root, "c");
        c.sizeDelta = new Vector2(200, 100);

        Assert.True(UIRectangleUtility.ScreenToLocalPoint(c, new Vector2(450, 320), null, out var local));
        // The child sits in the middle of the canvas at (400, 300), so the point is 50 to the
        // right and 20 up. Its 200-wide area spans x from 300 to 500, which leaves 550 outside.
        Assert.Equal(new Vector2(50, 20), local);
        Assert.True(UIRectangleUtility.ContainsScreenPoint(c, new Vector2(450, 320), null));
        Assert.False(UIRectangleUtility.ContainsScreenPoint(c, new Vector2(550, 320), null));

        // An orthographic camera whose view covers the canvas pixel for pixel.
        var cam = new SceneNode("cam").AddComponent<Camera>();
        cam.orthographic = true;
        // The size is half the view height, so 300 covers 600 units on a screen 600 pixels high:
        // one unit per pixel.
        cam.orthographicSize = 300;
        cam.transform.position = new Vector3(400, 300, -10);
        Assert.True(UIRectangleUtility.ScreenToLocalPoint(c, new Vector2(450, 320), cam, out local));
        Assert.True((local - new Vector2(50, 20)).magnitude < 0.01f, local.ToString());
        var screen = cam.WorldToScreenPoint(new Vector3(400, 300, 0));
        // The z of a screen point is the distance in front of the camera, here from -10 to 0.
        Assert.True((screen - new Vector3(400, 300, 10)).magnitude < 0.01f, screen.ToString());
    }

    [Fact]
    public void A_perspective_ray_through_the_centre_follows_the_view_axis()
    {
        var cam = new SceneNode("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var ray = cam.ScreenPointToRay(new Vector3(400, 300, 0));
        Assert.True((ray.direction - Vector3.forward).magnitude < 1e-4f, ray.ToString());
        var p = cam.ScreenToWorldPoint(new Vector3(400, 300, 10));
        Assert.True(p.magnitude < 1e-3f, p.ToString());
        var s = cam.WorldToScreenPoint(new Vector3(1, 1, 0));
        // The point is right of and above the centre. Its z must be the depth along the view axis,
        // 10, and not the slanted distance of about 10.1.
        Assert.True(s.x > 400 && s.y > 300 && MathF.Abs(s.z - 10) < 1e-3f, s.ToString());
    }
}
