/*
 * Checks EngineObject.Instantiate on live node trees: the values the copy receives, which
 * references are redirected into it, when its callbacks run and where it is placed. Tree builds a
 * fixture shared by several tests, which then look up the copied nodes by path and compare them
 * with the fields of the copied Panel. Probe components write their callbacks to a static journal,
 * so the constructor empties it before each test, and Dispose releases the log capture.
 */
using Engine;

namespace Engine.Tests.Templates;

public class InstantiateTests : IDisposable
{
    readonly HeadlessRunner runner = new();
    readonly LogCapture log = new();

    public InstantiateTests() => Probe.journal.Clear();

    public void Dispose() => log.Dispose();

    /// <summary>root (Panel) / panel (rect) / btnOk (Label), with references inward and one outward.</summary>
    static (SceneNode root, SceneNode outside) Tree()
    {
        // This node is not parented to root, so a reference to it leads out of the tree being
        // copied.
        var outside = new SceneNode("outside");
        var root = new SceneNode("view");
        var panel = new SceneNode("panel", typeof(UIRectangle));
        panel.transform.SetParent(root.transform, false);
        // The cast holds because the panel node was constructed with UIRectangle as its transform
        // type.
        var rt = (UIRectangle)panel.transform;
        rt.anchorMin = new Vector2(0, 0);
        rt.anchorMax = new Vector2(1, 1);
        rt.sizeDelta = new Vector2(-10, -20);
        rt.anchoredPosition = new Vector2(3, 4);
        rt.localScale = new Vector3(2, 2, 2);
        var ok = new SceneNode("btnOk");
        ok.transform.SetParent(panel.transform, false);
        ok.transform.localPosition = new Vector3(5, 6, 7);
        ok.layer = 5;
        ok.tag = "Button";
        var label = ok.AddComponent<Label>();
        label.text = "OK";
        label.size = 24;
        var hidden = new SceneNode("hidden");
        hidden.transform.SetParent(panel.transform, false);
        hidden.SetActive(false);

        var p = root.AddComponent<Panel>();
        p.speed = 2;
        p.mood = Mood.Busy;
        p.offset = new Vector3(1, 2, 3);
        p.target = ok;
        p.targetTransform = panel.transform;
        // rt and panel.transform are one object, so this field and targetTransform must both end
        // up at the same copied transform.
        p.targetRect = rt;
        p.label = label;
        // Mixes two nodes of the tree with one beyond it, so a single list has to be partly
        // redirected: the copy should hold its own panel, its own btnOk and the same outside node.
        p.items = [panel, ok, outside];
        p.pairs = [new Pair { name = "ok", node = ok }];
        p.fixedPairs.Add(new Pair { name = "panel", node = panel });
        p.settings = new Settings { level = 3, tags = ["a"] };
        p.anything = outside;
        p.padding = new RectOffset(1, 2, 3, 4);
        p.weight = 9;
        // A callback must be set here, or the later check that the copy's onClick is null would
        // prove nothing.
        p.onClick = () => { };
        p.enabled = false;
        return (root, outside);
    }

    [Fact]
    public void The_copy_has_every_node_component_and_value()
    {
        var (root, _) = Tree();
        var copy = EngineObject.Instantiate(root);

        // The suffix goes on the copied root alone; the lookup of "panel/btnOk" below works
        // because the children keep their names.
        Assert.Equal("view(Clone)", copy.name);
        var ok = copy.transform.Find("panel/btnOk")!;
        Assert.Equal(("btnOk", 5, "Button"), (ok.name, ok.node.layer, ok.node.tag));
        Assert.Equal(new Vector3(5, 6, 7), ok.localPosition);
        var label = ok.GetComponent<Label>()!;
        Assert.Equal(("OK", 24), (label.text, label.size));
        Assert.False(copy.transform.Find("panel/hidden")!.node.activeLocal);

        // IsType demands the exact type, so a copy that gave the panel a plain transform would
        // fail here before its rectangle values are compared.
        var rt = Assert.IsType<UIRectangle>(copy.transform.Find("panel"));
        Assert.Equal((Vector2.zero, Vector2.one, new Vector2(-10, -20), new Vector2(3, 4), new Vector3(2, 2, 2)),
            (rt.anchorMin, rt.anchorMax, rt.sizeDelta, rt.anchoredPosition, rt.localScale));

        var p = copy.GetComponent<Panel>()!;
        Assert.Equal((2f, Mood.Busy, new Vector3(1, 2, 3), 9f, false), (p.speed, p.mood, p.offset, p.weight, p.enabled));
        Assert.Equal((1, 2, 3, 4), (p.padding!.left, p.padding.right, p.padding.top, p.padding.bottom));
        // The source has a callback, so null shows that the delegate is not carried over.
        Assert.Null(p.onClick);
    }

    [Fact]
    public void References_inside_the_tree_point_into_the_copy_and_others_stay()
    {
        var (root, outside) = Tree();
        var original = root.GetComponent<Panel>()!;
        var copy = EngineObject.Instantiate(root);
        var p = copy.GetComponent<Panel>()!;
        var panel = copy.transform.Find("panel")!;
        var ok = panel.Find("btnOk")!.node;

        Assert.Same(ok, p.target);
        Assert.Same(panel, p.targetTransform);
        Assert.Same(panel, p.targetRect);
        Assert.Same(ok.GetComponent<Label>(), p.label);
        // The first two entries are the copy's nodes and the third is the node the source also
        // holds.
        Assert.Equal([panel.node, ok, outside], p.items);
        Assert.Same(ok, p.pairs[0].node);
        Assert.Same(panel.node, Assert.Single(p.fixedPairs).node);
        Assert.Same(outside, p.anything);

        // Lists and plain objects are the copy's own.
        Assert.NotSame(original.items, p.items);
        Assert.NotSame(original.pairs, p.pairs);
        Assert.NotSame(original.settings, p.settings);
        Assert.Equal(3, p.settings!.level);
        // Changing the copy's tags and then reading the source's shows that the list nested inside
        // settings is separate too, which comparing the two settings objects alone would not
        // reveal.
        p.settings.tags.Add("b");
        Assert.Equal(["a"], original.settings!.tags);
        // Redirecting must touch the copy alone: the source's target is still its own btnOk.
        Assert.Same(original.target, root.transform.Find("panel/btnOk")!.node);
    }

    [Fact]
    public void Awake_in_the_copy_comes_after_the_whole_copy_exists()
    {
        var original = new SceneNode("root");
        // Deactivated before Probe is added, so its callbacks do not run while label and far are
        // still unset.
        original.SetActive(false);
        var probe = original.AddComponent<Probe>();
        var far = new SceneNode("far");
        // The middle node has no variable of its own and is reached through far's parent on the
        // next line. The tree becomes root > mid > far, hence children=1 in the journal.
        far.transform.SetParent(new SceneNode("mid") { }.transform, false);
        far.transform.parent!.SetParent(original.transform, false);
        var label = far.AddComponent<Label>();
        label.text = "deep";
        probe.label = label;
        probe.far = far;

        var inactiveCopy = EngineObject.Instantiate(original);
        Assert.False(inactiveCopy.activeLocal);
        // Covers source and copy alike, since both write to the same journal and both are
        // inactive.
        Assert.Empty(Probe.journal);

        original.SetActive(true);
        // Activating the source wakes its own Probe, so those lines are dropped to leave just the
        // copy's.
        Probe.journal.Clear();
        EngineObject.Instantiate(original);
        // The label and far values come from two levels below the root, so they can be reported
        // only if the descendants exist and the fields are filled before OnCreate runs.
        Assert.Equal(["root(Clone).OnCreate children=1 label=deep far=far farActive=True", "root(Clone).OnActivate"], Probe.journal);
    }

    [Fact]
    public void The_copy_goes_under_the_parent_keeping_local_or_world_placement()
    {
        var original = new SceneNode("o");
        original.transform.position = new Vector3(1, 2, 3);
        var parent = new SceneNode("parent").transform;
        parent.position = new Vector3(10, 0, 0);

        var free = EngineObject.Instantiate(original);
        Assert.Null(free.transform.parent);
        Assert.Equal(new Vector3(1, 2, 3), free.transform.position);

        var local = EngineObject.Instantiate(original, parent);
        Assert.Same(parent, local.transform.parent);
        // Without the third argument the local position is kept, so (1, 2, 3) is now measured from
        // the parent at x = 10.
        Assert.Equal(new Vector3(1, 2, 3), local.transform.localPosition);

        var world = EngineObject.Instantiate(original, parent, worldPositionStays: true);
        Assert.Equal(new Vector3(1, 2, 3), world.transform.position);
        // The world x stays 1 under a parent at x = 10, so the local x becomes 1 - 10 = -9.
        Assert.Equal(new Vector3(-9, 2, 3), world.transform.localPosition);
    }

    [Fact]
    public void Copying_a_component_copies_its_node_and_gives_its_counterpart()
    {
        var (root, _) = Tree();
        var label = root.transform.Find("panel/btnOk")!.GetComponent<Label>()!;
        // The label sits two levels down, yet its node becomes the root of the copy: the ancestors
        // are not copied, as the missing parent below confirms.
        var copied = EngineObject.Instantiate(label, null);
        Assert.NotSame(label, copied);
        Assert.Equal("OK", copied.text);
        Assert.Equal("btnOk(Clone)", copied.name);
        Assert.Null(copied.transform.parent);
    }

    [Fact]
    public void A_copy_of_a_template_instance_keeps_working_references()
    {
        TemplateFixtures.Register();
        var first = new ObjectTemplate("t", """
        {"components": [{"type": "Panel", "label": {"node": "a"}}], "children": [{"name": "a", "components": [{"type": "Label", "text": "x"}]}]}
        """).Instantiate();
        var second = EngineObject.Instantiate(first);
        // The label was first resolved from a path in the JSON; the copy must point to the Label
        // under its own "a", not to the one in the first instance.
        Assert.Same(second.transform.Find("a")!.GetComponent<Label>(), second.GetComponent<Panel>()!.label);
        Assert.Empty(log.Of(LogType.Warning));
    }

    [Fact]
    public void A_shared_object_is_copied_through_its_shared_member_without_making_an_own_copy()
    {
        var original = new SceneNode("o").AddComponent<Skin>();
        original.sharedLook = new Material("UI/Default");
        var copy = EngineObject.Instantiate(original);
        Assert.Same(original.sharedLook, copy.sharedLook);
        // The counter is read on the source, because that is the object whose members are read
        // during copying.
        Assert.Equal(0, original.copiesMade);
    }
}
