/*
 * Checks how a node's world placement follows from its parent's, how rotations convert to and from
 * Euler angles, and how nodes are looked up. The tests build small trees of SceneNode objects,
 * then compare world and local values through Near, which allows for the rounding that rotation
 * arithmetic leaves. xUnit makes a new instance of the class for each test, so the runner field is
 * renewed before a test creates its nodes.
 */
using Engine;

namespace Engine.Tests.Core;

public class TransformTests
{
    readonly HeadlessRunner runner = new();

    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f) =>
        Assert.True((expected - actual).magnitude < eps, $"expected {expected}, got {actual}");

    [Fact]
    public void World_placement_combines_the_parents_translation_rotation_and_scale()
    {
        var p = new SceneNode("p").transform;
        p.localPosition = new Vector3(10, 0, 0);
        p.localRotation = Quaternion.Euler(0, 90, 0);
        p.localScale = new Vector3(2, 2, 2);
        var c = new SceneNode("c").transform;
        c.SetParent(p, false);
        // Scale applies first, then rotation, then translation: (0, 0, 1) becomes (0, 0, 2), turns
        // to (2, 0, 0) and ends at (12, 0, 0).
        c.localPosition = new Vector3(0, 0, 1);

        // A quarter turn about y takes forward to right.
        Near(new Vector3(12, 0, 0), c.position);
        Near(Vector3.right, c.forward);
        Near(new Vector3(2, 2, 2), c.worldScale);

        // Setting a world position runs the chain backwards: the offset (0, 4, -2) turns back to
        // (2, 4, 0) and is halved to (1, 2, 0).
        c.position = new Vector3(10, 4, -2);
        Near(new Vector3(1, 2, 0), c.localPosition);
        Near(new Vector3(10, 4, -2), p.TransformPoint(c.localPosition));
    }

    [Theory]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 45f, 0f)]
    [InlineData(0f, 0f, 200f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(80f, 170f, 290f)]
    public void Euler_angles_in_degrees_survive_a_round_trip(float x, float y, float z)
    {
        var q = Quaternion.Euler(x, y, z);
        // The rotations are compared, not the angles, because different angle triples can describe
        // one rotation.
        var back = Quaternion.Euler(q.eulerAngles);
        Assert.True(Quaternion.Angle(q, back) < 0.01f, $"{q.eulerAngles} differs from ({x}, {y}, {z})");
    }

    [Fact]
    public void Euler_order_is_z_then_x_then_y()
    {
        var q = Quaternion.Euler(90, 90, 0);
        // x first takes forward to down, then y leaves down alone.
        Near(Vector3.down, q * Vector3.forward);
        Near(Vector3.right, q * Vector3.up);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_or_the_local_one_as_asked()
    {
        var p = new SceneNode("p").transform;
        p.position = new Vector3(5, 5, 5);
        p.rotation = Quaternion.Euler(0, 0, 90);
        var a = new SceneNode("a").transform;
        a.position = new Vector3(1, 2, 3);
        var b = new SceneNode("b").transform;
        b.position = new Vector3(1, 2, 3);

        a.SetParent(p, worldPositionStays: true);
        b.SetParent(p, worldPositionStays: false);

        Near(new Vector3(1, 2, 3), a.position);
        Assert.True(Quaternion.Angle(Quaternion.identity, a.rotation) < 0.01f);
        Near(new Vector3(1, 2, 3), b.localPosition);
        // The kept local offset (1, 2, 3) turns to (-2, 1, 3) under the parent, which puts b at
        // (3, 6, 8).
        Near(p.TransformPoint(new Vector3(1, 2, 3)), b.position);
        Assert.Equal(new[] { "p" }, SceneControl.GetRootNodes().Select(g => g.name));
    }

    [Fact]
    public void Moving_a_parent_moves_cached_children()
    {
        var p = new SceneNode("p").transform;
        var c = new SceneNode("c").transform;
        c.SetParent(p);
        c.localPosition = Vector3.one;
        // This read comes before the parent moves, so a world position cached here would be stale
        // at the next check.
        Near(Vector3.one, c.position);
        p.position = new Vector3(0, 10, 0);
        Near(new Vector3(1, 11, 1), c.position);
    }

    [Fact]
    public void A_node_cannot_be_put_under_its_own_descendant()
    {
        var p = new SceneNode("p").transform;
        var c = new SceneNode("c").transform;
        c.SetParent(p);
        Assert.Throws<InvalidOperationException>(() => p.SetParent(c));
    }

    [Fact]
    public void Nodes_are_found_by_name_and_by_path()
    {
        var a = new SceneNode("a");
        var b = new SceneNode("b");
        b.transform.SetParent(a.transform);
        var c = new SceneNode("c");
        c.transform.SetParent(b.transform);

        Assert.Same(c.transform, a.transform.Find("b/c"));
        Assert.Null(a.transform.Find("b/x"));
        // A leading slash ties the path to a root node; without it the path may start at any
        // depth, as "b/c" does below.
        Assert.Same(c, SceneNode.Find("/a/b/c"));
        Assert.Same(c, SceneNode.Find("b/c"));
        Assert.Same(b, SceneNode.Find("b"));
        Assert.Null(SceneNode.Find("/b"));

        // Switching b off also hides c from the scene-wide search, while a search from a transform
        // still finds it.
        b.SetActive(false);
        Assert.Null(SceneNode.Find("c"));
        Assert.Same(c.transform, a.transform.Find("b/c"));
    }
}
