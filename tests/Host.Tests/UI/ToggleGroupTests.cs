/*
 * Checks ActiveToggle tabs and the ActiveToggleGroup that keeps at most one of them on. The
 * constructor builds three tabs side by side and records the indexes the group reports, so the
 * tests can compare both the on states and the exact run of reports. Tabs are switched by index,
 * by pointer, by submit or directly through isOn. An index is a tab's place in the order of
 * registration with its group.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class ToggleGroupTests
{
    readonly HeadlessRunner runner = new(1280, 720);
    readonly ActiveToggleGroup group;
    readonly ActiveToggle[] tabs;
    readonly List<int> reported = new();

    public ToggleGroupTests()
    {
        // The router is what carries the clicks of a Pointer to the tabs. The report callback is
        // attached last, after the tabs have been built.
        Ui.UIEventRouter();
        var canvas = Ui.Canvas();
        group = Ui.Node(canvas, "tabs", 0, 0, 900, 100).AddComponent<ActiveToggleGroup>();
        tabs = Enumerable.Range(0, 3).Select(i => Tab(i)).ToArray();
        group.onValueChanged = i => reported.Add(i);
    }

    /// <summary>
    /// Tab i covers x from 300 * i to 300 * i + 300, so the centres to click are 150, 450 and 750.
    /// The on state is set before the group, so a tab that starts on joins the group already on.
    /// </summary>
    ActiveToggle Tab(int i, bool on = false)
    {
        var node = Ui.Button(group, $"tab{i}", i * 300, 0, 300, 100);
        var tab = node.AddComponent<ActiveToggle>();
        tab.normalState = Ui.Node(tab, "normal", 0, 0, 300, 100);
        tab.selectedState = Ui.Node(tab, "selected", 0, 0, 300, 100);
        tab.isOn = on;
        tab.group = group;
        return tab;
    }

    bool[] States => tabs.Select(t => t.isOn).ToArray();

    /// <summary>
    /// True only if exactly the expected one of the two state nodes is active, so both shown or
    /// both hidden fails either way.
    /// </summary>
    static bool Shows(ActiveToggle tab, bool selected) =>
        tab.selectedState!.activeLocal == selected && tab.normalState!.activeLocal == !selected;

    /// <summary>
    /// The group remembers the last index it reported and keeps quiet when it is selected again.
    /// Setting -1 clears that memory, which is why tab 2 can be reported twice in a row at the end.
    /// </summary>
    [Fact]
    public void Selecting_by_index_reports_once_and_minus_one_switches_all_off_without_a_report()
    {
        runner.Step();
        Assert.Equal(-1, group.Selected);
        Assert.All(tabs, t => Assert.True(Shows(t, false)));

        group.Selected = 1;
        Assert.Equal([1], reported);
        Assert.Equal([false, true, false], States);
        Assert.True(Shows(tabs[1], true));

        group.Selected = 1;
        Assert.Equal([1], reported);

        group.Selected = 2;
        Assert.Equal([1, 2], reported);
        Assert.Equal([false, false, true], States);
        Assert.True(Shows(tabs[1], false));

        group.Selected = -1;
        Assert.Equal([false, false, false], States);
        Assert.Equal(-1, group.Selected);
        Assert.Equal([1, 2], reported);

        // With the last report forgotten, the same tab reports again.
        group.Selected = 2;
        Assert.Equal([1, 2, 2], reported);
    }

    [Fact]
    public void A_click_selects_a_tab_and_a_tab_that_is_not_interactable_ignores_it()
    {
        var pointer = new Pointer(runner);
        var changes = new List<bool>();
        tabs[0].onValueChanged.AddListener(changes.Add);
        runner.Step();

        pointer.Click(450, 50);
        Assert.Equal([1], reported);
        pointer.Click(150, 50);
        Assert.Equal([1, 0], reported);
        Assert.Equal([true], changes);
        Assert.Equal([true, false, false], States);

        // Clicking the selected tab would leave the group empty: nothing changes.
        pointer.Click(150, 50);
        Assert.Equal([true, false, false], States);
        Assert.Equal([true], changes);

        tabs[2].interactable = false;
        // A tab that is not interactable has to refuse both ways in, the pointer and the submit
        // event, so both are tried before it is enabled again.
        pointer.Click(750, 50);
        tabs[2].HandleSubmit(new UIEventData(null));
        Assert.Equal([true, false, false], States);
        Assert.Equal([1, 0], reported);

        tabs[2].interactable = true;
        tabs[2].HandleSubmit(new UIEventData(null));
        Assert.Equal([false, false, true], States);
        Assert.Equal([1, 0, 2], reported);
    }

    /// <summary>
    /// The group puts the tab back on because no other would be left on. With allowSwitchOff set,
    /// the same assignment goes through and the shown state follows.
    /// </summary>
    [Fact]
    public void Switching_off_the_only_tab_on_is_refused_unless_the_group_allows_it()
    {
        runner.Step();
        tabs[0].SetOn();
        tabs[0].isOn = false;
        Assert.True(tabs[0].isOn);

        group.allowSwitchOff = true;
        tabs[0].isOn = false;
        Assert.False(tabs[0].isOn);
        Assert.True(Shows(tabs[0], false));
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// A tab that is already on when the group starts counts as the last one reported, so neither
    /// selecting it again nor notifying for it raises a report. Indexes outside the list give null.
    /// </summary>
    [Fact]
    public void A_tab_on_at_start_is_taken_as_reported_and_a_hidden_tab_keeps_its_index()
    {
        // Built inactive, as a template is, so the tab on from the start notifies nobody.
        group.node.SetActive(false);
        var extra = Tab(3, on: true);
        group.node.SetActive(true);
        runner.Step();
        Assert.Empty(reported);
        Assert.Equal(3, group.Selected);

        group.Selected = 3;
        group.NotifyToggleOn(extra);
        Assert.Empty(reported);

        // Hiding a tab does not remove it from the group; otherwise the tabs after it would move
        // down and index 2 would mean another tab.
        tabs[1].node.SetActive(false);
        Assert.Same(tabs[2], group.GetToggle(2));
        Assert.Same(extra, group.GetToggle(3));
        Assert.Null(group.GetToggle(4));
        Assert.Null(group.GetToggle(-1));

        group.Selected = 2;
        Assert.Equal([2], reported);
        Assert.False(extra.isOn);
        Assert.Equal([tabs[2]], group.ActiveToggles());
    }

    /// <summary>
    /// The new toggle is a child of the group's node, but its group was never set. Being a child
    /// does not register it.
    /// </summary>
    [Fact]
    public void Notifying_a_toggle_that_is_not_registered_is_an_error()
    {
        var stranger = Ui.Node(group, "stranger", 0, 0, 10, 10).AddComponent<ActiveToggle>();
        var e = Assert.Throws<ArgumentException>(() => group.NotifyToggleOn(stranger));
        Assert.Equal($"Toggle {stranger} is not part of ToggleGroup {group}", e.Message);
    }

    /// <summary>
    /// The moved tab joins behind the resident, at index 1, and switches it off because the
    /// newcomer is on. In the old group the remaining tabs move down, so tabs[1] is now at index 0.
    /// </summary>
    [Fact]
    public void Moving_a_tab_to_another_group_registers_it_there_and_an_on_tab_takes_over_that_group()
    {
        runner.Step();
        group.Selected = 0;
        var other = Ui.Node(group, "other", 0, 200, 300, 100).AddComponent<ActiveToggleGroup>();
        var resident = Ui.Node(other, "resident", 0, 0, 10, 10).AddComponent<ActiveToggle>();
        resident.group = other;
        resident.isOn = true;

        tabs[0].group = other;
        Assert.False(resident.isOn);
        Assert.Same(tabs[0], other.GetToggle(1));
        Assert.Same(tabs[1], group.GetToggle(0));

        group.SetAllTogglesOff();
        Assert.False(group.AnyTogglesOn());
    }

    /// <summary>
    /// Only the toggle component is destroyed, not its node, and that alone closes the gap in the
    /// indexes.
    /// </summary>
    [Fact]
    public void A_destroyed_tab_leaves_the_group()
    {
        runner.Step();
        EngineObject.DestroyAtOnce(tabs[0]);
        Assert.Same(tabs[1], group.GetToggle(0));
    }
}
