/*
 * Checks that scripts can use the rich text and the sprite table through the engine's script
 * binding. Each test creates its own ScriptFixture, runs a script that joins its findings into one
 * string, and compares that string. The first then goes on from the C# side: it finds the node the
 * script made, clicks on a link, and asks the script what it heard.
 */
using Engine;
using Engine.UI;
using Host.Tests.Script;
using Host.UI;

namespace Host.Tests.UI;

public class RichTextScriptTests
{
    [Fact]
    public void Scripts_lay_out_a_rich_text_read_its_measures_and_hear_link_clicks()
    {
        using var f = new ScriptFixture();
        Assert.Equal("true|true|true|24|undefined", f.EvalString("""
            var go = new Engine.SceneNode('chat', []);
            var t = go.AddComponent(Engine.UI.UIText.GetType());
            t.fontSize = 24;
            t.text = 'go [url=map:3]there[/url]';
            t.ProcessText();
            var url = go.AddComponent(Engine.UI.UITextUrl.GetType());
            url.onUrlClick = function (target) { globalThis.clicked = target; };
            '' + (t instanceof Engine.UI.Text) + '|' + (t.preferredWidth > 0) + '|' + (t.renderWidth > 0) + '|' + t.renderHeight
                + '|' + t.GetUrlAtPosition({ x: 5000, y: 5000 });
            """));

        var text = SceneNode.Find("chat")!.GetComponent<UIText>()!;
        // "go " takes 3 characters and "[url=map:3]" takes 11, so the "t" of "there" is at place
        // 14. The point one unit right of and above its pen position lies within the link.
        var there = RichText.Glyphs(text).First(o => o.index == 14);
        var screen = (Vector2)text.transform.TransformPoint(new Vector3(there.x + 1, there.y + 1));
        text.GetComponent<UITextUrl>()!.OnPointerClick(new PointerEventData(null) { position = screen });
        // The handler stored its target on globalThis, which outlives the first evaluation because
        // both run in the same fixture.
        Assert.Equal("map:3", f.EvalString("globalThis.clicked"));
    }

    [Fact]
    public void Scripts_look_sprites_up_by_name()
    {
        using var f = new ScriptFixture();
        var node = new SceneNode("sprites");
        var table = node.AddComponent<UISpriteAltas>();
        var sprite = Sprite.Create(new Texture2D(4, 4), new Rect(0, 0, 4, 4), Vector2.zero);
        // The sprite's own name differs from its key in the table, so the result shows that the
        // lookup goes by the names list and not by the sprite.
        sprite.name = "coin-sprite";
        table.names.Add("coin");
        table.sprites.Add(sprite);
        Assert.Equal("coin-sprite|undefined", f.EvalString("""
            var table = Engine.SceneNode.Find('sprites').GetComponent(Game.UISpriteAltas.GetType());
            table.Get('coin').name + '|' + table.Get('gem');
            """));
    }
}
