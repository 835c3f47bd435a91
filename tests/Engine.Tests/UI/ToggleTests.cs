/*
 * Checks how a Toggle changes state and how a ToggleGroup keeps its members exclusive. MakeToggle
 * attaches a listener that writes "name=state" into one log shared by the test's toggles, so both
 * the reports and their order can be compared. Group tests step a frame first, because a group
 * settles its starting state then, and clear the log before the change they examine.
 */
using Engine.UI;

namespace Engine.Tests.UI;

public class ToggleTests
{
    readonly HeadlessRunner runner = new(800, 600);
    readonly Canvas canvas = Ui.Canvas();
    readonly List<string> log = new();

    Toggle MakeToggle(string name, ToggleGroup? group, float x = 0)
    {
        var t = Ui.Add<Image>(canvas, name, x, 0, 40, 40).node.AddComponent<Toggle>();
        // The group is set before the listener is attached, so a change caused by joining is not
        // logged. Null leaves the toggle on its own.
        t.group = group;
        t.onValueChanged.AddListener(on => log.Add($"{name}={on}"));
        return t;
    }

    [Fact]
    public void Switching_one_toggle_of_a_group_on_switches_the_others_off()
    {
        var group = Ui.Add<ToggleGroup>(canvas, "group", 0, 0, 10, 10);
        var a = MakeToggle("a", group);
        var b = MakeToggle("b", group);
        var c = MakeToggle("c", group);
        runner.Step();
        // A group that may not be empty switches its first toggle on when it starts.
        Assert.True(a.isOn);
        log.Clear();

        c.isOn = true;
        // The old toggle reports being off before the new one reports being on.
        Assert.Equal(new[] { "a=False", "c=True" }, log);
        Assert.Equal(new[] { c }, group.ActiveToggles());

        log.Clear();
        c.isOn = false;
        // The group needs one toggle on, so switching off the last one is refused without a
        // report; the same assignment succeeds once allowSwitchOff is set.
        Assert.True(c.isOn);
        Assert.Empty(log);

        group.allowSwitchOff = true;
        c.isOn = false;
        Assert.False(group.AnyTogglesOn());
        Assert.Equal(new[] { "c=False" }, log);
        Assert.False(b.isOn);
    }

    [Fact]
    public void Switching_off_all_toggles_and_silent_changes()
    {
        var group = Ui.Add<ToggleGroup>(canvas, "group", 0, 0, 10, 10);
        var a = MakeToggle("a", group);
        var b = MakeToggle("b", group);
        runner.Step();
        log.Clear();
        b.SetIsOnWithoutNotify(true);
        Assert.True(b.isOn);
        // The silent change still enforces the group's rule: "a" goes off, also without a report.
        Assert.False(a.isOn);
        Assert.Empty(log);
        group.SetAllTogglesOff();
        Assert.Equal(new[] { "b=False" }, log);
        // Switching all off works although the group forbids an empty state, and it leaves that
        // setting as it was.
        Assert.False(group.allowSwitchOff);
    }

    [Fact]
    public void A_toggle_outside_the_group_is_refused_by_name()
    {
        var group = Ui.Add<ToggleGroup>(canvas, "group", 0, 0, 10, 10);
        var stray = MakeToggle("stray", null);
        var e = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stray));
        Assert.Equal($"Toggle {stray} is not part of ToggleGroup {group}", e.Message);
    }

    [Fact]
    public void A_click_flips_the_toggle_and_its_check_mark_follows()
    {
        Ui.UIEventRouter();
        var t = MakeToggle("t", null);
        var check = Ui.Add<Image>(t, "check", 5, 5, 30, 30);
        t.graphic = check;
        // Without a transition the tint's alpha is exactly 1 or 0 after the click, with no fade to
        // wait for.
        t.toggleTransition = Toggle.ToggleTransition.None;
        runner.Step();
        var mouse = new Pointer(runner);
        // The check mark spans 5 to 35 and covers this point, so the click reaches the toggle
        // through its child.
        mouse.Click(20, 20);
        Assert.True(t.isOn);
        Assert.Equal(1f, check.tint.a);
        mouse.Click(20, 20);
        Assert.False(t.isOn);
        Assert.Equal(0f, check.tint.a);
        Assert.Equal(new[] { "t=True", "t=False" }, log);
    }

    [Fact]
    public void A_group_set_later_or_changed_takes_the_toggle_over()
    {
        var g1 = Ui.Add<ToggleGroup>(canvas, "g1", 0, 0, 10, 10);
        var g2 = Ui.Add<ToggleGroup>(canvas, "g2", 0, 0, 10, 10);
        // Allowed to be empty, so g2 has no need to switch "b" on by itself.
        g2.allowSwitchOff = true;
        var a = MakeToggle("a", g1);
        var b = MakeToggle("b", g1);
        runner.Step();
        b.group = g2;
        b.isOn = true;
        // "a" was switched on when g1 started, and stays on because "b" no longer belongs to g1.
        Assert.True(a.isOn);
        Assert.Equal(new[] { b }, g2.ActiveToggles());
    }
}
