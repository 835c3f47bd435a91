/*
 * Checks that a mesh written as JSON travels through a bundle into a Mesh that can be skinned, and
 * that faulty JSON is refused. The good mesh takes the whole path: Load packs it with
 * AssetBundleWriter, reads the bundle back from memory and fetches the asset under the same path.
 * The faulty ones stop earlier, because AddMesh itself throws before a bundle is made.
 */
namespace Engine.Tests.Assets;

public class MeshFileTests
{
    readonly HeadlessRunner runner = new();

    /// <summary>
    /// Each "bones" entry is a flat run of bone and weight pairs: vertex 2 has [0, 0.5, 1, 0.5],
    /// half on bone 0 and half on bone 1.
    /// </summary>
    const string Arm = """
        {
          "vertices": [[0, 0, 0], [0, 1, 0], [2, 0, 0], [2, 1, 0]],
          "triangles": [0, 1, 3, 3, 2, 0],
          "uv": [[0, 0], [0, 1], [1, 0], [1, 1]],
          "colors": [[1, 0, 0, 1], [1, 0, 0, 1], [0, 0, 1, 1], [0, 0, 1, 0.5]],
          "bones": [[0, 1], [0, 1], [0, 0.5, 1, 0.5], [1, 1]],
          "restPoses": [[0, 0, 0], [2, 0, 0]]
        }
        """;

    static Mesh Load(string json) =>
        AssetBundle.LoadFromMemory(new AssetBundleWriter().AddMesh("characters/arm.mesh", json).ToArray())!.LoadAsset<Mesh>("characters/arm.mesh")!;

    [Fact]
    public void A_mesh_file_loads_with_its_colours_weights_and_rest_poses_and_skins()
    {
        var mesh = Load(Arm);
        Assert.Equal("arm", mesh.name);
        Assert.Equal(4, mesh.vertexCount);
        Assert.Equal([0, 1, 3, 3, 2, 0], mesh.triangles);
        Assert.Equal(new Vector2(1, 1), mesh.uv[3]);
        // An alpha of 0.5 is 127.5 on the byte scale and must come out as 128.
        Assert.Equal(new Color32(0, 0, 255, 128), mesh.colors32[3]);
        Assert.Equal(0.5f, mesh.vertexBones[2].weight1);

        var node = new SceneNode("arm");
        var root = new SceneNode("root").transform;
        root.SetParent(node.transform, false);
        var tip = new SceneNode("tip").transform;
        tip.SetParent(root, false);
        tip.localPosition = new Vector3(2, 0, 0);
        var skin = node.AddComponent<SkinRenderer>();
        skin.mesh = mesh;
        skin.skeleton = [root, tip];
        // Raising tip by 3 from its rest pose at (2, 0, 0) carries vertex 3, bound wholly to it,
        // from (2, 1, 0) to (2, 4, 0). Vertex 1 belongs to root alone, so it stays.
        tip.localPosition = new Vector3(2, 3, 0);
        var baked = new Mesh();
        Assert.True(skin.BakeMesh(baked));
        Assert.Equal(new Vector3(2, 4, 0), baked.vertices[3]);
        Assert.Equal(new Vector3(0, 1, 0), baked.vertices[1]);
    }

    /// <summary>
    /// The second value is a piece of the message that must point at the fault. With a single
    /// vertex, for example, 0 is the one valid index, so the message has to name index 1.
    /// </summary>
    [Theory]
    [InlineData("""{"triangles": []}""", "needs \"vertices\"")]
    [InlineData("""{"vertices": [[0, 0, 0]], "triangles": [0, 0, 1]}""", "Index 1")]
    [InlineData("""{"vertices": [[0, 0]], "triangles": []}""", "item 0 of \"vertices\"")]
    [InlineData("""{"vertices": [[0, 0, 0]], "triangles": [0.5]}""", "0.5")]
    [InlineData("""{"vertices": [[0, 0, 0]], "triangles": [], "uv": [[0, 0], [1, 1]]}""", "uv")]
    [InlineData("""{"vertices": [[0, 0, 0]], "triangles": [], "bones": [[0]]}""", "\"bones\"")]
    [InlineData("""{"vertices": [[0, 0, 0]], "triangles": [], "normals": []}""", "unknown mesh property \"normals\"")]
    [InlineData("""[1, 2]""", "JSON object")]
    public void A_faulty_mesh_file_is_refused_with_what_is_wrong(string json, string fault)
    {
        var e = Assert.Throws<ArgumentException>(() => new AssetBundleWriter().AddMesh("bad.mesh", json));
        Assert.Contains("The mesh 'bad.mesh' is not valid", e.Message);
        Assert.Contains(fault, e.Message);
    }
}
