/*
 * Checks the trail of fading copies that AfterImageEffects leaves behind a skinned character.
 * While enabled, the trail bakes the renderer's mesh into a new image at each interval, keeps the
 * images in _list, fades them by age and destroys them after a second. The constructor gives each
 * test a one-triangle character with a trail already attached. Tests mostly run until a given
 * number of images exists and then inspect them.
 */
using Engine;
using Engine.Rendering;
using Host.Fx;

namespace Host.Tests.Fx;

public class AfterImageTests
{
    const double Frame = 0.05;

    readonly HeadlessRunner runner = new();
    readonly SceneNode character = new("character");
    readonly SkinRenderer skin;
    readonly AfterImageEffects trail;

    public AfterImageTests()
    {
        skin = character.AddComponent<SkinRenderer>();
        skin.mesh = new Mesh { name = "body", vertices = [new(0, 0, 0), new(0, 2, 0), new(1, 0, 0)], triangles = [0, 1, 2] };
        skin.commonMaterial = new Material("Unlit/Alpha") { mainTexture = new Texture2D(2, 2) { name = "skin" } };
        trail = character.AddComponent<AfterImageEffects>();
        trail.SetRenderer(skin);
    }

    [Fact]
    public void About_five_images_live_at_a_fifth_of_a_second_apart_for_a_second()
    {
        // Two seconds of warm-up reach the steady state. With 0.2 s between images and 1 s of
        // life, 5 are alive, or 6 on a frame where a new one appears before the oldest goes.
        runner.RunFor(2, Frame);
        var counts = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            runner.Step(Frame);
            counts.Add(trail._list.Count);
        }
        Assert.All(counts, c => Assert.InRange(c, 5, 6));
        Assert.Equal(5, counts.Min());
    }

    [Fact]
    public void Each_image_fades_linearly_from_the_alpha_it_was_baked_with()
    {
        skin.commonMaterial!.SetFloat(Material.Alpha, 0.8f);
        trail.interval = 0.1f;
        runner.RunUntil(() => trail._list.Count == 1, 20, Frame);
        var image = trail._list[0];
        Assert.Equal(0.8f, image.fixedAlpha);
        Assert.Equal(0.8f, image.material.GetFloat(Material.Alpha), 4);
        // Keeps further images from appearing, so the list holds only the one being followed and
        // can become empty at the end.
        trail.interval = 100;
        for (int i = 1; i <= 19; i++)
        {
            runner.Step(Frame);
            // Age in seconds is also the faded share, as life is one second: at 0.5 the alpha is
            // 0.8 * 0.5 = 0.4.
            float age = Time.realtimeSinceStartup - image.startTime;
            Assert.Equal(0.8f * (1 - age), image.material.GetFloat(Material.Alpha), 3);
        }
        // 19 steps make 0.95 s; another 0.1 s takes the image past its life, and its mesh and
        // material must be destroyed along with it.
        runner.RunFor(0.1, Frame);
        Assert.Empty(trail._list);
        Assert.True(image.mesh.isDestroyed);
        Assert.True(image.material.isDestroyed);
    }

    [Fact]
    public void A_curve_shapes_the_fade()
    {
        // A flat curve tells the two fades apart: 0.3 s after the first image the linear one would
        // give 0.7, the curve still 0.5.
        trail.animationCurve = new AnimationCurve(new Keyframe(0, 0.5f), new Keyframe(1, 0.5f));
        runner.RunUntil(() => trail._list.Count == 1, 20, Frame);
        runner.RunFor(0.3, Frame);
        Assert.All(trail._list, i => Assert.Equal(0.5f, i.material.GetFloat(Material.Alpha), 4));
    }

    [Fact]
    public void An_image_stays_where_the_character_stood_with_a_copy_of_its_material_and_texture()
    {
        character.transform.position = new Vector3(5, 0, 0);
        runner.RunUntil(() => trail._list.Count == 1, 20, Frame);
        character.transform.position = new Vector3(9, 0, 0);
        runner.Step(Frame);
        var image = trail._list[0];
        // m03 is the x translation of the matrix stored at baking, so it keeps 5 after the
        // character has moved to 9.
        Assert.Equal(5f, image.matrix.m03);
        Assert.NotSame(skin.commonMaterial, image.material);
        Assert.Equal("Unlit/Alpha", image.material.shaderName);
        // The material is copied but the texture is shared, so fading an image cannot change the
        // character's own alpha.
        Assert.Same(skin.commonMaterial!.mainTexture, image.material.mainTexture);
        Assert.Equal(skin.mesh!.vertices, image.mesh.vertices);
    }

    [Fact]
    public void A_material_of_its_own_is_copied_and_may_keep_its_texture()
    {
        var own = new Material("Unlit/Additive") { name = "ghost" };
        trail.material = own;
        // The trail's own material has no texture, so a null on the image shows that the
        // character's was not put in its place.
        trail.useOriginalTexture = false;
        runner.RunUntil(() => trail._list.Count == 1, 20, Frame);
        var image = trail._list[0];
        Assert.Equal("Unlit/Additive", image.material.shaderName);
        Assert.NotSame(own, image.material);
        Assert.Null(image.material.mainTexture);
    }

    /// <summary>
    /// Counts only the world batches, which come first in the pass; whatever follows them is left
    /// out.
    /// </summary>
    static int WorldTriangles()
    {
        var pass = DrawList.current.passes[0];
        return pass.batches.Take(pass.worldBatchCount).Sum(b => b.triangleCount);
    }

    [Fact]
    public void The_images_are_drawn_each_frame_on_the_layer_of_the_trail_node()
    {
        // This trail sits on a different node from the renderer, which shows that the layer comes
        // from the trail's node. The character stays on its own layer and is still drawn when
        // layer 3 is masked out.
        var effects = new SceneNode("effects") { layer = 3 };
        var other = effects.AddComponent<AfterImageEffects>();
        other.SetRenderer(skin);
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.transform.position = new Vector3(0, 0, -10);
        trail.enabled = false;
        runner.RunUntil(() => other._list.Count == 2, 40, Frame);
        Assert.Equal(3, other.layer);
        // The character's own triangle and one per image.
        Assert.Equal(3, WorldTriangles());
        cam.cullingMask = ~(1 << 3);
        runner.Step(Frame);
        Assert.Equal(1, WorldTriangles());
    }

    [Fact]
    public void The_spawn_interval_is_game_time_and_the_fade_real_time()
    {
        runner.RunUntil(() => trail._list.Count == 2, 40, Frame);
        // With game time stopped no image is added, while the real-time fade goes on. After 0.6 s
        // at least the newer image is left, and after 1.2 s both have passed their second of life.
        Time.timeScale = 0;
        runner.RunFor(0.6, Frame);
        Assert.InRange(trail._list.Count, 1, 2);
        runner.RunFor(0.6, Frame);
        Assert.Empty(trail._list);
    }

    [Fact]
    public void Auto_disable_lets_the_images_fade_then_switches_the_trail_off()
    {
        runner.RunFor(1, Frame);
        int live = trail._list.Count;
        Assert.True(live >= 4);
        // From here no image is added and the trail stays enabled until the last one has faded;
        // switching off sooner would destroy them in mid-fade. It takes a further step with an
        // empty list to turn it off.
        trail.autoDisable = true;
        runner.Step(Frame);
        Assert.True(trail._list.Count <= live);
        Assert.True(trail.enabled);
        runner.RunFor(1, Frame);
        Assert.Empty(trail._list);
        runner.Step(Frame);
        Assert.False(trail.enabled);
    }

    [Fact]
    public void Switching_the_trail_off_or_destroying_it_destroys_every_image_at_once()
    {
        runner.RunFor(0.5, Frame);
        // Copied first, because disabling empties _list and the images must still be at hand to
        // check their meshes and materials.
        var images = trail._list.ToArray();
        Assert.NotEmpty(images);
        trail.enabled = false;
        Assert.Empty(trail._list);
        Assert.All(images, i => Assert.True(i.mesh.isDestroyed && i.material.isDestroyed));

        trail.enabled = true;
        runner.RunFor(0.5, Frame);
        images = trail._list.ToArray();
        EngineObject.DestroyAtOnce(trail);
        Assert.All(images, i => Assert.True(i.mesh.isDestroyed && i.material.isDestroyed));
    }

    [Fact]
    public void Without_a_renderer_or_a_pose_nothing_is_made_and_nothing_fails()
    {
        using var log = new LogCapture();
        // Three cases run together: a trail that was never given a renderer, one whose renderer
        // has no mesh to bake, and one whose renderer was taken away.
        var lone = new SceneNode("lone").AddComponent<AfterImageEffects>();
        var empty = new SceneNode("empty").AddComponent<SkinRenderer>();
        var bare = empty.node.AddComponent<AfterImageEffects>();
        bare.SetRenderer(empty);
        trail.SetRenderer(null);
        runner.RunFor(1, Frame);
        Assert.Empty(lone._list);
        Assert.Empty(bare._list);
        Assert.Empty(trail._list);
        Assert.Empty(log.Of(LogType.Exception));
    }

    [Fact]
    public void A_renderer_without_a_material_gives_images_the_plain_one()
    {
        skin.commonMaterial = null;
        runner.RunUntil(() => trail._list.Count == 1, 20, Frame);
        Assert.Equal(Shader.DefaultName, trail._list[0].material.shaderName);
        Assert.Equal(1f, trail._list[0].fixedAlpha);
    }
}
