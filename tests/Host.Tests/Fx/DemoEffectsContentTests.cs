/*
 * Tests the demo's character, particle trail and flash material as the content tool really builds
 * them. The fixture runs one build and keeps the content of single-object bundles by source path;
 * each test then loads from those bytes, and references between objects resolve through the same
 * Load method. The runner supplies the frames that animation and effects need, and a log capture
 * shows whether loading or running raised complaints.
 */
using Content.Build;
using Engine;
using Engine.Tween;
using Host.Fx;
using Host.Map;
using Host.Util;

namespace Host.Tests.Fx;

/// <summary>The demo's character and effects, built from game/ by the content tool once for the class.</summary>
public sealed class DemoObjects : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("demofx").FullName;
    /// <summary>Each bundle's one object, by its resource path.</summary>
    public readonly Dictionary<string, byte[]> bundles = new();

    public DemoObjects()
    {
        var game = Repository.PathOf("game");
        using var signer = Signer.LoadOrCreate(Path.Combine(folder, "keys", "k.pem"));
        var plans = new ContentBuilder(game, Path.Combine(folder, "out"), ContentManifest.Load(game), TextWriter.Null).Build(signer);
        // Raw bundles and those with several objects are left out, so one path stands for one
        // object and Load can ask for a single one.
        foreach (var plan in plans.Where(p => !p.raw && p.objects.Count == 1))
            bundles[plan.objects[0].sourceFile] = plan.content;
    }

    public void Dispose() => Directory.Delete(folder, true);
}

public class DemoEffectsContentTests : IClassFixture<DemoObjects>, IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly DemoObjects demo;
    readonly Dictionary<string, EngineObject?> loaded = new();
    /// <summary>
    /// Captured by the initialiser, before the constructor puts its own resolver in place, so
    /// Dispose can restore the static one.
    /// </summary>
    readonly Func<string, Type, EngineObject?>? resolver = ObjectTemplate.assetResolver;
    readonly LogCapture log = new();

    public DemoEffectsContentTests(DemoObjects demo)
    {
        HostStatics.Reset();
        this.demo = demo;
        // Goes by path alone and ignores the requested type, since each bundle holds just one
        // object.
        ObjectTemplate.assetResolver = (path, _) => Load(path);
    }

    public void Dispose()
    {
        ObjectTemplate.assetResolver = resolver;
        log.Dispose();
    }

    /// <summary>
    /// Loads each path once per test and returns the same instance afterwards, so a shader or
    /// texture used in two places is shared. A path the fixture did not keep throws at the
    /// dictionary lookup.
    /// </summary>
    EngineObject? Load(string path)
    {
        if (loaded.TryGetValue(path, out var o)) return o;
        var bundle = AssetBundle.LoadFromMemory(demo.bundles[path])!;
        return loaded[path] = bundle.LoadAllAssets().Single();
    }

    SceneNode Make(string path) => ((ObjectTemplate)Load(path)!).Instantiate();

    [Fact]
    public void The_hero_is_a_skinned_character_that_steps_while_walking_and_whose_dash_leaves_ghost_images()
    {
        // Loaded for its effect alone, ahead of the hero: the ghost images checked at the end use
        // the shader Effects/Ghost.
        Load("fx/shaders/ghost.shader");
        var hero = Make("characters/hero.prefab");
        var skin = hero.GetComponent<SkinRenderer>()!;
        Assert.Equal("hero", skin.mesh!.name);
        Assert.Equal(4, skin.skeleton.Length);
        var animator = hero.GetComponent<StateAnimator>()!;

        // Standing, the feet stay put; walking, the left foot (vertex 0) swings back and forth.
        List<float> Feet()
        {
            // Samples the skinned pose over 12 frames, 0.6 s, baking into a new mesh each time.
            // The spread between the largest and smallest x then tells standing (under 0.05) from
            // walking (over 0.3).
            var feet = new List<float>();
            for (int i = 0; i < 12; i++)
            {
                runner.Step(0.05);
                var pose = new Mesh();
                Assert.True(skin.BakeMesh(pose));
                feet.Add(pose.vertices[0].x);
            }
            return feet;
        }
        var standing = Feet();
        Assert.Equal("idle", animator.GetStateName(0));
        Assert.True(standing.Max() - standing.Min() < 0.05f, "the feet move while the hero stands");
        animator.Play("walk");
        var walking = Feet();
        Assert.True(walking.Max() - walking.Min() > 0.3f, "the legs do not step");

        var dash = hero.GetComponent<AfterImageEffects>()!;
        // The effect has to come switched off from the prefab, or the hero would leave images
        // without dashing.
        Assert.False(dash.enabled);
        Assert.Same(skin, dash.r);
        dash.enabled = true;
        runner.RunFor(0.3, 0.05);
        // 0.3 s is about six frames of 0.05 s; the range allows for an image more or fewer at the
        // edges.
        Assert.InRange(dash._list.Count, 4, 7);
        var image = dash._list[^1];
        Assert.Equal("Effects/Ghost", image.material.shader.name);
        Assert.Equal(0.8f, image.fixedAlpha);
        Assert.Empty(log.Of(LogType.Error));
        Assert.Empty(log.Of(LogType.Warning));
    }

    /// <summary>
    /// Moves the followed node by 0.1 a frame for ten frames and then leaves it still. The last
    /// check is on the emitting flag, not the particle count, since dots already emitted may live
    /// on.
    /// </summary>
    [Fact]
    public void The_trail_emits_dots_only_while_what_it_follows_moves()
    {
        var trail = Make("fx/trail.prefab");
        var emitter = trail.GetComponent<ParticleEmitter>()!;
        Assert.Equal(16, emitter.texture!.width);
        var hero = new SceneNode("hero").transform;
        trail.GetComponent<ParticleFollower>()!.target = hero;
        for (int i = 0; i < 10; i++)
        {
            hero.position += new Vector3(0.1f, 0, 0);
            runner.Step(0.05);
        }
        Assert.True(emitter.emitting);
        Assert.True(emitter.particleCount > 0);
        runner.RunFrames(2, 0.05);
        Assert.False(emitter.emitting);
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void The_flash_material_finds_its_shader_and_starts_clear()
    {
        // The shader is loaded before the material that names it; the empty warning list at the
        // end confirms that the lookup succeeded.
        Load("fx/shaders/flash.shader");
        var flash = (Material)Load("fx/materials/flash.mat")!;
        Assert.Equal("Effects/Flash", flash.shader.name);
        // An alpha of 0 means the flash shows nothing until something raises it.
        Assert.Equal(0f, flash.GetFloat(Material.Alpha));
        Assert.Empty(log.Of(LogType.Warning));
    }
}
