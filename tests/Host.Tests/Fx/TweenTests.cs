/*
 * Exercises three tweens that share the UI tweener pattern: Begin finds or adds the component,
 * reads the current value as the start and writes the blended value as frames run. The timed tests
 * call Step once to start the clock and then RunFor, so the progress is the time run divided by
 * the duration. A duration of 0 writes the end value inside Begin. Other tests leave out the
 * target, image or skinned mesh to pin down what the tween reads and writes without one.
 */
using Engine;
using Engine.UI;
using Host.Fx;

namespace Host.Tests.Fx;

/// <summary>The target, fill-amount and skinned-alpha tweens.</summary>
public class TweenTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so four frames make exactly half a second.
    /// </summary>
    const double Frame = 0.125;

    readonly HeadlessRunner runner = new();

    static void Near(Vector3 expected, Vector3 actual) =>
        Assert.True((expected - actual).magnitude < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void A_target_that_moves_is_caught_at_the_end()
    {
        var mover = new SceneNode("mover");
        var target = new SceneNode("target").transform;
        target.position = new Vector3(4, 0, 0);
        var tween = TweenTarget.Begin(mover, 1, target, true);
        runner.Step(Frame);
        runner.RunFor(0.5, Frame);
        Near(new Vector3(2, 0, 0), mover.transform.position);
        target.position = new Vector3(8, 4, 0);
        // The blend runs from the fixed start to where the target is now. At 0.75 that is three
        // quarters of (8, 4, 0), so the node catches up with the moved target within one frame.
        runner.RunFor(0.25, Frame);
        Near(new Vector3(6, 3, 0), mover.transform.position);
        // Runs a quarter of a second past the end, which is enough for the tween to finish and
        // disable itself.
        runner.RunFor(0.5, Frame);
        Near(new Vector3(8, 4, 0), mover.transform.position);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void In_local_space_both_local_positions_are_blended_and_begin_keeps_the_space_it_had()
    {
        var parent = new SceneNode("parent").transform;
        // The parent stands far off so that local and world positions cannot be mistaken for each
        // other.
        parent.position = new Vector3(100, 0, 0);
        var mover = new SceneNode("mover");
        mover.transform.SetParent(parent, false);
        var target = new SceneNode("target").transform;
        target.SetParent(parent, false);
        target.localPosition = new Vector3(0, 2, 0);
        var tween = TweenTarget.Begin(mover, 1, target);
        Assert.False(tween.worldSpace);
        // Samples the middle directly, without the clock, and leaves the mover at local (0, 1, 0)
        // for the checks below.
        tween.Sample(0.5f, false);
        Near(new Vector3(0, 1, 0), mover.transform.localPosition);

        // Four arguments set the space; the three-argument call that follows leaves it, so the
        // start is read in world space as parent 100 plus local height 1.
        TweenTarget.Begin(mover, 1, target, true);
        Assert.True(TweenTarget.Begin(mover, 1, target).worldSpace);
        Near(new Vector3(100, 1, 0), tween.from);
    }

    [Fact]
    public void No_duration_puts_the_node_on_the_target_at_once()
    {
        var mover = new SceneNode("mover");
        var target = new SceneNode("target").transform;
        target.position = new Vector3(3, 4, 5);
        var tween = TweenTarget.Begin(mover, 0, target, true);
        Near(new Vector3(3, 4, 5), mover.transform.position);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void A_target_destroyed_on_the_way_leaves_the_node_where_it_got_to()
    {
        var mover = new SceneNode("mover");
        var target = new SceneNode("target");
        target.transform.position = new Vector3(4, 0, 0);
        TweenTarget.Begin(mover, 1, target.transform, true);
        runner.Step(Frame);
        runner.RunFor(0.5, Frame);
        EngineObject.DestroyAtOnce(target);
        // The tween still has half a second to run, but with its target gone it must not write
        // another position.
        runner.RunFor(1, Frame);
        Near(new Vector3(2, 0, 0), mover.transform.position);
    }

    [Fact]
    public void The_start_is_the_current_value_and_the_end_operations_do_nothing()
    {
        var mover = new SceneNode("mover");
        // A null target is accepted here, as the start operations need just the node's own
        // position.
        var tween = TweenTarget.Begin(mover, 1, null, true);
        mover.transform.position = new Vector3(1, 1, 1);
        tween.SetStartToCurrentValue();
        Assert.Equal(new Vector3(1, 1, 1), tween.from);
        mover.transform.position = Vector3.zero;
        // The node is at zero for both end calls. It stays there, and from is still (1, 1, 1), as
        // the move back to the start shows.
        tween.SetEndToCurrentValue();
        tween.SetCurrentValueToEnd();
        Assert.Equal(Vector3.zero, mover.transform.position);
        tween.SetCurrentValueToStart();
        Assert.Equal(new Vector3(1, 1, 1), mover.transform.position);
    }

    [Fact]
    public void The_fill_amount_runs_from_the_current_one_to_the_value()
    {
        var node = new SceneNode("bar", typeof(UIRectangle));
        var image = node.AddComponent<Image>();
        image.fillAmount = 0.2f;
        var tween = TweenImageFillAmount.Begin(node, 1, 1);
        Assert.Same(image, tween.cachedImage);
        Assert.Equal(0.2f, tween.from);
        runner.Step(Frame);
        runner.RunFor(0.5, Frame);
        // Half of the way from 0.2 to 1 is 0.2 + 0.4 = 0.6.
        Assert.Equal(0.6f, image.fillAmount, 4);
        runner.RunFor(0.625, Frame);
        Assert.Equal(1f, image.fillAmount);
        Assert.False(tween.enabled);

        TweenImageFillAmount.Begin(node, 0, 0.25f);
        Assert.Equal(0.25f, image.fillAmount);
    }

    [Fact]
    public void Without_an_image_the_fill_amount_reads_full_and_ignores_writes()
    {
        var node = new SceneNode("empty");
        var tween = TweenImageFillAmount.Begin(node, 0.5f, 0);
        Assert.Null(tween.cachedImage);
        // Eight frames are more than the half second needs, so the tween ends by itself; the value
        // still reads 1 although it ran towards 0.
        runner.RunFrames(8, Frame);
        Assert.Equal(1f, tween.value);
        Assert.False(tween.enabled);
    }

    /// <summary>A one-triangle skinned mesh on a child node, with a material whose alpha is given.</summary>
    static SkinRenderer Skin(SceneNode parent, float? alpha)
    {
        var node = new SceneNode("body");
        node.transform.SetParent(parent.transform, false);
        var skin = node.AddComponent<SkinRenderer>();
        skin.mesh = new Mesh { vertices = [new(0, 0, 0), new(0, 1, 0), new(1, 0, 0)], triangles = [0, 1, 2] };
        var material = new Material("Unlit/Alpha");
        // Without an alpha the property stays unset on the material, which is not the same case as
        // setting it to 1.
        if (alpha is { } a) material.SetFloat(Material.Alpha, a);
        skin.commonMaterial = material;
        return skin;
    }

    [Fact]
    public void Skinned_alpha_fades_every_skinned_mesh_through_its_own_material()
    {
        var character = new SceneNode("character");
        var first = Skin(character, 0.8f);
        var second = Skin(character, null);
        // Kept before Begin, because the tween replaces the renderer's material with one of its
        // own.
        var shared = first.commonMaterial!;
        var tween = TweenSkinAlpha.Begin(character, 1, 0);
        // The start comes from the first mesh. The second, which has no alpha of its own, follows
        // the same value, so both reach 0.8 x 0.5 = 0.4.
        Assert.Equal(0.8f, tween.from);
        Assert.Equal(2, tween.mMats.Length);
        runner.Step(Frame);
        runner.RunFor(0.5, Frame);
        Assert.Equal(0.4f, first.commonMaterial!.GetFloat(Material.Alpha), 4);
        Assert.Equal(0.4f, second.commonMaterial!.GetFloat(Material.Alpha), 4);
        Assert.NotSame(shared, first.commonMaterial);
        // The shared material must keep its 0.8, or other renderers using it would fade along.
        Assert.Equal(0.8f, shared.GetFloat(Material.Alpha));
    }

    [Fact]
    public void A_material_never_given_an_alpha_reads_opaque()
    {
        var character = new SceneNode("character");
        Skin(character, null);
        Assert.Equal(1f, TweenSkinAlpha.Begin(character, 1, 0).from);
    }

    [Fact]
    public void Without_skinned_meshes_alpha_reads_one_and_writes_are_ignored()
    {
        var node = new SceneNode("plain");
        var tween = TweenSkinAlpha.Begin(node, 0.25f, 0);
        Assert.Equal(1f, tween.from);
        runner.RunFrames(4, Frame);
        // With no materials to write to, the value set is lost and alpha still reads 1.
        tween.value = 0.3f;
        Assert.Equal(1f, tween.alpha);
        Assert.Empty(tween.mMats);
    }

    [Fact]
    public void Renderers_added_after_the_first_use_are_not_faded()
    {
        var character = new SceneNode("character");
        // Begin collects the materials while the character has no skinned mesh, and that empty
        // list is kept, so the body added next stays at 1 when 0.5 is written.
        var tween = TweenSkinAlpha.Begin(character, 1, 0);
        var late = Skin(character, 1);
        tween.value = 0.5f;
        Assert.Equal(1f, late.commonMaterial!.GetFloat(Material.Alpha));
    }
}
