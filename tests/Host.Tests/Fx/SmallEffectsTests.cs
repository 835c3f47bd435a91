/*
 * Checks two small components on nodes made by hand, without loading content.
 * SpecialAnimationPlayer is asked for its text parameters by index as text, double and float.
 * NodeLinkLoader makes its clone when its node becomes active, so those tests switch the holder
 * off, assign the source and switch it on again.
 */
using Engine;
using Host.Fx;

namespace Host.Tests.Fx;

/// <summary>The animation-event parameters and the linked template.</summary>
public class SmallEffectsTests
{
    readonly HeadlessRunner runner = new();

    /// <summary>
    /// Indexes 0 to 6 follow funcParams in order, while 7 and -1 lie just outside it and give empty
    /// text and 0. "NaN" and "1e400", which is beyond the range of a double, also have to read as
    /// 0, and "0,25" shows that a comma is not taken as a decimal point.
    /// </summary>
    [Theory]
    [InlineData(0, "1.5", 1.5)]
    [InlineData(1, "-2", -2.0)]
    [InlineData(2, "abc", 0.0)]
    [InlineData(3, "", 0.0)]
    [InlineData(4, "NaN", 0.0)]
    [InlineData(5, "1e400", 0.0)]
    [InlineData(6, "0,25", 0.0)]
    [InlineData(7, "", 0.0)]
    [InlineData(-1, "", 0.0)]
    public void Parameters_read_as_text_and_as_numbers_with_0_for_what_is_not_a_number(int index, string text, double number)
    {
        var player = new SceneNode("hero").AddComponent<SpecialAnimationPlayer>();
        player.functionName = "OnHit";
        player.funcParams = ["1.5", "-2", "abc", "", "NaN", "1e400", "0,25"];
        Assert.Equal(text, player.GetString(index));
        Assert.Equal(number, player.GetDouble(index));
        Assert.Equal((float)number, player.GetFloat(index));
    }

    [Fact]
    public void Without_parameters_every_entry_is_empty_text_and_0()
    {
        var player = new SceneNode("hero").AddComponent<SpecialAnimationPlayer>();
        // A null list has to behave like an empty one instead of throwing.
        player.funcParams = null!;
        Assert.Equal("", player.GetString(0));
        Assert.Equal(0f, player.GetFloat(0));
    }

    [Fact]
    public void A_link_puts_the_template_under_its_node_at_the_origin_with_unit_scale()
    {
        var template = new ObjectTemplate("weapon", """{ "transform": { "localPosition": [5, 5, 5], "localScale": [3, 3, 3] }, "children": [ { "name": "blade" } ] }""");
        var holder = new SceneNode("holder");
        // With the node inactive the source can be set before the component wakes; on an active
        // node it would wake inside AddComponent with no source.
        holder.SetActive(false);
        holder.transform.position = new Vector3(1, 2, 3);
        var link = holder.AddComponent<NodeLinkLoader>();
        link.source = template;
        holder.SetActive(true);
        var clone = link.clonedObj!;
        Assert.Same(holder.transform, clone.transform.parent);
        // The template's own position of 5 and scale of 3 are overwritten, which leaves the clone
        // exactly at its holder.
        Assert.Equal(Vector3.zero, clone.transform.localPosition);
        Assert.Equal(Vector3.one, clone.transform.localScale);
        Assert.Equal(new Vector3(1, 2, 3), clone.transform.position);
        Assert.NotNull(clone.transform.Find("blade"));
    }

    [Fact]
    public void A_link_without_a_template_makes_nothing_and_a_broken_one_is_logged()
    {
        using var log = new LogCapture();
        // This node is active, so the component wakes before a source could be given.
        var empty = new SceneNode("empty").AddComponent<NodeLinkLoader>();
        Assert.Null(empty.clonedObj);

        var holder = new SceneNode("holder");
        holder.SetActive(false);
        var link = holder.AddComponent<NodeLinkLoader>();
        // The text is valid JSON, but an array where a template needs an object.
        link.source = new ObjectTemplate("broken", "[1, 2]");
        holder.SetActive(true);
        Assert.Null(link.clonedObj);
        Assert.Contains(log.Of(LogType.Error), m => m.Contains("'broken'"));
    }
}
