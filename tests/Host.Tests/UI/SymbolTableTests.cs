/*
 * Checks the two lookup tables that rich text and scripts use: UITextAltas, from symbol names to
 * template nodes, and UISpriteAltas, from names to sprites. Both build their lookup from lists and
 * keep it, so the order in which the tests change a list, rebuild and look up matters.
 */
using Engine;
using Engine.UI;
using Host.UI;

namespace Host.Tests.UI;

public class SymbolTableTests
{
    readonly HeadlessRunner runner = new(1280, 720);

    /// <summary>
    /// An entry without a template has a null name, shown here as an empty string so that it can be
    /// compared in a list.
    /// </summary>
    static IEnumerable<string> Names(UITextAltas table) => table.GetMatchNames().Select(n => n ?? "");

    /// <summary>
    /// Both "#a" entries stay in the name list, while the lookup returns the node of the later one.
    /// Removing "#b" from the list has no effect until GenerateDic is called, after which its name
    /// is gone from both.
    /// </summary>
    [Fact]
    public void The_symbol_table_reads_its_names_once_in_list_order_and_a_later_duplicate_takes_the_name()
    {
        var table = RichText.Table(("#a", 10, 10), ("#b", 10, 10), ("#a", 20, 20));
        Assert.Equal(["#a", "#b", "#a"], Names(table));
        Assert.Same(table._altas[2].node, table.onMatch("#a"));
        Assert.Null(table.onMatch("#c"));

        // Names are not read again until asked to.
        table._altas.RemoveAt(1);
        Assert.Equal(3, table.GetMatchNames().Length);
        table.GenerateDic();
        Assert.Equal(["#a", "#a"], Names(table));
        Assert.Null(table.onMatch("#b"));
    }

    /// <summary>
    /// A null or destroyed entry keeps its place in the name list. A template destroyed after the
    /// names were read is a separate case: its name is still known, but onMatch returns null and
    /// callers have to expect that.
    /// </summary>
    [Fact]
    public void Missing_templates_give_no_name_and_no_node()
    {
        var table = RichText.Table(("#a", 10, 10), ("#b", 10, 10));
        table._altas.Add(null!);
        EngineObject.DestroyAtOnce(table._altas[1].node);
        Assert.Equal(["#a", "", ""], Names(table));

        table.GenerateDic();
        EngineObject.DestroyAtOnce(table._altas[0].node);
        Assert.Null(table.onMatch("#a"));
    }

    [Fact]
    public void The_sprite_table_maps_names_to_sprites_on_the_first_lookup_only()
    {
        var texture = new Texture2D(8, 8);
        Sprite Make(string name)
        {
            var s = Sprite.Create(texture, new Rect(0, 0, 8, 8), Vector2.zero);
            s.name = name;
            return s;
        }
        var (one, two, three) = (Make("one"), Make("two"), Make("three"));
        var table = new SceneNode("sprites").AddComponent<UISpriteAltas>();
        // Names and sprites are paired by position. "coin" is at places 0 and 2, so the later
        // sprite, three, takes it; "lonely" at place 3 has no partner and yields null.
        table.names.AddRange(["coin", "gem", "coin", "lonely"]);
        table.sprites.AddRange([one, two, three]);

        Assert.Same(three, table.Get("coin"));
        Assert.Same(two, table.Get("gem"));
        Assert.Null(table.Get("lonely"));
        Assert.Null(table.Get("none"));
        Assert.Null(table.Get(null!));

        table.names.Add("late");
        table.sprites.Add(one);
        Assert.Null(table.Get("late"));
    }
}
