/*
 * Builds node trees from JSON templates and checks the values, references, wake order and log
 * lines that result. Most tests go through Make, which creates a template named "t" and
 * instantiates it at once; those about independence or repeated logging keep one template and
 * instantiate it twice. The fixture components serve as targets: Panel takes the many kinds of
 * value, and Probe writes to a static journal what it sees on waking. The journal and the asset
 * resolver are static, so the constructor resets both before a test and the log capture is
 * released after it.
 */
using Engine;

namespace Engine.Tests.Templates;

public class TemplateTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    /// <summary>
    /// Starts listening while the fields are initialized, so it also catches what the constructor
    /// body logs.
    /// </summary>
    readonly LogCapture log = new();

    public TemplateTests()
    {
        TemplateFixtures.Register();
        Probe.journal.Clear();
        ObjectTemplate.assetResolver = null;
    }

    public void Dispose()
    {
        // The resolver is static and would otherwise serve the next test class that builds a
        // template.
        ObjectTemplate.assetResolver = null;
        log.Dispose();
    }

    /// <summary>
    /// The name "t" begins the log messages and becomes the root's name when the JSON gives none.
    /// </summary>
    static SceneNode Make(string json, NodeTransform? parent = null, bool worldPositionStays = false) =>
        new ObjectTemplate("t", json).Instantiate(parent, worldPositionStays);

    [Fact]
    public void An_animator_writes_its_clips_in_place_and_each_instance_plays_its_own()
    {
        const string json = """
        {
          "components": [{
            "type": "StateAnimator",
            "layers": [{ "name": "base", "startState": "walk", "states": [
              { "name": "idle", "clip": { "length": 1, "loop": true, "tracks": [] } },
              { "name": "walk", "clip": { "length": 1, "loop": true, "tracks": [
                { "path": "leg", "kind": "Rotation", "vectorKeys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [0, 0, 40] } ] } ] } }
            ] }]
          }],
          "children": [{ "name": "leg" }]
        }
        """;
        var template = new ObjectTemplate("t", json);
        var (a, b) = (template.Instantiate(null), template.Instantiate(null));
        // Half of the one-second clip turns the leg half of the way from 0 to 40 degrees, so about
        // 20. The range of 15 to 25 leaves room for the curve between the keys and for frame
        // steps.
        runner.RunFor(0.5);
        Assert.Empty(log.Of(LogType.Error));
        var animators = new[] { a, b }.Select(n => n.GetComponent<StateAnimator>()!).ToArray();
        Assert.Equal(["walk", "walk"], animators.Select(x => x.GetStateName(0)));
        Assert.InRange(a.transform.Find("leg")!.localEulerAngles.z, 15f, 25f);
        // The clip is written inside the template, so a shared object would let a change in one
        // instance reach the other.
        Assert.NotSame(animators[0].layers[0].states[1].clip, animators[1].layers[0].states[1].clip);
        // The new state is reported at once, without a frame in between.
        animators[0].Play("idle");
        Assert.Equal("idle", animators[0].GetStateName(0));
    }

    [Fact]
    public void Values_of_every_kind_reach_the_component()
    {
        // Several values sit at an edge: 255 is the largest byte, 9000000000 does not fit an int,
        // and enum values are given by name. Vectors and colours appear both as arrays and as
        // objects with parts left out.
        var go = Make("""
        {
          "name": "root", "layer": 5, "tag": "Player",
          "components": [{
            "type": "Panel",
            "speed": 2.5, "ratio": 0.25, "count": -3, "small": 255, "big": 9000000000, "flag": true,
            "title": "你好", "mood": "Lost", "maybeMood": "Busy",
            "size": [1, 2], "offset": {"x": 1, "z": 3}, "corners": [1, 2, 3, 4],
            "turn": [0, 0.70710677, 0, 0.70710677],
            "tint": {"r": 1, "g": 0.5, "b": 0}, "tint32": "#FF800040",
            "area": {"x": 1, "y": 2, "width": 30, "height": 40}, "padding": [1, 2, 3, 4],
            "numbers": [1, 2, 3], "words": ["a", "b"], "points": [[1, 2, 3], {"y": 5}],
            "settings": {"level": 4, "tags": ["x"]},
            "weight": 1.5, "enabled": false
          }]
        }
        """);
        Assert.Equal(("root", 5, "Player"), (go.name, go.layer, go.tag));
        var p = go.GetComponent<Panel>()!;
        Assert.Equal((2.5f, 0.25, -3, (byte)255, 9000000000L, true), (p.speed, p.ratio, p.count, p.small, p.big, p.flag));
        Assert.Equal(("你好", Mood.Lost, Mood.Busy), (p.title, p.mood, p.maybeMood));
        Assert.Equal(new Vector2(1, 2), p.size);
        // The object form left out y, which becomes 0; the second point, {"y": 5}, likewise
        // becomes (0, 5, 0).
        Assert.Equal(new Vector3(1, 0, 3), p.offset);
        Assert.Equal(new Vector4(1, 2, 3, 4), p.corners);
        // A quaternion with y and w both 0.7071 is a turn of 90 degrees about y, as 2 *
        // asin(0.7071) = 90.
        Assert.Equal(90f, p.turn.eulerAngles.y, 3);
        // The template gives no alpha for the tint, and the result is opaque: a missing alpha
        // counts as 1, unlike a missing vector part.
        Assert.Equal(new Color(1, 0.5f, 0, 1), p.tint);
        // The hex text is read in pairs as red, green, blue and alpha: FF is 255, 80 is 128, 00 is
        // 0 and 40 is 64.
        Assert.Equal(new Color32(255, 128, 0, 64), p.tint32);
        Assert.Equal(new Rect(1, 2, 30, 40), p.area);
        // The four numbers of the padding are taken in the order left, right, top, bottom.
        Assert.Equal((1, 2, 3, 4), (p.padding!.left, p.padding.right, p.padding.top, p.padding.bottom));
        Assert.Equal([1, 2, 3], p.numbers);
        Assert.Equal(["a", "b"], p.words);
        Assert.Equal([new Vector3(1, 2, 3), new Vector3(0, 5, 0)], p.points);
        Assert.Equal(4, p.settings!.level);
        Assert.Equal(["x"], p.settings.tags);
        Assert.Equal(1.5f, p.weight);
        Assert.False(p.enabled);
        Assert.Empty(log.Of(LogType.Error));
    }

    [Fact]
    public void Nested_children_keep_their_order_names_activity_and_placement()
    {
        var go = Make("""
        {
          "name": "root",
          "transform": {"localPosition": [1, 2, 3], "localScale": [2, 2, 2]},
          "children": [
            {"name": "a", "transform": {"localEulerAngles": [0, 90, 0]},
             "children": [{"name": "deep", "components": [{"type": "Label", "text": "hi"}]}]},
            {"name": "b", "active": false},
            {"name": "ui", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [-20, -10], "pivot": [0, 1], "anchoredPosition": [5, 6]},
             "children": [{"name": "inner", "components": [{"type": "UIRectangle", "sizeDelta": [7, 8]}]}]}
          ]
        }
        """);
        Assert.Equal(["a", "b", "ui"], Enumerable.Range(0, go.transform.childCount).Select(i => go.transform.GetChild(i).name));
        Assert.Equal(new Vector3(1, 2, 3), go.transform.localPosition);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.Equal(90f, go.transform.Find("a")!.localEulerAngles.y, 3);
        Assert.Equal("hi", go.transform.Find("a/deep")!.GetComponent<Label>()!.text);
        Assert.False(go.transform.Find("b")!.node.activeLocal);

        // A "rect" entry gives the node a UIRectangle in place of the plain transform. Listing
        // UIRectangle among the components does the same, as "inner" shows, and the root has
        // neither.
        var ui = Assert.IsType<UIRectangle>(go.transform.Find("ui"));
        Assert.Equal((Vector2.zero, Vector2.one, new Vector2(-20, -10), new Vector2(0, 1), new Vector2(5, 6)),
            (ui.anchorMin, ui.anchorMax, ui.sizeDelta, ui.pivot, ui.anchoredPosition));
        var inner = Assert.IsType<UIRectangle>(go.transform.Find("ui/inner"));
        Assert.Equal(new Vector2(7, 8), inner.sizeDelta);
        Assert.IsNotType<UIRectangle>(go.transform);
    }

    /// <summary>
    /// Paths start at the template's root, and the empty path is the root itself. A "node"
    /// reference is turned into what the member wants: the node, its transform or, for label, a
    /// component on it. The "component" form names the type, which a member as broad as "anything"
    /// needs to get the Label.
    /// </summary>
    const string WithReferences = """
    {
      "name": "view",
      "components": [{
        "type": "Panel",
        "target": {"node": "panel/btnOk"},
        "targetTransform": {"node": ""},
        "targetRect": {"component": "panel", "type": "UIRectangle"},
        "label": {"node": "panel/btnOk"},
        "items": [{"node": "panel"}, {"node": "panel/btnOk"}],
        "pairs": [{"name": "ok", "node": {"node": "panel/btnOk"}}],
        "fixedPairs": [{"name": "panel", "node": {"node": "panel"}}],
        "anything": {"component": "panel/btnOk", "type": "Label"}
      }],
      "children": [{"name": "panel", "rect": {}, "children": [{"name": "btnOk", "components": [{"type": "Label", "text": "OK"}]}]}]
    }
    """;

    [Fact]
    public void Internal_references_point_into_each_instance_and_instances_are_independent()
    {
        var template = new ObjectTemplate("view", WithReferences);
        var one = template.Instantiate();
        var two = template.Instantiate();

        // Comparing by identity within each instance shows that the references were resolved again
        // for the second one and do not point into the first.
        foreach (var go in new[] { one, two })
        {
            var p = go.GetComponent<Panel>()!;
            var ok = go.transform.Find("panel/btnOk")!.node;
            Assert.Same(ok, p.target);
            Assert.Same(go.transform, p.targetTransform);
            Assert.Same(go.transform.Find("panel"), p.targetRect);
            Assert.Same(ok.GetComponent<Label>(), p.label);
            Assert.Same(ok.GetComponent<Label>(), p.anything);
            Assert.Equal([go.transform.Find("panel")!.node, ok], p.items);
            Assert.Same(ok, Assert.Single(p.pairs).node);
            // The field fixedPairs is readonly, so its entries must be added to the list that the
            // component already made.
            Assert.Equal("panel", Assert.Single(p.fixedPairs).name);
            Assert.Same(go.transform.Find("panel")!.node, p.fixedPairs[0].node);
        }

        var p1 = one.GetComponent<Panel>()!;
        var p2 = two.GetComponent<Panel>()!;
        Assert.NotSame(p1.items, p2.items);
        // Emptying one list and changing one label must leave the other instance with its two
        // items and the text "OK".
        p1.items.Clear();
        p1.label!.text = "changed";
        Assert.Equal(2, p2.items.Count);
        Assert.Equal("OK", p2.label!.text);
    }

    [Fact]
    public void Awake_and_enable_come_only_once_the_whole_instance_exists()
    {
        // The root's Probe refers to a node three levels further down. Its OnCreate can report the
        // text "deepest" only if the whole tree, its values and its references are in place before
        // the first component wakes.
        var go = Make("""
        {
          "name": "root",
          "components": [{"type": "Probe", "label": {"node": "a/b/c"}, "far": {"node": "a/b/c"}}],
          "children": [{"name": "a", "components": [{"type": "Probe"}],
            "children": [{"name": "b", "children": [{"name": "c", "components": [{"type": "Label", "text": "deepest"}]}]}]}]
        }
        """);
        // The order is parent before child, with OnCreate directly followed by OnActivate for one
        // component. The second Probe has no references, so its null values print as nothing.
        Assert.Equal([
            "root.OnCreate children=1 label=deepest far=c farActive=True", "root.OnActivate",
            "a.OnCreate children=1 label= far= farActive=", "a.OnActivate",
        ], Probe.journal);
        Assert.True(go.activeInTree);
    }

    [Fact]
    public void Inactive_nodes_and_inactive_parents_keep_their_components_asleep()
    {
        var parent = new SceneNode("parent");
        parent.SetActive(false);
        Make("""{"name": "x", "components": [{"type": "Probe"}], "children": [{"name": "off", "active": false, "components": [{"type": "Probe"}]}]}""", parent.transform);
        Assert.Empty(Probe.journal);

        // Activating the parent wakes x but not its child "off", which is inactive in its own
        // right.
        parent.SetActive(true);
        Assert.Equal(["x.OnCreate children=1 label= far= farActive=", "x.OnActivate"], Probe.journal);

        var asleep = Make("""{"name": "y", "active": false, "components": [{"type": "Probe"}]}""");
        Assert.False(asleep.activeLocal);
        // Still the two entries from x: the root y is itself inactive, so its Probe adds none.
        Assert.Equal(2, Probe.journal.Count);
    }

    [Fact]
    public void Asset_references_go_through_the_resolver_with_the_wanted_type()
    {
        var picture = new Texture2D(2, 2) { name = "0" };
        var look = new Material("UI/Default");
        var asked = new List<(string, Type)>();
        // The resolver gets the path and the declared type of the member, and records both. For
        // "anything" that type is the base EngineObject, not a type guessed from the file name.
        ObjectTemplate.assetResolver = (path, type) =>
        {
            asked.Add((path, type));
            return path switch
            {
                "images/loadingPage/0.png" => picture,
                "ui/bg.mat" => look,
                _ => null,
            };
        };
        const string json = """
        {"components": [{"type": "Panel",
          "picture": {"asset": "images/loadingPage/0.png"}, "look": {"asset": "ui/bg.mat"}, "anything": {"asset": "missing.png"}}]}
        """;
        var p = Make(json).GetComponent<Panel>()!;

        Assert.Same(picture, p.picture);
        Assert.Same(look, p.look);
        Assert.Null(p.anything);
        Assert.Equal([("images/loadingPage/0.png", typeof(Texture2D)), ("ui/bg.mat", typeof(Material)), ("missing.png", typeof(EngineObject))], asked);
        // A missing asset is a warning and not an error, and the member stays null.
        Assert.Contains("t: $.components[0].anything: the asset 'missing.png' was not found", log.Of(LogType.Warning));

        // Now each path yields a material. The picture member wants a texture, so the value is
        // refused with a warning that names both types, and the member stays null.
        ObjectTemplate.assetResolver = (_, _) => look;
        Assert.Null(Make(json).GetComponent<Panel>()!.picture);
        Assert.Contains(log.Of(LogType.Warning), w => w.EndsWith("the asset 'images/loadingPage/0.png' is a Material, not a Texture2D"));
    }

    [Fact]
    public void The_instance_goes_under_the_parent_keeping_local_or_world_placement()
    {
        var parent = new SceneNode("parent").transform;
        parent.localPosition = new Vector3(10, 0, 0);
        const string json = """{"transform": {"localPosition": [1, 0, 0]}}""";

        // By default the given position is local: x = 1 under a parent at 10, so 11 in the world.
        var local = Make(json, parent);
        Assert.Same(parent, local.transform.parent);
        Assert.Equal(new Vector3(1, 0, 0), local.transform.localPosition);
        Assert.Equal("t", local.name);

        // Here the given position is kept as a world position, so the local x becomes 1 - 10 = -9.
        var world = Make(json, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 0, 0), world.transform.position);
        Assert.Equal(new Vector3(-9, 0, 0), world.transform.localPosition);
    }

    [Fact]
    public void Faulty_parts_are_logged_once_and_left_out_while_the_rest_builds()
    {
        var template = new ObjectTemplate("ui/Broken.prefab", """
        {"components": [{"type": "Panel", "speed": 3, "colr": 1, "count": "many"}, {"type": "Nope"}, {"type": "Label", "text": "still here"}]}
        """);
        // Both instances are made before the log is read. The list must match exactly, so three
        // messages for two instances show that the second build does not repeat them.
        var one = template.Instantiate();
        var two = template.Instantiate();

        Assert.Equal<string>([
            "ui/Broken.prefab: $.components[0].colr: Panel has no field or property 'colr' (in the root node)",
            "ui/Broken.prefab: $.components[0].count: expected a number (in the root node)",
            "ui/Broken.prefab: $.components[1].type: unknown component type 'Nope' (in the root node)",
        ], log.Of(LogType.Error));
        // A fault costs just its own part: the speed next to the bad members is set, and the Label
        // after the unknown component is built.
        foreach (var go in new[] { one, two })
        {
            Assert.Equal(3f, go.GetComponent<Panel>()!.speed);
            Assert.Equal("still here", go.GetComponent<Label>()!.text);
        }
    }

    /// <summary>
    /// The first text does not parse; the second is valid JSON but has no object at its root. Both
    /// report the root path "$", and no node may be left in the scene.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("[1, 2]")]
    public void A_text_that_is_no_template_throws(string json)
    {
        var e = Assert.Throws<TemplateException>(() => new ObjectTemplate("bad", json).Instantiate());
        Assert.StartsWith("bad: $: ", e.Message);
        Assert.Empty(SceneControl.GetRootNodes());
    }

    [Fact]
    public void Types_are_found_by_alias_full_name_or_unique_bare_name_and_only_public_ones_unaliased()
    {
        // An alias is an additional name: the full name and the bare name go on working after it.
        TemplateTypes.Register(typeof(Label), "MyLabel");
        Assert.Equal(typeof(Label), TemplateTypes.Find("MyLabel"));
        Assert.Equal(typeof(Label), TemplateTypes.Find("Engine.Tests.Templates.Label"));
        Assert.Equal(typeof(Label), TemplateTypes.Find("Label"));
        Assert.Equal(typeof(UIRectangle), TemplateTypes.Find("UIRectangle"));
        Assert.Equal(typeof(Other.Twin), TemplateTypes.Find("Engine.Tests.Templates.Other.Twin"));
        // Two component types are called Twin, in different namespaces, and the fixtures register
        // neither under its bare name. The bare name is therefore ambiguous and gives null, while
        // the full name above finds one of them.
        Assert.Null(TemplateTypes.Find("Twin"));
        Assert.Null(TemplateTypes.Find("System.String"));
        // Hidden is internal, so not even its full name finds it until it is registered under an
        // alias.
        Assert.Null(TemplateTypes.Find("Engine.Tests.Templates.Hidden"));
        TemplateTypes.Register(typeof(Hidden), "Hidden");
        Assert.Equal(typeof(Hidden), TemplateTypes.Find("Hidden"));
        // A string is not a component, so registering it throws at once instead of failing later
        // in a template.
        Assert.Throws<ArgumentException>(() => TemplateTypes.Register(typeof(string), "Text"));
    }

    [Fact]
    public void A_setter_that_throws_is_logged_and_the_instance_still_wakes()
    {
        var go = Make("""{"components": [{"type": "ThrowingSetter", "value": 1}, {"type": "Probe"}]}""");
        // The log holds the setter's own message, "no thanks", with the path of the member.
        Assert.Contains("t: $.components[0].value: no thanks", log.Of(LogType.Error));
        // The Probe on the same node comes after the component whose setter throws, so its single
        // OnCreate entry shows that building and waking went on.
        Assert.Single(Probe.journal, l => l.EndsWith(".OnCreate children=0 label= far= farActive="));
        Assert.True(go.activeLocal);
    }

    [Fact]
    public void A_tween_in_a_template_gets_its_curve_and_receiver_and_runs_once_the_instance_wakes()
    {
        // The event receiver names a child of the same template, so it can be resolved only once
        // that child exists.
        var go = Make("""
        {"name": "popup", "children": [{"name": "listener", "components": [{"type": "Label"}]}],
         "components": [{"type": "Engine.Tween.TweenScale", "from": [0, 0, 0], "to": [2, 2, 2], "duration": 0.5, "method": "EaseOut",
                         "animationCurve": {"keys": [{"time": 0, "value": 0, "outTangent": 1}, {"time": 1, "value": 1, "inTangent": 1}]},
                         "eventReceiver": {"node": "listener"}, "callWhenFinished": "Done"}]}
        """);
        var tween = go.GetComponent<Engine.Tween.TweenScale>()!;
        Assert.Equal(2, tween.animationCurve!.length);
        Assert.Same(go.transform.Find("listener")!.node, tween.eventReceiver);
        Assert.Equal(Engine.Tween.UITweener.Method.EaseOut, tween.method);
        // One second is twice the tween's duration of 0.5, so it has finished: the scale is
        // exactly the end value, and the tween has disabled itself.
        runner.RunFor(1, 0.1);
        Assert.Equal(new Vector3(2, 2, 2), go.transform.localScale);
        Assert.False(tween.enabled);
    }
}
