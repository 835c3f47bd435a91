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
        var image = new GameObject("img").AddComponent<RawImage>();
        image.color = new Color(1, 0.5f, 0.25f, 1);
        var tween = TweenAlpha.Begin(image.gameObject, 1f, 0f);
        Assert.Equal(1f, tween.from);
        runner.Step(0.125);
        runner.RunFrames(2, 0.125);
        Assert.Equal(new Color(1, 0.5f, 0.25f, 0.75f), image.color);
        runner.RunFrames(7, 0.125);
        Assert.Equal(0f, image.color.a);
        Assert.False(tween.enabled);
    }

    [Fact]
    public void Alpha_fades_a_canvas_group_or_the_renderer_own_material()
    {
        var group = new GameObject("group").AddComponent<CanvasGroup>();
        TweenAlpha.Begin(group.gameObject, 0f, 0.25f);
        Assert.Equal(0.25f, group.alpha);

        var shared = new Material("Unlit") { color = new Color(1, 1, 1, 1) };
        var first = new GameObject("a").AddComponent<MeshRenderer>();
        var second = new GameObject("b").AddComponent<MeshRenderer>();
        first.sharedMaterial = shared;
        second.sharedMaterial = shared;
        TweenAlpha.Begin(first.gameObject, 0f, 0.5f);
        Assert.Equal(0.5f, first.sharedMaterial!.color.a);
        Assert.Equal(1f, second.sharedMaterial!.color.a);
    }

    [Fact]
    public void Alpha_on_a_node_with_nothing_to_fade_reads_1_and_ignores_writes()
    {
        var tween = new GameObject("n").AddComponent<TweenAlpha>();
        tween.value = 0.3f;
        Assert.Equal(1f, tween.value);
    }

    [Fact]
    public void Colour_tints_a_graphic_or_a_material()
    {
        var image = new GameObject("img").AddComponent<RawImage>();
        var tween = TweenColor.Begin(image.gameObject, 1f, new Color(0, 0, 0, 0));
        Assert.Equal(Color.white, tween.from);
        tween.Sample(0.5f, false);
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 0.5f), image.color);

        var renderer = new GameObject("r").AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material("Unlit");
        TweenColor.Begin(renderer.gameObject, 0f, Color.red);
        Assert.Equal(Color.red, renderer.sharedMaterial!.color);
    }

    [Fact]
    public void Slider_value_runs_to_the_target_and_its_listeners_hear_it()
    {
        var slider = new GameObject("s").AddComponent<Slider>();
        slider.value = 0.2f;
        var heard = new List<float>();
        slider.onValueChanged.AddListener(heard.Add);
        var tween = TweenSlider.Begin(slider.gameObject, 1f, 1f);
        Assert.Equal(0.2f, tween.from);
        runner.Step(0.125);
        runner.RunFrames(4, 0.125);
        Assert.Equal(0.6f, slider.value, 1e-4f);
        runner.RunFrames(5, 0.125);
        Assert.Equal(1f, slider.value);
        Assert.Equal(1f, heard[^1]);
        Assert.Equal(0f, new GameObject("none").AddComponent<TweenSlider>().value);
    }
}
