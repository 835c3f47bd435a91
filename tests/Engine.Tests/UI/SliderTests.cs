/*
 * Checks that Slider and Scrollbar keep their value, the rectangles that show it and their change
 * listeners in step, whether code or the pointer changes the value. The widgets write the
 * normalized value into the anchors of the fill and handle, so tests read those anchors back.
 * MakeSlider builds a slider spanning x 100 to 300; pointer tests also create an event router and
 * step a frame before pressing.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class SliderTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();

    Slider MakeSlider(out UIRectangle fill, out UIRectangle handle)
    {
        var slider = Ui.Add<Image>(canvas, "slider", 100, 100, 200, 20).node.AddComponent<Slider>();
        var fillArea = Ui.Node(slider, "fill area", 0, 0, 200, 20);
        fill = Ui.Add<Image>(fillArea.transform, "fill", 0, 0, 0, 0).rectTransform;
        // With no size of its own, the fill is stretched by its anchors alone.
        fill.sizeDelta = Vector2.zero;
        var handleArea = Ui.Node(slider, "handle area", 0, 0, 200, 20);
        handle = Ui.Add<Image>(handleArea.transform, "handle", 0, 0, 10, 0).rectTransform;
        slider.fillRect = fill;
        slider.handleRect = handle;
        return slider;
    }

    [Fact]
    public void The_value_is_clamped_rounded_when_asked_and_reported_once_per_change()
    {
        var s = MakeSlider(out var fill, out var handle);
        s.minValue = 10;
        s.maxValue = 20;
        var seen = new List<float>();
        // Added after the range is set, so a value change caused by the new limits would not be
        // recorded.
        s.onValueChanged.AddListener(seen.Add);
        s.value = 15;
        s.value = 15;
        s.value = 99;
        // The repeated 15 is silent, and 99 is reported as the clamped 20.
        Assert.Equal(new[] { 15f, 20f }, seen);
        s.wholeNumbers = true;
        s.value = 12.6f;
        Assert.Equal(13f, s.value);
        // Silent for listeners, but the visuals still move: (11 - 10) / (20 - 10) puts both
        // anchors at 0.1.
        s.SetValueWithoutNotify(11);
        Assert.Equal(0.1f, s.normalizedValue, 4);
        Assert.Equal(new[] { 15f, 20f, 13f }, seen);
        Assert.Equal(0.1f, fill.anchorMax.x, 4);
        Assert.Equal(0.1f, handle.anchorMin.x, 4);
    }

    [Fact]
    public void A_filled_image_on_the_fill_takes_the_value_as_its_fill_amount()
    {
        var s = MakeSlider(out var fill, out _);
        var image = fill.GetComponent<Image>()!;
        // For a filled image the slider drives the fill amount.
        image.type = Image.Type.Filled;
        image.fillMethod = Image.FillMethod.Horizontal;
        s.value = 0.3f;
        Assert.Equal(0.3f, image.fillAmount, 4);
    }

    [Fact]
    public void Pressing_and_dragging_moves_the_value_under_the_pointer_right_to_left_too()
    {
        Ui.UIEventRouter();
        var s = MakeSlider(out _, out _);
        runner.Step();
        var mouse = new Pointer(runner);
        // (150 - 100) / 200 is 0.25. The drag keeps following outside the slider, where x 500 is
        // clamped to 1.
        mouse.Down(150, 110);
        Assert.Equal(0.25f, s.value, 3);
        mouse.MoveTo(250, 110);
        Assert.Equal(0.75f, s.value, 3);
        mouse.MoveTo(500, 110);
        Assert.Equal(1f, s.value, 3);
        mouse.Up(500, 110);

        s.direction = Slider.Direction.RightToLeft;
        // The same spot as the first press now counts from the right edge: 1 - 0.25.
        mouse.Click(150, 110);
        Assert.Equal(0.75f, s.value, 3);
    }

    [Fact]
    public void Dragging_a_scrollbar_handle_moves_its_value_by_the_room_left_beside_the_handle()
    {
        Ui.UIEventRouter();
        var bar = Ui.Add<Image>(canvas, "bar", 100, 100, 20, 200).node.AddComponent<Scrollbar>();
        bar.direction = Scrollbar.Direction.BottomToTop;
        bar.size = 0.5f;
        var handle = Ui.Add<Image>(bar, "handle", 0, 0, 0, 0).rectTransform;
        handle.sizeDelta = Vector2.zero;
        bar.handleRect = handle;
        var seen = new List<float>();
        bar.onValueChanged.AddListener(seen.Add);
        runner.Step();
        // At value 0 the handle fills the lower half of the bar.
        Assert.Equal(0.5f, handle.anchorMax.y, 4);

        // The handle covers 100..200 on screen; moving it up by 50 of the 100 it can travel is half the value.
        new Pointer(runner).Drag(new Vector2(110, 150), new Vector2(110, 200), 2);
        Assert.Equal(0.5f, bar.value, 3);
        // The handle's lower edge sits at value times free room, 0.5 * 0.5 = 0.25, and its size of
        // 0.5 puts the top at 0.75.
        Assert.Equal(0.75f, handle.anchorMax.y, 3);
        Assert.Equal(0.5f, seen[^1], 3);

        // Three steps allow 0, 0.5 and 1, and 0.3 is nearest to 0.5.
        bar.numberOfSteps = 3;
        bar.value = 0.3f;
        Assert.Equal(0.5f, bar.value, 4);
    }
}
