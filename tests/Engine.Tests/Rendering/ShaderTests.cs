/*
 * Covers shaders from their text form to the draw list: parsing and its error messages, lookup by
 * name, transport in asset bundles, material properties, and the batches and passes that result.
 * Shader.Load and bundle loading enter a shader in the lookup shared by Shader.Find and the
 * Material constructor, and destroying it or unloading its bundle takes it out again. The drawing
 * tests place quads before an orthographic camera, step the runner once per frame and inspect
 * DrawList.current.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public class ShaderTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    /// <summary>
    /// Declares the uniform _Alpha, a value read from the material, which keeps quads with
    /// different materials of this shader in separate batches. The leading comment shows that the
    /// header may hold comment lines before its directives.
    /// </summary>
    const string Flash = """
        // brightens what it draws
        @name Effects/Flash
        @blend additive
        @depth test
        @fragment
        #version 330
        in vec2 uv; in vec4 tint; uniform sampler2D _MainTex; uniform float _Alpha; out vec4 finalColor;
        void main() { finalColor = texture(_MainTex, uv) * tint + vec4(_Alpha); }
        """;

    [Fact]
    public void The_built_in_shaders_are_found_by_name_and_a_missing_one_is_none()
    {
        foreach (var name in new[] { "UI/Default", "Unlit/Opaque", "Unlit/Alpha", "Unlit/Additive", "Pass/Greyscale" })
            Assert.Equal(name, Shader.Find(name)!.name);
        Assert.Null(Shader.Find("Nothing/Here"));
        Assert.Equal(ShaderDepth.Write, Shader.Find("Unlit/Opaque")!.depth);
        Assert.Equal(ShaderBlend.Alpha, Shader.defaultShader.blend);
    }

    [Fact]
    public void A_shader_file_gives_name_blend_depth_and_the_standard_vertex_program()
    {
        var shader = Shader.Load(Flash, "flash");
        Assert.Equal("Effects/Flash", shader.name);
        Assert.Equal(ShaderBlend.Additive, shader.blend);
        Assert.Equal(ShaderDepth.Test, shader.depth);
        // The text has only a fragment section, so the vertex program must come from the engine.
        Assert.Contains("vertexPosition", shader.vertexCode);
        Assert.StartsWith("#version 330", shader.fragmentCode);
        // Loading alone registers the name; lookup and the Material constructor then hand out this
        // same instance, not a copy.
        Assert.Same(shader, Shader.Find("Effects/Flash"));
        Assert.Same(shader, new Material("Effects/Flash").shader);
        // Destroying the shader frees its name, so the registration does not outlast the test.
        EngineObject.DestroyAtOnce(shader);
        Assert.Null(Shader.Find("Effects/Flash"));
    }

    [Theory]
    [InlineData("@fragment\n", "no @fragment")]
    [InlineData("void main() {}\n@fragment\nx", "line 1: GLSL before")]
    [InlineData("@blend glowing\n@fragment\nx", "line 1: @blend takes")]
    [InlineData("@fragment\nx\n@depth write", "line 3: @depth must come before")]
    [InlineData("@fragment\nx\n@fragment\ny", "line 3: a second @fragment")]
    [InlineData("@colour red\n@fragment\nx", "unknown directive @colour")]
    public void A_faulty_shader_file_says_what_is_wrong(string text, string expected)
    {
        var e = Assert.Throws<InvalidDataException>(() => Shader.Load(text, "bad"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void A_built_in_name_cannot_be_taken_over()
    {
        // The text is otherwise well formed, so the refusal comes from the name.
        var e = Assert.Throws<InvalidDataException>(() => Shader.Load("@name UI/Default\n@fragment\nx", "x"));
        Assert.Contains("built-in", e.Message);
        Assert.True(Shader.Find("UI/Default")!.isBuiltIn);
    }

    [Fact]
    public void Shaders_travel_in_bundles_and_are_known_by_name_once_loaded()
    {
        var bytes = new AssetBundleWriter().AddShader("assets/assetsources/fx/flash.shader", Flash).ToArray();
        var bundle = AssetBundle.LoadFromMemory(bytes)!;
        var shader = bundle.LoadAsset<Shader>("assets/assetsources/fx/flash.shader")!;
        Assert.Equal("Effects/Flash", shader.name);
        Assert.Same(shader, Shader.Find("Effects/Flash"));
        // Unloading with true also destroys the shader loaded from the bundle, which removes its
        // name from the lookup.
        bundle.Unload(true);
        Assert.Null(Shader.Find("Effects/Flash"));
        // The writer checks the text when it is added, so a faulty shader fails before a bundle is
        // built.
        Assert.Throws<ArgumentException>(() => new AssetBundleWriter().AddShader("bad.shader", "no sections"));
    }

    [Fact]
    public void A_material_names_its_properties_and_warns_once_about_a_missing_shader()
    {
        var m = new Material("Unlit/Alpha");
        var t = new Texture2D(2, 2);
        m.SetTexture("_MainTex", t);
        m.SetTextureScale("_MainTex", new Vector2(2, 3));
        m.SetTextureOffset("_MainTex", new Vector2(0.5f, 0.25f));
        m.SetColor("_Color", Color.red);
        m.SetFloat("_Alpha", 0.5f);
        Assert.Same(t, m.mainTexture);
        Assert.Equal((new Vector2(2, 3), new Vector2(0.5f, 0.25f)), (m.GetTextureScale("_MainTex"), m.GetTextureOffset("_MainTex")));
        Assert.Equal(Color.red, m.GetColor("_Color"));
        Assert.True(m.HasProperty("_Alpha") && m.HasProperty("_MainTex") && !m.HasProperty("_Glow"));
        // The copy constructor carries over floats that were set by name.
        Assert.Equal(0.5f, new Material(m).GetFloat("_Alpha"));
        // Setting a texture under a name that this material does not accept throws instead of
        // being ignored.
        Assert.Throws<ArgumentException>(() => m.SetTexture("_BumpMap", t));

        // Subscribed before the material is made, so a warning counts whether it is raised by the
        // constructor or by the first read of the shader.
        using var warnings = new LogCatcher(LogType.Warning);
        var lost = new Material("Gone/Away") { name = "lost" };
        Assert.Same(Shader.defaultShader, lost.shader);
        // A second read falls back to the default shader again but must not add a second warning.
        Assert.Same(Shader.defaultShader, lost.shader);
        Assert.Single(warnings.messages);
        Assert.Contains("'Gone/Away'", warnings.messages[0]);
    }

    [Fact]
    public void A_material_file_may_set_named_floats()
    {
        var bytes = new AssetBundleWriter().AddMaterial("m.mat", """{"shader": "Unlit/Alpha", "floats": {"_Alpha": 0.25}}""").ToArray();
        var m = AssetBundle.LoadFromMemory(bytes)!.LoadAsset<Material>("m.mat")!;
        Assert.Equal(0.25f, m.GetFloat("_Alpha"));
        Assert.Same(Shader.Find("Unlit/Alpha"), m.shader);
    }

    /// <summary>
    /// Builds a 10 by 10 quad of two triangles (6 indices) whose lower left corner, not its centre,
    /// sits at the given point. Using commonMaterial keeps the caller's material instance on the
    /// renderer.
    /// </summary>
    static SceneNode Quad(string name, Material material, Vector3 at)
    {
        var node = new SceneNode(name);
        node.transform.position = at;
        node.AddComponent<MeshSource>().commonMesh = new Mesh
        {
            vertices = [new(0, 0, 0), new(0, 10, 0), new(10, 10, 0), new(10, 0, 0)],
            triangles = [0, 1, 2, 2, 3, 0],
        };
        node.AddComponent<MeshRenderer>().commonMaterial = material;
        return node;
    }

    static Camera OrthoCamera()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.orthographic = true;
        // Half the 720 pixel screen height, so one world unit covers one pixel.
        cam.orthographicSize = 360;
        cam.transform.position = new Vector3(0, 0, -10);
        return cam;
    }

    [Fact]
    public void World_batches_carry_their_material_and_merge_only_when_the_shader_reads_nothing_of_it()
    {
        OrthoCamera();
        var texture = new Texture2D(2, 2);
        Quad("a", new Material("Unlit/Alpha") { mainTexture = texture }, new Vector3(0, 0, 0));
        Quad("b", new Material("Unlit/Alpha") { mainTexture = texture }, new Vector3(20, 0, 0));
        runner.Step();
        var batch = Assert.Single(DrawList.current.passes[0].batches);
        // Two quads of 6 indices share one batch although their material instances differ, since
        // shader and texture are the same.
        Assert.Equal(12, batch.indexCount);
        Assert.Equal("Unlit/Alpha", batch.material!.shaderName);

        var flash = Shader.Load(Flash, "flash");
        Quad("c", new Material(flash), new Vector3(40, 0, 0));
        Quad("d", new Material(flash), new Vector3(60, 0, 0));
        runner.Step();
        // The merged pair a and b makes one batch, while c and d need one each because their
        // shader reads _Alpha from the material.
        Assert.Equal(3, DrawList.current.passes[0].batches.Count);
        EngineObject.DestroyAtOnce(flash);
    }

    [Fact]
    public void World_vertices_carry_a_depth_from_near_to_far()
    {
        OrthoCamera();
        Quad("near", new Material("Unlit/Opaque"), new Vector3(0, 0, 0));
        Quad("far", new Material("Unlit/Opaque"), new Vector3(0, 0, 500));
        runner.Step();
        var list = DrawList.current;
        var batch = Assert.Single(list.passes[0].batches);
        // Depths run parallel to the vertices, so they are reached through the indices. Each quad
        // faces the camera and has one depth; Distinct leaves two values and Order puts the nearer
        // first.
        var depths = Enumerable.Range(batch.indexStart, batch.indexCount).Select(i => list.depths[list.indices[i]]).Distinct().Order().ToArray();
        Assert.Equal(2, depths.Length);
        Assert.InRange(depths[0], 0f, 0.1f);
        // The quads lie 10 and 510 units from the camera, so their depths must be clearly apart,
        // not merely different.
        Assert.InRange(depths[1], depths[0] + 0.3f, 1f);
    }

    [Fact]
    public void A_full_screen_pass_draws_the_camera_into_a_picture_then_the_picture_through_its_material()
    {
        var cam = OrthoCamera();
        Quad("q", new Material("Unlit/Opaque"), Vector3.zero);
        var pass = cam.node.AddComponent<FullScreenPass>();
        int hooks = 0;
        pass.beforeDraw = () => hooks++;
        runner.Step();
        // Without a material the component adds no pass; setting one below raises the count from 2
        // to 3.
        Assert.Equal(2, DrawList.current.passes.Count);
        pass.material = new Material("Pass/Greyscale");
        runner.Step();
        var passes = DrawList.current.passes;
        Assert.Equal(3, passes.Count);
        var picture = Assert.IsType<RenderTarget>(passes[0].target);
        Assert.Equal((1280, 720), (picture.width, picture.height));
        // A null target is the screen: the camera now fills the picture first, and this second
        // pass copies it out through the material.
        Assert.Null(passes[1].target);
        var blit = Assert.Single(passes[1].batches);
        Assert.Same(picture, blit.texture);
        Assert.Same(pass.material, blit.material);
        // Two frames have run but the hook fired once, since the frame without a material skipped
        // it.
        Assert.Equal(1, hooks);
        runner.Step();
        // The picture is kept from frame to frame while the output stays the same.
        Assert.Same(picture, DrawList.current.passes[0].target);

        var target = new RenderTarget(64, 32);
        cam.renderTarget = target;
        runner.Step();
        // With a target on the camera, the final copy goes there instead of to the screen.
        Assert.Same(target, DrawList.current.passes[1].target);
        Assert.Equal(new Rect(0, 0, 64, 32), cam.pixelRect);
        Assert.NotSame(picture, DrawList.current.passes[0].target);
        // The change to a 64 by 32 output replaces the intermediate picture, and the old one must
        // be destroyed or it would leak.
        Assert.True(picture.isDestroyed);
    }
}
