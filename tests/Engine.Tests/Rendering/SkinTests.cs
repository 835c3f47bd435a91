/*
 * Tests skinning by bones in SkinRenderer, mostly by baking the posed mesh on the CPU side and
 * comparing vertices, otherwise by stepping the runner and reading the draw list. Arm builds a
 * six-vertex strip with a root and a tip bone; a test then moves a bone, and Bake returns the
 * resulting vertices. The mesh's vertexBones index both its restPoses and the renderer's skeleton,
 * so these must agree in order and length.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class SkinTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    /// <summary>A strip of two squares along x; the left half follows the root bone, the right half the tip bone,
    /// and the middle vertices take half of each.</summary>
    static (SkinRenderer skin, NodeTransform root, NodeTransform tip) Arm()
    {
        var node = new SceneNode("arm");
        var root = new SceneNode("root").transform;
        root.SetParent(node.transform, false);
        var tip = new SceneNode("tip").transform;
        tip.SetParent(root, false);
        tip.localPosition = new Vector3(1, 0, 0);
        var mesh = new Mesh
        {
            name = "strip",
            vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0), new(1, 1, 0), new(2, 0, 0), new(2, 1, 0)],
            triangles = [0, 1, 3, 3, 2, 0, 2, 3, 5, 5, 4, 2],
        };
        // The four-argument form pairs bone and weight, 0.5 of bone 0 and 0.5 of bone 1; the short
        // form gives one bone the full weight.
        mesh.vertexBones = [new(0), new(0), new(0, 0.5f, 1, 0.5f), new(0, 0.5f, 1, 0.5f), new(1), new(1)];
        // Must be read before any bone moves, and while the arm node is still at the origin, since
        // these are world matrices that stand for the undeformed pose.
        mesh.restPoses = [root.worldToLocalMatrix, tip.worldToLocalMatrix];
        var skin = node.AddComponent<SkinRenderer>();
        skin.mesh = mesh;
        skin.skeleton = [root, tip];
        return (skin, root, tip);
    }

    static void Near(Vector3 expected, Vector3 actual) => Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void At_rest_the_bake_is_the_mesh_itself()
    {
        var (skin, _, _) = Arm();
        var baked = new Mesh();
        Assert.True(skin.BakeMesh(baked));
        Assert.Equal(skin.mesh!.vertices, baked.vertices);
        Assert.Equal(skin.mesh.triangles, baked.triangles);
        // The bake is a plain mesh: the pose is already in its vertices, so it carries no bone
        // weights.
        Assert.Empty(baked.vertexBones);
    }

    [Fact]
    public void Moving_a_bone_moves_its_vertices_fully_and_the_shared_ones_halfway()
    {
        var (skin, _, tip) = Arm();
        tip.localPosition = new Vector3(1, 2, 0);
        var v = Bake(skin);
        Near(new Vector3(0, 0, 0), v[0]);
        // Half of the unmoved (1, 0, 0) plus half of the lifted (1, 2, 0) gives (1, 1, 0).
        Near(new Vector3(1, 1, 0), v[2]);
        Near(new Vector3(2, 2, 0), v[4]);
        Near(new Vector3(2, 3, 0), v[5]);
    }

    [Fact]
    public void Turning_the_root_turns_the_whole_arm_and_the_bake_is_in_the_renderers_own_space()
    {
        var (skin, root, _) = Arm();
        root.localRotation = Quaternion.Euler(0, 0, 90);
        var v = Bake(skin);
        // A quarter turn about z takes the strip's far end from (2, 0, 0) to (0, 2, 0).
        Near(new Vector3(0, 2, 0), v[4]);
        skin.transform.position = new Vector3(5, 0, 0);
        v = Bake(skin);
        // The bones are children of the moved node, so the shift of 5 cancels out in the
        // renderer's own space.
        Near(new Vector3(0, 2, 0), v[4]);
    }

    static Vector3[] Bake(SkinRenderer skin)
    {
        var m = new Mesh();
        Assert.True(skin.BakeMesh(m));
        return m.vertices;
    }

    [Fact]
    public void Bone_indices_past_the_skeleton_are_logged_once_and_nothing_is_drawn()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var (skin, root, _) = Arm();
        // The strip's vertices name bone 1, but the skeleton now holds only bone 0.
        skin.skeleton = [root];
        using var errors = new LogCatcher();
        runner.Step();
        runner.Step();
        // Two frames were drawn with the same fault, yet only one message is logged.
        Assert.Single(errors.messages);
        Assert.Contains("'strip'", errors.messages[0]);
        Assert.Contains("skeleton has 1 bones", errors.messages[0]);
        Assert.Empty(DrawList.current.passes[0].batches);
        Assert.False(skin.BakeMesh(new Mesh()));

        var bad = new Mesh { vertices = [Vector3.zero] };
        bad.vertexBones = [new(5)];
        skin.mesh = bad;
        runner.Step();
        // A different faulty mesh is reported anew. This one has no rest poses, so the check
        // covers the mesh's own data as well as the skeleton.
        Assert.Contains("name bone 5, but it has 0 rest poses", errors.messages[^1]);
        // A negative index is refused on assignment, whereas one that is too high shows only when
        // drawing, once rest poses and skeleton are known.
        Assert.Throws<ArgumentException>(() => bad.vertexBones = [new(-1)]);
    }

    [Fact]
    public void Characters_sharing_a_material_draw_in_one_batch()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        var shared = new Material("Unlit/Opaque");
        for (int i = 0; i < 10; i++)
        {
            var (skin, _, _) = Arm();
            // Positions differ in x and depth, so the batch must hold vertices already placed in
            // the world.
            skin.transform.position = new Vector3(i - 5, 0, i);
            skin.commonMaterial = shared;
        }
        runner.Step();
        var batch = Assert.Single(DrawList.current.passes[0].batches);
        // A strip is two squares, thus 4 triangles, and ten of them make 40.
        Assert.Equal(10 * 4, batch.triangleCount);
    }
}
