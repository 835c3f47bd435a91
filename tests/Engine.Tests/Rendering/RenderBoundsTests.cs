/*
 * Checks the world-space bounds of a MeshRenderer, both for a mesh placed through a scaled node
 * under a moved and turned parent and for a renderer without a mesh. Drawn attaches the vertices,
 * and Near compares with a small tolerance because rotation leaves rounding errors.
 */
namespace Engine.Tests.Rendering;

public class RenderBoundsTests
{
    static MeshRenderer Drawn(SceneNode node, params Vector3[] vertices)
    {
        // The mesh gets vertices but no triangles, so the bounds must follow from the vertices
        // alone.
        node.AddComponent<MeshSource>().commonMesh = new Mesh { vertices = vertices };
        return node.AddComponent<MeshRenderer>();
    }

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_mesh_renderer_bounds_its_mesh_as_placed_in_the_world()
    {
        var parent = new SceneNode("parent");
        parent.transform.position = new Vector3(5, 0, 0);
        parent.transform.localRotation = Quaternion.Euler(0, 90, 0);
        var node = new SceneNode("box");
        node.transform.SetParent(parent.transform, false);
        node.transform.localScale = new Vector3(2, 1, 1);
        var r = Drawn(node, new Vector3(0, 0, 0), new Vector3(1, 1, 3));

        // Local x (0..2 after scaling) turns into world -z; local z (0..3) into world x.
        Near(new Vector3(5, 0, -2), r.worldBounds.min);
        // The corner (1, 1, 3) lands at (8, 1, -2) and the origin at (5, 0, 0), so min and max
        // must be taken per axis after the transform.
        Near(new Vector3(8, 1, 0), r.worldBounds.max);
    }

    [Fact]
    public void A_renderer_with_nothing_to_draw_is_a_point_at_its_node()
    {
        var node = new SceneNode("empty");
        node.transform.position = new Vector3(1, 2, 3);
        var r = node.AddComponent<MeshRenderer>();
        Near(new Vector3(1, 2, 3), r.worldBounds.center);
        Near(Vector3.zero, r.worldBounds.size);
    }
}
