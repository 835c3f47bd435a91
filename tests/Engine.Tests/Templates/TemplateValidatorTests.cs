/*
 * Pins the wording, JSON path and node name of the faults that TemplateValidator reports for a
 * template given as JSON text. Each test passes its JSON through the Errors helper, which
 * validates it under one fixed file name and turns every error into a line such as "file: path:
 * message (in node 'x')". xUnit builds a new instance of the class for each case, so
 * TemplateFixtures.Register runs before every validation. Two theories compare only the start of a
 * line, or look for a missing phrase; the others compare whole lines, so a change of punctuation
 * in a message breaks them.
 */
using Engine;

namespace Engine.Tests.Templates;

public class TemplateValidatorTests
{
    /// <summary>
    /// Passed beside the JSON text and expected back as the prefix of each error line.
    /// </summary>
    const string File = "ui/LoadingView.prefab";

    public TemplateValidatorTests() => TemplateFixtures.Register();

    /// <summary>
    /// Without assetExists the asset paths go unchecked, so only the tests that pass a predicate
    /// can see a missing asset. The order of the validator's errors is kept, and one test depends
    /// on it.
    /// </summary>
    static string[] Errors(string json, Func<string, bool>? assetExists = null) =>
        TemplateValidator.Validate(json, File, assetExists).Select(e => e.ToString()).ToArray();

    [Fact]
    public void A_sound_template_has_no_errors()
    {
        // Gathers forms that are easy to reject by mistake: a comment, a trailing comma after the
        // only child, null for maybeMood and padding, and references to the node 'text', which is
        // declared further down in the same JSON. The label reference also needs that node to
        // carry a Label component, which it does.
        const string json = """
        {
          // comments and trailing commas are allowed in hand-written templates
          "name": "LoadingView", "active": true, "layer": 5, "tag": "UI",
          "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1]},
          "components": [{"type": "Panel", "label": {"node": "text"}, "picture": {"asset": "images/loadingPage/0.png"},
                          "pairs": [{"name": "text", "node": {"node": "text"}}], "maybeMood": null, "padding": null}],
          "children": [{"name": "text", "components": [{"type": "Label", "text": "加载中"}]},],
        }
        """;
        // The predicate accepts exactly one path, so the test also fails if the validator asks
        // about the asset under a changed spelling.
        Assert.Empty(Errors(json, path => path == "images/loadingPage/0.png"));
    }

    /// <summary>
    /// Each row holds one fault and the start of its message, without the suggestion or the node
    /// name that may follow. Several values sit just past a limit or close to a legal form: 256 is
    /// one above the largest Byte, 1.5 is a number but not a whole one, and "7" is refused for Mood
    /// although .NET's own enum parsing takes numeric strings. Paths count from zero, so
    /// points[1][1] is the "a" in the second vector.
    /// </summary>
    [Theory]
    // unknown or unusable types
    [InlineData("""{"components": [{"type": "Lable"}]}""", "$.components[0].type: unknown component type 'Lable'")]
    [InlineData("""{"components": [{"type": "Twin"}]}""", "$.components[0].type: the type name 'Twin' is ambiguous: Engine.Tests.Templates.Twin, Engine.Tests.Templates.Other.Twin")]
    [InlineData("""{"components": [{"type": "Shape"}]}""", "$.components[0].type: Shape is abstract and cannot be added")]
    [InlineData("""{"components": [{"type": "NoDefault"}]}""", "$.components[0].type: NoDefault has no constructor without parameters")]
    [InlineData("""{"components": [{"type": "System.String"}]}""", "$.components[0].type: unknown component type 'System.String'")]
    [InlineData("""{"components": [{"text": "x"}]}""", "$.components[0]: a component needs a \"type\" name")]
    // unknown members and node keys
    [InlineData("""{"children": [{}, {"components": [{"type": "Label"}, {"type": "Label", "colr": 1}]}]}""", "$.children[1].components[1].colr: Label has no field or property 'colr'")]
    [InlineData("""{"components": [{"type": "Panel", "name": "x"}]}""", "$.components[0].name: Panel has no field or property 'name'")]
    [InlineData("""{"components": [{"type": "Panel", "onClick": null}]}""", "$.components[0].onClick: Panel.onClick is a callback and cannot be set from a template")]
    [InlineData("""{"components": [{"type": "Panel", "doubled": 2}]}""", "$.components[0].doubled: Panel has no field or property 'doubled'")]
    [InlineData("""{"transform": {"parent": null}}""", "$.transform.parent: NodeTransform has no field or property 'parent'")]
    [InlineData("""{"transform": {"sizeDelta": [1, 1]}}""", "$.transform.sizeDelta: NodeTransform has no field or property 'sizeDelta'")]
    [InlineData("""{"colour": 1}""", "$.colour: unknown node key 'colour'")]
    [InlineData("""{"components": [{"type": "Panel", "settings": {"levle": 1}}]}""", "$.components[0].settings.levle: Settings has no field or property 'levle'")]
    // value shapes
    [InlineData("""{"components": [{"type": "Panel", "speed": "fast"}]}""", "$.components[0].speed: expected a number")]
    [InlineData("""{"components": [{"type": "Panel", "count": 1.5}]}""", "$.components[0].count: expected a whole number that fits a Int32")]
    [InlineData("""{"components": [{"type": "Panel", "small": 256}]}""", "$.components[0].small: expected a whole number that fits a Byte")]
    [InlineData("""{"components": [{"type": "Panel", "flag": 1}]}""", "$.components[0].flag: expected true or false")]
    [InlineData("""{"components": [{"type": "Panel", "title": 3}]}""", "$.components[0].title: expected a string")]
    [InlineData("""{"components": [{"type": "Panel", "mood": "Happy"}]}""", "$.components[0].mood: Mood has no value 'Happy'")]
    [InlineData("""{"components": [{"type": "Panel", "mood": "7"}]}""", "$.components[0].mood: Mood has no value '7'")]
    [InlineData("""{"components": [{"type": "Panel", "offset": [1, 2]}]}""", "$.components[0].offset: expected a Vector3 as [x, y, z] or {\"x\": ...}")]
    [InlineData("""{"components": [{"type": "Panel", "points": [[1, 2, 3], [1, "a", 3]]}]}""", "$.components[0].points[1][1]: expected a number")]
    [InlineData("""{"components": [{"type": "Panel", "tint": "red"}]}""", "$.components[0].tint: expected a colour as \"#RRGGBB\" or \"#RRGGBBAA\"")]
    [InlineData("""{"components": [{"type": "Panel", "numbers": {"a": 1}}]}""", "$.components[0].numbers: expected a list of Int32")]
    [InlineData("""{"components": [{"type": "Panel", "size": null}]}""", "$.components[0].size: null is not a valid Vector2")]
    [InlineData("""{"components": [{"type": "Panel", "picture": "bg.png"}]}""", "$.components[0].picture: expected a reference to a Texture2D: {\"node\": path}, {\"component\": path, \"type\": name} or {\"asset\": path}")]
    [InlineData("""{"components": [{"type": "Panel", "picture": {"node": ""}}]}""", "$.components[0].picture: expected a reference to a Texture2D: {\"asset\": path}")]
    [InlineData("""{"components": [{"type": "Panel", "label": {"component": "", "type": "Panel"}}]}""", "$.components[0].label.type: a Panel is not a Label")]
    [InlineData("""{"layer": 40}""", "$.layer: expected a whole number from 0 to 31")]
    [InlineData("""{"children": [3]}""", "$.children[0]: a node must be a JSON object")]
    // internal references
    [InlineData("""{"components": [{"type": "Panel", "target": {"node": "panel/btnOk"}}], "children": [{"name": "panel"}]}""", "$.components[0].target: broken reference: the template has no node 'panel/btnOk'")]
    [InlineData("""{"components": [{"type": "Panel", "label": {"node": "panel"}}], "children": [{"name": "panel"}]}""", "$.components[0].label: broken reference: the node 'panel' has no Label")]
    [InlineData("""{"components": [{"type": "Panel", "targetRect": {"node": "panel"}}], "children": [{"name": "panel"}]}""", "$.components[0].targetRect: broken reference: the node 'panel' has no UIRectangle")]
    [InlineData("""{"components": [{"type": "Panel", "items": [{"node": "a"}, {"node": "b"}]}], "children": [{"name": "a"}]}""", "$.components[0].items[1]: broken reference: the template has no node 'b'")]
    // whole-file faults
    [InlineData("""{"name": "x",""", "$: not valid JSON")]
    [InlineData("""[]""", "$: a template must be a JSON object")]
    public void Each_fault_is_reported_with_the_file_and_its_json_path(string json, string expected)
    {
        // Single fails on no error and also on two, so one fault must not set off a second,
        // follow-up message.
        var error = Assert.Single(Errors(json));
        // Only the start is compared; suggestions and the "(in node ...)" ending are pinned by the
        // theory on misspelt names.
        Assert.StartsWith($"{File}: {expected}", error);
    }

    // Names of the engine's earlier vocabulary, split so that no rename tool rewrites them.
    [Theory]
    [InlineData("Raw" + "Image")]
    [InlineData("Rect" + "NodeTransform")]
    [InlineData("Engine.UI." + "Scroll" + "Rect")]
    public void A_component_type_under_a_retired_name_is_unknown(string name)
    {
        // With two dollar signs only doubled braces interpolate, so the single braces of the JSON
        // can stay as they are.
        var error = Assert.Single(Errors($$"""{"children": [{"name": "bg", "components": [{"type": "{{name}}"}]}]}"""));
        // The whole line is compared, so a retired name must also get no "did you mean" hint. The
        // path gives the child by index, the ending by its name 'bg'.
        Assert.Equal($"{File}: $.children[0].components[0].type: unknown component type '{name}' (in node 'bg')", error);
    }

    [Fact]
    public void Every_fault_of_a_file_is_reported_not_only_the_first()
    {
        // Four faults in one file: a wrong value, an unknown member and a broken reference on the
        // root's Panel, and an unknown type on a child without a name.
        var errors = Errors("""
        {"components": [{"type": "Panel", "speed": true, "colr": 1, "target": {"node": "gone"}}], "children": [{"components": [{"type": "Nope"}]}]}
        """);
        // The order matters here. The broken reference comes last, after the child's fault,
        // although "target" stands before "children" in the JSON. A node without a name is called
        // by its index among its siblings, here '#0'.
        Assert.Equal([
            $"{File}: $.components[0].speed: expected a number (in the root node)",
            $"{File}: $.components[0].colr: Panel has no field or property 'colr' (in the root node)",
            $"{File}: $.children[0].components[0].type: unknown component type 'Nope' (in node '#0')",
            $"{File}: $.components[0].target: broken reference: the template has no node 'gone' (in the root node)",
        ], errors);
    }

    [Fact]
    public void Asset_paths_are_checked_when_the_caller_can_tell_what_is_packed()
    {
        const string json = """{"components": [{"type": "Panel", "picture": {"asset": "images/missing.png"}}]}""";
        // The same JSON passes without a predicate and fails with one that knows no asset, so the
        // predicate alone decides. The path then ends in ".asset", the key that holds the faulty
        // string.
        Assert.Empty(Errors(json));
        Assert.Equal([$"{File}: $.components[0].picture.asset: no asset 'images/missing.png' (in the root node)"], Errors(json, _ => false));
    }

    /// <summary>
    /// Here the full line is given, to fix the order of its parts: message, suggestion, list of
    /// enum values, node. 'busy' differs from 'Busy' only in case and is still a fault, so value
    /// names are case-sensitive. In the last row the unnamed first child still counts in the path,
    /// which makes btnOk children[1], while the node is reported as 'panel/btnOk'.
    /// </summary>
    [Theory]
    [InlineData("""{"children": [{"name": "grid", "components": [{"type": "GridLayot"}]}]}""",
        "$.children[0].components[0].type: unknown component type 'GridLayot'; did you mean 'GridLayout'? (in node 'grid')")]
    [InlineData("""{"components": [{"type": "Panel", "sped": 1}]}""",
        "$.components[0].sped: Panel has no field or property 'sped'; did you mean 'speed'? (in the root node)")]
    [InlineData("""{"components": [{"type": "Panel", "mood": "busy"}]}""",
        "$.components[0].mood: Mood has no value 'busy'; did you mean 'Busy'?; its values are Calm, Busy, Lost (in the root node)")]
    [InlineData("""{"components": [{"type": "Panel", "mood": "Happy"}]}""",
        "$.components[0].mood: Mood has no value 'Happy'; its values are Calm, Busy, Lost (in the root node)")]
    [InlineData("""{"chlidren": []}""", "$.chlidren: unknown node key 'chlidren'; did you mean 'children'? (in the root node)")]
    [InlineData("""{"children": [{"name": "panel", "children": [{}, {"name": "btnOk", "components": [{"type": "Label", "txet": "OK"}]}]}]}""",
        "$.children[0].children[1].components[0].txet: Label has no field or property 'txet'; did you mean 'text'? (in node 'panel/btnOk')")]
    public void A_fault_names_its_node_by_its_names_and_a_misspelt_name_gets_the_nearest_known_one(string json, string expected)
    {
        Assert.Equal($"{File}: {expected}", Assert.Single(Errors(json)));
    }

    /// <summary>
    /// The first name shares nothing with a Panel member. The second begins with the real member
    /// 'speed' but has a long tail, so a matching start alone must not earn a suggestion.
    /// </summary>
    [Theory]
    [InlineData("zzzzzz")]
    [InlineData("speedxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxxx")]
    public void A_name_far_from_every_known_one_gets_no_suggestion(string name)
    {
        // The name becomes a member key of Panel, the same place where 'sped' does get a
        // suggestion.
        var error = Assert.Single(Errors($$"""{"components": [{"type": "Panel", "{{name}}": 1}]}"""));
        Assert.DoesNotContain("did you mean", error);
    }
}
