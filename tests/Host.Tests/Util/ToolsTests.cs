/*
 * Runs two tables of script snippets against a small scene and compares the text they return or
 * the error they raise. The constructor builds the nodes, binds them as script globals and
 * evaluates the prelude, so the snippets can name them directly. Run wraps a snippet in a function
 * with fresh output objects, the getters fill those objects, and fmt turns them into text. xUnit
 * makes a new instance for each row, so a row may move or change nodes without affecting the next
 * one. The last test covers the Tools object itself.
 */
using Engine;
using Host.Tests.Script;
using Vyn;

namespace Host.Tests.Util;

/// <summary><c>Game.Tools</c> driven from scripts through the real script host, on a small world:
/// top (at x = 10) > mid > leaf (a unit cube drawn at scale 2) and an inactive drawn node under mid; a plain
/// root node; a UI panel of 200 × 100 with the 50 × 40 rectangle "ui" in its corner.</summary>
public sealed class ToolsTests : IDisposable
{
    readonly ScriptFixture f = new();
    readonly SceneNode top = new("top"), mid = new("mid"), leaf = new("leaf"), hidden = new("hidden"), plain = new("plain");
    /// <summary>
    /// Made in the constructor because they need a canvas, unlike the nodes above.
    /// </summary>
    readonly SceneNode panel, ui;

    /// <summary>
    /// Rounds to three decimals so that float noise does not break the text comparison: 89.99999
    /// prints as 90, and a tiny negative value prints as 0. A vector without z prints two numbers,
    /// so fmt serves both vector types.
    /// </summary>
    const string Prelude = """
        function fmt(v) {
            var parts = [v.x, v.y];
            if (v.z !== undefined) parts.push(v.z);
            return '(' + parts.map(function (c) { return Math.round(c * 1000) / 1000; }).join(', ') + ')';
        }
        var Tools = Game.Tools;
        """;

    /// <summary>
    /// Builds the scene first and binds the globals second, because the wrappers need existing
    /// objects. The prelude comes last and leaves fmt and Tools ready for the snippets.
    /// </summary>
    public ToolsTests()
    {
        // An offset parent makes world and local positions differ, so a snippet that mixes them up
        // returns the wrong text.
        top.transform.position = new Vector3(10, 0, 0);
        // False keeps the local placement, so mid stays at local 0 and lands at world x = 10, and
        // leaf follows it.
        mid.transform.SetParent(top.transform, false);
        leaf.transform.SetParent(mid.transform, false);
        // Doubles the unit mesh, so the world bounds read (2, 2, 2), which tells them apart from
        // the mesh's own size.
        leaf.transform.localScale = new Vector3(2, 2, 2);
        Drawn(leaf);
        hidden.transform.SetParent(mid.transform, false);
        Drawn(hidden);
        // Drawn but inactive, so the rows for sorting order, layer and child lookup show that
        // these operations also reach inactive nodes.
        hidden.SetActive(false);
        var canvas = Ui.Canvas();
        panel = Ui.Node(canvas, "panel", 0, 0, 200, 100);
        // Anchors and pivot start at zero, so the size delta equals the rectangle size, 50 by 40,
        // until a snippet spreads the anchors.
        ui = Ui.Node(panel.GetComponent<UIRectangle>()!, "ui", 0, 0, 50, 40);
        // Must exist while the globals are bound and is destroyed afterwards, which leaves the
        // script holding a reference to a dead node.
        var gone = new SceneNode("gone");

        foreach (var (name, value) in new (string, object)[]
        {
            ("top", top), ("mid", mid), ("leaf", leaf), ("hidden", hidden), ("plain", plain), ("panel", panel), ("ui", ui), ("gone", gone),
            ("mat", new Material("Default") { color = new Color(1f, 0.5f, 0f, 1f) }),
            ("path", new[] { new Vector2(0, 0), new Vector2(20, 0), new Vector2(20, 40) }),
        })
            Native.jvm_set_global_property(f.Env, name, MakeJsObjects.MakeJsObject(f.Ctx, value, null));
        // Destroyed at once rather than at the end of the frame, because the snippets run without
        // stepping a frame.
        EngineObject.DestroyAtOnce(gone);
        f.Eval(Prelude);
    }

    public void Dispose() => f.Dispose();

    static void Drawn(SceneNode node)
    {
        // Three vertices are enough: together they reach -0.5 and 0.5 on each axis, which gives
        // bounds of one unit centred on the node.
        var mesh = new Mesh { vertices = new[] { new Vector3(-0.5f, -0.5f, -0.5f), new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0.5f, -0.5f, 0.5f) } };
        node.AddComponent<MeshSource>().commonMesh = mesh;
        node.AddComponent<MeshRenderer>();
    }

    /// <summary>
    /// The body must return a string. It gets a new v2, v3 and q for the getters to fill, and as
    /// locals of the function they do not outlive the call. The doubled braces are literal ones in
    /// the interpolated string.
    /// </summary>
    string Run(string body) =>
        f.EvalString($"(function () {{ var v2 = new Engine.Vector2(), v3 = new Engine.Vector3(), q = new Engine.Quaternion(); {body} }})()");

    /// <summary>
    /// Each row is a script body and the text it must return; a getter writes into the object
    /// passed last. With top at x = 10, mid at local 1 reads (11, 0, 0) in the world. Parenting
    /// plain to top with true keeps the world position, so its local one becomes (-10, 0, 0); with
    /// false the local one is kept and it moves to (10, 0, 0). With anchors spread over the 200 by
    /// 100 panel, a size delta of (-20, -10) leaves 200 - 20 by 100 - 10, or (180, 90).
    /// </summary>
    public static TheoryData<string, string> Operations => new()
    {
        // Placement, in both forms and both argument shapes.
        { "Tools.SetNodePosition(plain, 1, 2, 3); Tools.GetNodePosition(plain, v3); return fmt(v3);", "(1, 2, 3)" },
        { "Tools.SetPosition(plain.transform, new Engine.Vector3(4, 5, 6)); Tools.GetPosition(plain.transform, v3); return fmt(v3);", "(4, 5, 6)" },
        { "Tools.SetPosition(mid.transform, 1, 1, 1); Tools.SetNodePosition(leaf, new Engine.Vector3(2, 2, 2)); Tools.GetLocalPosition(leaf.transform, v3); return fmt(v3);", "(1, 1, 1)" },
        { "Tools.SetNodeLocalPosition(mid, 1, 0, 0); Tools.GetNodePosition(mid, v3); var w = fmt(v3); Tools.GetLocalPosition(mid.transform, v3); return w + fmt(v3);", "(11, 0, 0)(1, 0, 0)" },
        { "Tools.SetLocalPosition(mid.transform, 2, 0, 0); Tools.SetNodeLocalPosition(leaf, new Engine.Vector3(0, 1, 0)); Tools.GetNodeLocalPosition(leaf, v3); var l = fmt(v3); Tools.GetNodePosition(leaf, v3); return l + fmt(v3);", "(0, 1, 0)(12, 1, 0)" },
        { "Tools.SetLocalPosition(plain.transform, new Engine.Vector3(3, 0, 0)); Tools.GetNodeLocalPosition(plain, v3); return fmt(v3);", "(3, 0, 0)" },
        { "Tools.SetLocalRotation(plain.transform, 0, 90, 0); Tools.GetLocalRotation(plain.transform, q); Tools.GetForward(plain.transform, v3); return fmt(q.eulerAngles) + fmt(v3);", "(0, 90, 0)(1, 0, 0)" },
        { "Tools.SetNodeRotation(top, new Engine.Vector3(0, 90, 0)); Tools.GetRotation(mid.transform, q); var a = fmt(q.eulerAngles); Tools.SetRotation(mid.transform, 0, 0, 0); Tools.GetLocalRotation(mid.transform, q); return a + fmt(q.eulerAngles);", "(0, 90, 0)(0, 270, 0)" },
        { "Tools.SetRotation(plain.transform, new Engine.Vector3(0, 0, 45)); Tools.GetRotation(plain.transform, q); var a = fmt(q.eulerAngles); Tools.SetLocalRotation(plain.transform, new Engine.Vector3(10, 0, 0)); Tools.GetLocalRotation(plain.transform, q); return a + fmt(q.eulerAngles);", "(0, 0, 45)(10, 0, 0)" },
        { "Tools.SetNodeLocalRotation(plain, 30, 0, 0); Tools.GetLocalRotation(plain.transform, q); var a = fmt(q.eulerAngles); Tools.SetNodeLocalRotation(plain, new Engine.Vector3(0, 0, 45)); Tools.GetLocalRotation(plain.transform, q); return a + fmt(q.eulerAngles);", "(30, 0, 0)(0, 0, 45)" },
        { "Tools.SetNodeLocalScale(plain, 2, 3, 4); Tools.GetLocalScale(plain.transform, v3); var a = fmt(v3); Tools.SetLocalScale(plain.transform, new Engine.Vector3(5, 5, 5)); Tools.GetNodeLocalScale(plain, v3); return a + fmt(v3);", "(2, 3, 4)(5, 5, 5)" },
        { "Tools.SetLocalScale(plain.transform, 1, 2, 1); Tools.GetNodeLocalScale(plain, v3); var a = fmt(v3); Tools.SetNodeLocalScale(plain, new Engine.Vector3(3, 1, 1)); Tools.GetLocalScale(plain.transform, v3); return a + fmt(v3);", "(1, 2, 1)(3, 1, 1)" },
        { "Tools.SetNodeParent(top, plain, true); Tools.GetNodePosition(plain, v3); var a = fmt(v3); Tools.GetLocalPosition(plain.transform, v3); return a + fmt(v3) + plain.transform.parent.name;", "(0, 0, 0)(-10, 0, 0)top" },
        { "Tools.SetParent(top.transform, plain.transform, false); Tools.GetNodePosition(plain, v3); return fmt(v3) + plain.transform.parent.name;", "(10, 0, 0)top" },
        { "Tools.SetNodeLocalPosition(plain, 1, 2, 3); Tools.SetNodeLocalRotation(plain, 0, 90, 0); Tools.SetNodeLocalScale(plain, 2, 2, 2); Tools.NormalizeNode(plain, true, false, true); Tools.GetNodeLocalPosition(plain, v3); var p = fmt(v3); Tools.GetLocalRotation(plain.transform, q); Tools.GetNodeLocalScale(plain, v3); return p + fmt(q.eulerAngles) + fmt(v3);", "(0, 0, 0)(0, 90, 0)(1, 1, 1)" },
        { "Tools.SetNodeLocalPosition(plain, 1, 2, 3); Tools.SetNodeLocalRotation(plain, 0, 90, 0); Tools.SetNodeLocalScale(plain, 2, 2, 2); Tools.NormalizePlacement(plain.transform, false, true, false); Tools.GetNodeLocalPosition(plain, v3); var p = fmt(v3); Tools.GetLocalRotation(plain.transform, q); Tools.GetNodeLocalScale(plain, v3); return p + fmt(q.eulerAngles) + fmt(v3);", "(1, 2, 3)(0, 0, 0)(2, 2, 2)" },

        // UI rectangles, in both forms.
        { "Tools.SetAnchoredPosition(ui.transform, 5, 6); Tools.GetNodeAnchoredPosition(ui, v2); var a = fmt(v2); Tools.SetNodeAnchoredPosition(ui, 7, 8); Tools.GetAnchoredPosition(ui.transform, v2); return a + fmt(v2);", "(5, 6)(7, 8)" },
        { "Tools.SetNodeAnchoredPosition3D(ui, 1, 2, 3); Tools.GetAnchoredPosition3D(ui.transform, v3); var a = fmt(v3); Tools.SetAnchoredPosition3D(ui.transform, 4, 5, 6); Tools.GetNodeAnchoredPosition3D(ui, v3); return a + fmt(v3);", "(1, 2, 3)(4, 5, 6)" },
        { "Tools.SetNodeAnchorMin(ui, 0, 0); Tools.SetNodeAnchorMax(ui, 1, 1); Tools.SetNodeSizeDelta(ui, -20, -10); Tools.GetNodeRectSize(ui, v2); var a = fmt(v2); Tools.GetSizeDelta(ui.transform, v2); var b = fmt(v2); Tools.GetRectSize(ui.transform, v2); return a + b + fmt(v2);", "(180, 90)(-20, -10)(180, 90)" },
        { "Tools.SetAnchorMin(ui.transform, 0.25, 0); Tools.SetAnchorMax(ui.transform, 0.75, 1); Tools.GetNodeAnchorMin(ui, v2); var a = fmt(v2); Tools.GetNodeAnchorMax(ui, v2); var b = fmt(v2); Tools.GetAnchorMin(ui.transform, v2); var c = fmt(v2); Tools.GetAnchorMax(ui.transform, v2); return a + b + c + fmt(v2);", "(0.25, 0)(0.75, 1)(0.25, 0)(0.75, 1)" },
        { "Tools.SetAnchorMin(ui.transform, 0, 0); Tools.SetAnchorMax(ui.transform, 1, 1); Tools.SetOffsetMin(ui.transform, 10, 5); Tools.SetNodeOffsetMax(ui, -10, -5); Tools.GetNodeOffsetMin(ui, v2); var a = fmt(v2); Tools.GetOffsetMax(ui.transform, v2); var b = fmt(v2); Tools.GetRectSize(ui.transform, v2); return a + b + fmt(v2);", "(10, 5)(-10, -5)(180, 90)" },
        { "Tools.SetAnchorMin(ui.transform, 0, 0); Tools.SetAnchorMax(ui.transform, 1, 1); Tools.SetNodeOffsetMin(ui, 1, 2); Tools.SetOffsetMax(ui.transform, -3, -4); Tools.GetOffsetMin(ui.transform, v2); var a = fmt(v2); Tools.GetNodeOffsetMax(ui, v2); return a + fmt(v2);", "(1, 2)(-3, -4)" },
        { "Tools.SetPivot(ui.transform, 0.5, 1); Tools.GetNodePivot(ui, v2); var a = fmt(v2); Tools.SetNodePivot(ui, 0, 0.5); Tools.GetPivot(ui.transform, v2); return a + fmt(v2);", "(0.5, 1)(0, 0.5)" },
        { "Tools.SetSizeDelta(ui.transform, 30, 20); Tools.GetNodeSizeDelta(ui, v2); return fmt(v2);", "(30, 20)" },
        { "Tools.CopyRectSize(ui, panel); Tools.GetNodeSizeDelta(ui, v2); var a = fmt(v2); Tools.GetNodeSizeDelta(panel, v2); return a + fmt(v2);", "(200, 100)(200, 100)" },

        // Hierarchy and components.
        { "return Tools.GetHierarchy(leaf);", "leaf/mid/top" },
        { "return [Tools.GetChild(top, 'mid/leaf').name, Tools.GetChild(top.transform, 'mid/leaf') instanceof Engine.NodeTransform, Tools.GetChild(top, 'mid/nothing') == null, Tools.GetChild(top.transform, 'leaf') == null, Tools.GetChild(top, 'mid/hidden').name].join('|');", "leaf|true|true|true|hidden" },
        { "var r = Tools.GetChildElement(top, Engine.MeshRenderer.GetType(), 'mid/leaf'); return [r instanceof Engine.MeshRenderer, Tools.GetChildElement(mid.transform, Engine.MeshRenderer.GetType(), 'leaf') === r, Tools.GetChildElement(top, Engine.UI.Image.GetType(), 'mid/leaf') == null, Tools.GetChildElement(top, Engine.MeshRenderer.GetType(), 'gone') == null].join('|');", "true|true|true|true" },
        { "var copy = Tools.Instantiate(leaf, plain.transform, false); return [copy.name, copy.transform.parent.name, copy !== leaf].join('|');", "leaf(Clone)|plain|true" },
        { "Tools.SetSortingOrder(top, 5); Tools.SetRendererLayer(top, 3); var r = Tools.GetChildElement(top, Engine.MeshRenderer.GetType(), 'mid/leaf'); var h = Tools.GetChildElement(top, Engine.MeshRenderer.GetType(), 'mid/hidden'); return [r.sortingOrder, h.sortingOrder, leaf.layer, hidden.layer, mid.layer].join('|');", "5|5|3|3|0" },
        { "var b = new Engine.Bounds(); var r = Tools.GetChildElement(top, Engine.MeshRenderer.GetType(), 'mid/leaf'); Tools.GetRenderBounds(r, b); Tools.GetRenderBoundsSize(r, v3); return fmt(b.center) + fmt(b.size) + fmt(v3);", "(10, 0, 0)(2, 2, 2)(2, 2, 2)" },
        { "var c = new Engine.Color(); Tools.GetMaterialColor(mat, c); return [c.r, c.g, c.b, c.a].join(',');", "1,0.5,0,1" },
        { "var m = Tools.Add2DClipMask(panel); return [m instanceof Engine.UI.RectClip, Tools.GetGraphicHitTester(panel) == null, Tools.AddGraphicHitTester(panel) === Tools.GetGraphicHitTester(panel), Tools.AddUIRaycaster(ui) != null].join('|');", "true|true|true|true" },
        { "Tools.GetVector2GroupItem([new Engine.Vector2(1, 2), new Engine.Vector2(3, 4)], 1, v2); var a = fmt(v2); Tools.GetVector2GroupItem(path, 2, v2); Tools.GetVector3GroupItem([new Engine.Vector3(5, 6, 7)], 0, v3); return a + fmt(v2) + fmt(v3);", "(3, 4)(20, 40)(5, 6, 7)" },

        // Services and the static properties.
        { "return [Tools.Md5(''), Tools.Md5('abc'), Tools.Md5('中文')].join(' ');", "d41d8cd98f00b204e9800998ecf8427e 900150983cd24fb0d6963f7d28e17f72 a7bac2239fcdcb3a067903d8077c4a07" },
        { "return Tools.Md5(new Array(1000001).join('a'));", "7707d6ae4e027c70eea2a935c2296f21" },
        { "var a = Tools.BytesToStringArray([97, 10, 10, 98, 13, 10]); return JSON.stringify([Game.ArrayHelper.GetArrayLength(a), Game.ArrayHelper.GetArrayValue(a, 0), Game.ArrayHelper.GetArrayValue(a, 1)]);", "[2,\"a\",\"b\\r\"]" },
        { "var a = Tools.BytesToStringArray([97, 255, 10, 228, 184]); return [Game.ArrayHelper.GetArrayLength(a), Game.ArrayHelper.GetArrayValue(a, 0), Game.ArrayHelper.GetArrayValue(a, 1)].join('|');", "2|a\uFFFD|\uFFFD" },
        { "return Tools.DumpCacheCount() + '|' + Tools.AndroidAssetIsExists('no such file.jpg');", "0|false" },
        { "var before = Tools.version; Tools.version = 9; return before + '|' + Tools.version;", "7|9" },
        { "var kept = (function () { 'use strict'; try { Tools.TotalMemorySize = 1; return 'assigned'; } catch (e) { return e.constructor.name; } })(); return (Tools.TotalMemorySize > 1e6) + '|' + kept;", "true|TypeError" },
    };

    /// <summary>
    /// Some results need working out. When top is turned by 90 degrees and mid is set to world
    /// rotation 0, mid's local angle becomes -90, read as 270. The layer change reaches leaf and
    /// hidden, which have renderers, but leaves mid at 0. The bytes 97, 10, 10, 98, 13, 10 split at
    /// each 10 into "a" and "b\r": the empty piece is dropped and the 13 is kept. Bytes that are
    /// not valid UTF-8 turn into U+FFFD instead of raising an error.
    /// </summary>
    [Theory]
    [MemberData(nameof(Operations))]
    public void Operations_from_a_script(string body, string expected) => Assert.Equal(expected, Run(body));

    /// <summary>
    /// Each row is a faulty call and a part of the error it must raise. The messages separate a
    /// null or undefined argument, a destroyed node and a node without a UI rectangle, and the last
    /// two name the node. GetChild accepts a node or a transform, and null is reported as a missing
    /// node. An empty array has no valid index, so even 0 is refused. A wrong number or type of
    /// arguments gives a general mismatch message without the operation's name.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "Tools.GetNodeAnchoredPosition(plain, v2)", "Tools.GetNodeAnchoredPosition: the node 'plain' has no UI rectangle" },
        { "Tools.SetNodeSizeDelta(top, 1, 2)", "Tools.SetNodeSizeDelta: the node 'top' has no UI rectangle" },
        { "Tools.CopyRectSize(ui, plain)", "Tools.CopyRectSize: the node 'plain' has no UI rectangle" },
        { "Tools.SetNodePosition(null, 1, 2, 3)", "Tools.SetNodePosition: the node is missing" },
        { "Tools.GetPosition(undefined, v3)", "Tools.GetPosition: the node transform is missing" },
        { "Tools.SetAnchoredPosition(null, 1, 2)", "Tools.SetAnchoredPosition: the UI rectangle is missing" },
        { "Tools.GetHierarchy(gone)", "Tools.GetHierarchy: the node 'gone' is destroyed" },
        { "Tools.GetChild(null, 'mid')", "Tools.GetChild: the node is missing" },
        { "Tools.GetChildElement(top, null, 'mid')", "Tools.GetChildElement: the component type is missing" },
        { "Tools.SetNodeParent(null, plain, true)", "Tools.SetNodeParent: the node is missing" },
        { "Tools.Instantiate(leaf, null, false)", "Tools.Instantiate: the node transform is missing" },
        { "Tools.GetRenderBounds(null, new Engine.Bounds())", "Tools.GetRenderBounds: the Renderer is missing" },
        { "Tools.GetRotation(plain.transform, v3)", "the argument to fill must be an Engine.Quaternion object" },
        { "Tools.GetVector2GroupItem([], 0, v2)", "Tools.GetVector2GroupItem: index 0 is outside the 0 items" },
        { "Tools.ChangeScene('nowhere')", "Tools.ChangeScene: there is no scene 'nowhere'" },
        { "Tools.SetNodePosition(plain, 1, 2)", "Parameter count mismatch" },
        { "Tools.GetChild(5, 'mid')", "Parameter type mismatch" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void Bad_calls_raise_a_script_error_that_says_what_is_wrong(string call, string message)
    {
        // The call stands as a statement, since only the error matters. Just v2 and v3 are
        // declared here, so a row that needs a quaternion would have to create its own.
        string error = f.EvalError($"(function () {{ var v2 = new Engine.Vector2(), v3 = new Engine.Vector3(); {call}; }})()");
        // Looks for a part of the text, so the script engine may put its own words around the
        // message.
        Assert.Contains(message, error);
    }

    [Fact]
    public void Tools_cannot_be_constructed_and_a_new_host_starts_at_version_7()
    {
        // The snippet catches the exception itself and returns its message; if construction
        // succeeded, it would return 'made' and the check would fail.
        Assert.Contains("is not a constructor", Run("try { new Game.Tools(); return 'made'; } catch (e) { return e.message; }"));
        // Changes the version in the first host; the empty string is there because Run expects a
        // string result.
        Run("Tools.version = 12; return '';");
        // Started while the first host is still running with version 12, so reading 7 shows that
        // the value is not carried over from one host to the next.
        using var again = new ScriptFixture();
        Assert.Equal(7, again.EvalNumber("Game.Tools.version"));
    }
}
