/*
 * Checks the tweens that fade alpha, tint colour and move a slider, each of which finds its target
 * among the components on its node. Begin takes the current value as the start and the given value
 * as the end. Timed runs need one frame to start the tween before later frames move it, whereas a
 * zero duration writes the end value inside Begin, so those checks step no frames. Nodes without a
 * suitable target are covered too.
 */
using Engine;
using Engine.Tween;
using Engine.UI;

namespace Engine.Tests.Tween;

public class FadeTweenTests
{
    readonly HeadlessRunner runner = new();

    [Fact]
    public void Alpha_fades_a_graphic_and_keeps_its_colour()
    {
        var image = new SceneNode("img").AddComponent<TextureImage>();
        image.color = new Color(1, 0.5f, 0.25f, 1);
        var tween = TweenAlpha.Begin(image.node, 1f, 0f);
        Assert.Equal(1f, tween.from);
        // This frame only starts the tween at factor 0. The next two make 0.25 s of 1 s, so alpha
        // goes from 1 to 0.75.
        runner.Step(0.125);
        runner.RunFrames(2, 0.125);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), image.color);
        // Nine moving frames come to 1.125 s; the run must pass the one-second mark, not just
        // reach it, before the tween disables itself.
        runner.RunFrames(7, 0.125);
        Assert.Equal(0f, image.color.a);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void Alpha_fades_a_canvas_group_or_the_renderer_own_material()
    {
        var group = new SceneNode("group").AddComponent<AlphaGroup>();
        TweenAlpha.Begin(group.node, 0f, 0.25f);
        Assert.Equal(0.25f, group.alpha);

        var shared = new Material("Unlit") { color = new Color(1, 1, 1, 1) };
        var first = new SceneNode("a").AddComponent<MeshRenderer>();
        var second = new SceneNode("b").AddComponent<MeshRenderer>();
        first.commonMaterial = shared;
        second.commonMaterial = shared;
        // The fade must not write to the shared material, or the second renderer would fade as
        // well. Afterwards commonMaterial on the first renderer gives a material of its own with
        // alpha 0.5.
        TweenAlpha.Begin(first.node, 0f, 0.5f);
        Assert.Equal(0.5f, first.commonMaterial!.color.a);
        Assert.Equal(1f, second.commonMaterial!.color.a);
    }

    [Fact]
    public void Alpha_on_a_node_with_nothing_to_fade_reads_1_and_ignores_writes()
    {
        var tween = new SceneNode("n").AddComponent<TweenAlpha>();
        // With no graphic, group or renderer to write to, the 0.3 is dropped and reading falls
        // back to 1, fully opaque.
        tween.value = 0.3f;
        Assert.Equal(1f, tween.value);
    }

    [Fact]
    public void Colour_tints_a_graphic_or_a_material()
    {
        var image = new SceneNode("img").AddComponent<TextureImage>();
        var tween = TweenColor.Begin(image.node, 1f, new Color(0, 0, 0, 0));
        Assert.Equal(Color.white, tween.from);
        // Sample applies a factor directly without any frame. Halfway from white to transparent
        // black is 0.5 in all four channels, alpha included.
        tween.Sample(0.5f, false);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.color);

        var renderer = new SceneNode("r").AddComponent<MeshRenderer>();
        renderer.commonMaterial = new Material("Unlit");
        TweenColor.Begin(renderer.node, 0f, Color.red);
        Assert.Equal(Color.red, renderer.commonMaterial!.color);
    }

    [Fact]
    public void Slider_value_runs_to_the_target_and_its_listeners_hear_it()
    {
        var slider = new SceneNode("s").AddComponent<Slider>();
        slider.value = 0.2f;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        var tween = TweenSlider.Begin(slider.node, 1f, 1f);
        Assert.Equal(0.2f, tween.from);
        runner.Step(0.125);
        // Four moving frames reach factor 0.5, so the value is 0.2 + 0.8 * 0.5 = 0.6.
        runner.RunFrames(4, 0.125);
        Assert.Equal(0.6f, slider.value, 1e-4f);
        runner.RunFrames(5, 0.125);
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, heard[^1]);
        // A TweenSlider on a node without a Slider reads 0.
        Assert.Equal(0f, new SceneNode("none").AddComponent<TweenSlider>().value);
    }
}
