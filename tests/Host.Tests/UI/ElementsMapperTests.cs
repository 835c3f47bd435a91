/*
 * Checks how interface parts are found after a view is built from a JSON template. Instance()
 * registers the component types, instantiates a small view and returns its ElementsMapper, whose
 * lookups by name, type and index are then tested. The mapper is lazy: the first GetElement call
 * takes in the serialized Elements list and empties it, so the order of the assertions matters.
 * The last test covers the template side, building a tree in which components are written by their
 * bare type names.
 */
using Engine;
using Host.UI;

namespace Host.Tests.UI;

public class ElementsMapperTests
{
    readonly HeadlessRunner runner = new();

    /// <summary>
    /// The name "frame" is given to both b and c to test duplicates, and neither node has an Image,
    /// which the typed lookup relies on.
    /// </summary>
    const string View = """
        {
          "name": "outputPanel",
          "rect": {},
          "components": [
            { "type": "ElementsMapper",
              "Panels": [ { "node": "a" }, { "node": "b" }, { "node": "c" } ],
              "Elements": [ { "Name": "btnShow", "PairNode": { "node": "a/btnShow" } },
                            { "Name": "frame", "PairNode": { "node": "b" } },
                            { "Name": "frame", "PairNode": { "node": "c" } } ] }
          ],
          "children": [
            { "name": "a", "rect": {}, "children": [ { "name": "btnShow", "rect": {}, "components": [ { "type": "Engine.UI.Image" } ] } ] },
            { "name": "b", "rect": {} },
            { "name": "c", "rect": {} }
          ]
        }
        """;

    ElementsMapper Instance()
    {
        // Registration comes before the template is instantiated, because the JSON names
        // ElementsMapper without a namespace.
        TemplateTypes.Register(typeof(ElementsMapper).Assembly);
        var root = new ObjectTemplate("outputPanel", View).Instantiate();
        return root.GetComponent<ElementsMapper>()!;
    }

    [Fact]
    public void Named_elements_are_found_by_name_and_type_and_the_later_of_two_names_wins()
    {
        var map = Instance();
        var root = map.transform;
        // Instantiating alone must not fill the lookup; the three serialized entries are still in
        // the list.
        Assert.False(map.inited);
        Assert.Equal(3, map.Elements.Count);

        // This first lookup does the set-up as a side effect, which the next two assertions check
        // through inited and the emptied list.
        Assert.Same(root.Find("a/btnShow")!.node, map.GetElement("btnShow"));
        Assert.True(map.inited);
        Assert.Empty(map.Elements);
        // Both entries named "frame" are taken in without an error and the later one replaces the
        // earlier, so c is found and not b.
        Assert.Same(root.Find("c")!.node, map.GetElement("frame"));
        Assert.Same(root.Find("a/btnShow")!.GetComponent<Engine.UI.Image>(), map.GetElement<Engine.UI.Image>("btnShow"));
        Assert.Same(root.Find("a/btnShow")!.GetComponent<Engine.UI.Image>(), map.GetElement(typeof(Engine.UI.Image), "btnShow"));
        // The name exists but its node has no Image, so the typed lookup gives null, just as an
        // unknown or a null name does.
        Assert.Null(map.GetElement<Engine.UI.Image>("frame"));
        Assert.Null(map.GetElement("nothing"));
        Assert.Null(map.GetElement(null));
    }

    [Fact]
    public void Panels_are_found_by_index_and_an_index_out_of_range_gives_none()
    {
        var map = Instance();
        Assert.Equal(3, map.panelCount);
        Assert.Same(map.transform.Find("b")!.node, map.GetPanel(1));
        // With three panels the valid indexes are 0 to 2. Index 3 tests the edge just past the
        // end, and -1 the one before the start.
        Assert.Null(map.GetPanel(3));
        Assert.Null(map.GetPanel(5));
        Assert.Null(map.GetPanel(-1));
    }

    [Fact]
    public void A_destroyed_element_is_not_found()
    {
        var map = Instance();
        // The element is looked up once before it is destroyed, so the second lookup shows that a
        // name already taken in no longer yields the dead node.
        var frame = map.GetElement("frame")!;
        EngineObject.DestroyAtOnce(frame);
        Assert.Null(map.GetElement("frame"));
    }

    [Fact]
    public void Templates_name_every_user_interface_component_by_its_bare_name()
    {
        TemplateTypes.Register(typeof(ElementsMapper).Assembly);
        // A component that templates should be able to name can be covered by adding its bare name
        // here; the name also becomes that of its child node.
        string[] types =
        [
            "UIClickListener", "UIPointerUpListener", "UIPointerDownListener", "UIPointerExitListener", "UIDragListener",
            "UITouchListener", "UIEventPass", "ActiveToggle", "ActiveToggleGroup", "UIPolygon", "Gradient", "UIBlack",
            "UIFixer", "UIRaycaster", "UIList", "UIFixedList", "UIGroupList", "UIListItem", "UIGroupListItem",
            "PageScrollRect", "UIButtonScale", "LimitPhoneEmoij",
        ];
        // With two dollar signs, doubled braces insert a value and single braces stay literal
        // JSON. Each type gets a child node of its own, so the components do not share a node.
        var children = string.Join(",", types.Select(t => $$"""{ "name": "{{t}}", "rect": {}, "components": [ { "type": "{{t}}" } ] }"""));
        var json = $$"""
            { "rect": {}, "components": [ { "type": "TextLocalization", "Key": "login.title" }, { "type": "UiTemplSrc", "TemplateName": "ui/Login" } ],
              "children": [ {{children}} ] }
            """;
        // An empty result means that the validator raised no complaint; the instantiation below
        // then shows that the same text can really be built.
        Assert.Empty(TemplateValidator.Validate(json, "ui/all.prefab"));

        var root = new ObjectTemplate("all", json).Instantiate();
        Assert.Equal("login.title", root.GetComponent<TextLocalization>()!.Key);
        Assert.Equal("ui/Login", root.GetComponent<UiTemplSrc>()!.TemplateName);
        // One child stands for the list here: its component must be found under the node named
        // after it.
        Assert.NotNull(root.transform.Find("PageScrollRect")!.GetComponent<PageScrollRect>());
    }
}
