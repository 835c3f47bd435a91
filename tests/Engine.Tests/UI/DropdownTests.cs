/*
 * Drives a dropdown with synthetic clicks and frame steps: a click opens its list, a click on a
 * row picks that option, and a click elsewhere closes it without a choice.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class DropdownTests
{
    readonly HeadlessRunner runner = new(800, 600);

    [Fact]
    public void A_click_opens_the_list_and_a_click_on_an_option_chooses_it()
    {
        var canvas = Ui.Canvas();
        Ui.UIEventRouter();
        var mouse = new Pointer(runner);
        var dropdown = Ui.Add<Image>(canvas, "dropdown", 100, 400, 200, 30).node.AddComponent<Dropdown>();
        var caption = Ui.Add<Text>(dropdown, "caption", 0, 0, 200, 30);
        caption.font = Font.defaultFont;
        dropdown.captionText = caption;
        dropdown.AddOptions(new List<string> { "一", "two", "three" });
        var chosen = new List<int>();
        dropdown.onValueChanged.AddListener(chosen.Add);
        runner.Step();
        Assert.Equal("一", caption.text);

        mouse.Click(150, 410);
        Assert.True(dropdown.isShown);
        runner.Step();
        // Rows of 30 hang below the dropdown: the third spans 310..340.
        mouse.Click(150, 325);
        // The listener receives the zero-based index, so the third option arrives as 2.
        Assert.Equal(new[] { 2 }, chosen);
        Assert.Equal("three", caption.text);
        Assert.False(dropdown.isShown);

        mouse.Click(150, 410);
        runner.Step();
        // This point lies outside the dropdown's 100..300 by 400..430 box, so the list closes and
        // the earlier 2 stays the sole entry.
        mouse.Click(700, 100);
        Assert.False(dropdown.isShown);
        Assert.Equal(new[] { 2 }, chosen);
    }
}
