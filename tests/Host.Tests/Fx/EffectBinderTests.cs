/*
 * Runs an EffectBinder against content that a LoaderFixture has written, built and loaded, and
 * checks what ends up under two hand nodes. The constructor writes a prefab, builds it, starts the
 * engine and then makes the hands; Binder adds the component to a character node, and the tests
 * step the runner so that the load begins. The binder's assetRequest is the shared signal: it is
 * set while the load runs and goes back to null when it is over, whether it succeeded or failed.
 */
using Engine;
using Host.Fx;
using Host.Resources;
using Host.Tests.Resources;

namespace Host.Tests.Fx;

public class EffectBinderTests : IDisposable
{
    readonly LoaderFixture f = new();
    readonly NodeTransform left;
    readonly NodeTransform right;

    public EffectBinderTests()
    {
        f.Write("fx/sparks.prefab", """{ "name": "sparks", "transform": { "localPosition": [0, 1, 0] }, "components": [ { "type": "ParticleEmitter", "rate": 5 } ] }""");
        f.Build(3, 1);
        // Starting makes a fresh engine, so the hands come after.
        f.StartOnline();
        left = new SceneNode("left hand").transform;
        right = new SceneNode("right hand").transform;
        // The offset shows that the effect keeps its local position: an instance that kept its
        // world position would read (-10, 1, 0) under this hand.
        right.position = new Vector3(10, 0, 0);
    }

    public void Dispose() => f.Dispose();

    EffectBinder Binder(params string[] paths)
    {
        var binder = new SceneNode("character").AddComponent<EffectBinder>();
        binder.effectT.AddRange([left, right]);
        // The lists are filled after AddComponent, so the binder must not read them until the
        // first step.
        binder.effectPath.AddRange(paths);
        return binder;
    }

    [Fact]
    public void Once_started_it_loads_the_effect_and_puts_one_instance_under_each_node_in_order()
    {
        var binder = Binder("fx/sparks.prefab");
        f.runner.Step();
        var request = binder.assetRequest!;
        Assert.Equal(AssetPriority.BelowNormal3, request.priority);
        Assert.True(f.runner.RunUntilReal(() => binder.assetRequest == null), "the effect did not load");
        Assert.Null(request.error);
        foreach (var hand in new[] { left, right })
        {
            var sparks = Assert.Single(hand.children).node;
            Assert.Equal("sparks", sparks.name);
            Assert.NotNull(sparks.GetComponent<ParticleEmitter>());
            Assert.Equal(new Vector3(0, 1, 0), sparks.transform.localPosition);
        }
        Assert.Empty(f.warnings);
    }

    [Fact]
    public void A_path_that_does_not_load_is_warned_about_and_nothing_is_made()
    {
        var binder = Binder("fx/nothing.prefab");
        f.runner.Step();
        Assert.True(f.runner.RunUntilReal(() => binder.assetRequest == null));
        // The warning names the built file, so the .prefab ending of the path comes back as .ab.
        Assert.Contains("加载绑定物件失败：资源路径不存在：fx/nothing.ab", f.warnings);
        Assert.Empty(left.children);
        Assert.Empty(right.children);
    }

    [Fact]
    public void Destroyed_before_its_load_completes_it_makes_nothing()
    {
        var binder = Binder("fx/sparks.prefab");
        f.runner.Step();
        // The request is held here because the test has to follow the load after its binder is
        // destroyed.
        var request = binder.assetRequest!;
        Assert.True(request.isLoading);
        EngineObject.DestroyAtOnce(binder.node);
        Assert.True(f.runner.RunUntilReal(() => !request.isLoading), "the load did not end");
        // Some frames after the end of the load give a late completion the chance to make an
        // instance.
        f.runner.RunFrames(3);
        Assert.Empty(left.children);
        Assert.Empty(right.children);
    }

    [Fact]
    public void Nodes_gone_by_the_time_the_effect_arrives_are_skipped()
    {
        var binder = Binder("fx/sparks.prefab");
        // The destroyed transform stays in effectT, so the binder meets a dead entry ahead of a
        // live one.
        EngineObject.DestroyAtOnce(left.node);
        f.runner.Step();
        Assert.True(f.runner.RunUntilReal(() => binder.assetRequest == null));
        Assert.Single(right.children);
        Assert.Empty(f.errors);
    }
}
