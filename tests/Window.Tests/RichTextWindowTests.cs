/*
 * Lays out one line of marked-up text in the real window and checks it in two ways: by pixel
 * colours in a screenshot and by a real mouse click on the link. On frame 5 the frame handler
 * saves the picture, reads from the text's own layout where each part lies, and starts the click
 * on another task. The window closes once the callback has fired or the frame limit is passed. The
 * assertions then count coloured pixels inside the recorded areas.
 */
using Engine;
using Engine.Raylib;
using Engine.UI;
using Host.UI;

namespace Window.Tests;

/// <summary>A line of rich text in the real window: coloured glyphs, an underline, a symbol and a link, read back
/// from the screen, and a real click on the link.</summary>
public class RichTextWindowTests : IDisposable
{
    const int Width = 640, Height = 200;
    /// <summary>
    /// The lower-left corner of the text in screen pixels. Layout positions are relative to it, so
    /// Box, Ink and the underline area all add it.
    /// </summary>
    static readonly Vector2 textAt = new(20, 60);
    readonly string folder = Directory.CreateTempSubdirectory("richtext").FullName;

    public void Dispose() => Directory.Delete(folder, true);

    /// <summary>A table of one symbol, "#sq": a blue square of 30 × 30.</summary>
    static UITextAltas BlueSquareTable()
    {
        var blue = new Texture2D(2, 2) { name = "blue" };
        blue.SetPixels32(Enumerable.Repeat(new Color32(0, 0, 255, 255), 4).ToArray());
        blue.Apply();
        var table = new SceneNode("symbols", typeof(UIRectangle)).AddComponent<UITextAltas>();
        var square = new SceneNode("#sq", typeof(UIRectangle));
        var rt = (UIRectangle)square.transform;
        rt.SetParent(table.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(30, 30);
        var image = square.AddComponent<TextureImage>();
        image.texture = blue;
        // Keeps the picture from being a target for the pointer.
        image.pointerTarget = false;
        // The square serves only as an entry in the table; being inactive, it is not drawn at its
        // own place.
        square.SetActive(false);
        table._altas.Add(rt);
        return table;
    }

    [Fact]
    public void Colours_an_underline_a_symbol_and_a_link_reach_the_screen_and_a_click_on_the_link_calls_back()
    {
        PlayerProcess.RequireDisplay();
        MainLoop.Reset(new SystemClock());
        Screen.SetSize(Width, Height);
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.backgroundColor = Color.black;
        new SceneNode("UIEventRouter").AddComponent<UIEventRouter>();
        var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();

        var node = new SceneNode("chat", typeof(UIRectangle));
        var rect = (UIRectangle)node.transform;
        rect.SetParent(canvas.transform, false);
        // With anchors and pivot at the lower-left corner, anchoredPosition is the text's offset
        // from the canvas corner, which is what makes textAt usable as a screen position.
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.zero;
        rect.sizeDelta = new Vector2(600, 80);
        rect.anchoredPosition = textAt;
        var text = node.AddComponent<UIText>();
        text.font = Font.defaultFont;
        text.fontSize = 40;
        text.color = Color.white;
        text.altas = BlueSquareTable();
        // A hex code opens a colour and [-] closes it, [u] underlines, #sq names the table's
        // symbol, and the part after url= is what the callback must receive.
        text.text = "[ff0000]红[-] [u]UU[/u] #sq [url=go:1][00ff00]链接[-][/url]";
        var url = node.AddComponent<UITextUrl>();
        string? clicked = null;
        url.onUrlClick = target => clicked = target;

        string shot = Path.Combine(folder, "line.png");
        int frame = 0, clickedAt = -1;
        Rect red = default, underline = default, symbol = default, link = default;
        Task? click = null;
        void OnFrame()
        {
            frame++;
            if (frame == 5)
            {
                GameWindow.SaveScreenshot(shot);
                // Only entries with a font are glyphs; the symbol is found through text.textures.
                // Each index points into the raw string, tags included, which is how glyphs are
                // looked up by character below.
                var glyphs = text.lineList.SelectMany(l => l).Where(o => o.font).ToList();
                red = Ink(glyphs.First(o => text.text[o.index] == '红'));
                var u = glyphs.First(o => text.text[o.index] == 'U');
                // Corners 0 and 2 of the effect quad are opposite, so their difference gives its
                // width and height.
                underline = new Rect(textAt.x + u.effects![0].position.x, textAt.y + u.effects[0].position.y,
                    u.effects[2].position.x - u.effects[0].position.x, u.effects[2].position.y - u.effects[0].position.y);
                symbol = Box(text.textures[0]);
                var first = glyphs.First(o => text.text[o.index] == '链');
                link = Ink(first);
                var hit = Box(first);
                // Screen points count from the bottom and the mouse from the top, so y is flipped:
                // a link centred at y 80 is clicked at 200 − 80 = 120.
                int x = (int)hit.center.x, y = Height - (int)hit.center.y;
                // The click sleeps between its steps. Run here directly, it would stop the frames
                // that must see the press and the release.
                click = Task.Run(() => Mouse.ClickInOwnWindow(x, y));
            }
            if (clickedAt < 0 && clicked != null) clickedAt = frame;
            // The frame limit turns a lost click into a failed assertion instead of an endless
            // run.
            if (clickedAt > 0 || frame > 600) Application.Quit();
        }
        GameWindow.frameDrawn += OnFrame;
        try { GameWindow.Run(Width, Height, "rich text", 0); }
        finally { GameWindow.frameDrawn -= OnFrame; }
        // Lets the click finish before the test goes on, and rethrows here if it failed.
        click?.Wait();

        Assert.Equal("go:1", clicked);
        var p = Pixels.Load(shot);
        Assert.True(Count(p, red, (255, 0, 0)) > 60, "the red glyph is not drawn in red");
        // No green or white in this area shows that the colour tag took full effect on the glyph.
        Assert.Equal(0, Count(p, red, (0, 255, 0)) + Count(p, red, (255, 255, 255)));
        Assert.True(Count(p, link, (0, 255, 0)) > 60, "the link glyph is not drawn in green");
        Pixels.AssertColour(p, (int)symbol.center.x, (int)symbol.center.y, 0, 0, 255);
        Pixels.AssertColour(p, (int)symbol.xMin + 2, (int)symbol.yMin + 2, 0, 0, 255);
        // The underline runs under both letters, so the gap between them is white too.
        var line = new Rect(underline.xMin, underline.yMin - 1, underline.width, underline.height + 2);
        // At least one white pixel per column's worth of width is needed, and the area is one
        // pixel taller on each side to allow for rounding.
        Assert.True(Count(p, line, (255, 255, 255)) >= (int)underline.width, $"no underline in {line}");
    }

    /// <summary>A glyph's or symbol's box on the screen: from its pen position on the baseline, up by its height.</summary>
    static Rect Box(UIText.LineObject o) => new(textAt.x + o.x, textAt.y + o.y, o.width, o.height);

    /// <summary>Where a glyph's picture lies on the screen.</summary>
    static Rect Ink(UIText.LineObject o) => Rect.MinMaxRect(textAt.x + o.verts[0].position.x, textAt.y + o.verts[0].position.y,
        textAt.x + o.verts[2].position.x, textAt.y + o.verts[2].position.y);

    /// <summary>
    /// Counts pixels near the colour; the limit of 40 per channel leaves out most blended glyph
    /// edges. The area grows to whole pixels: 20.4 to 41.2 covers columns 20 to 41.
    /// </summary>
    static int Count(Pixels.Picture p, Rect area, (int r, int g, int b) colour)
    {
        int n = 0;
        for (int y = (int)area.yMin; y < (int)MathF.Ceiling(area.yMax); y++)
            for (int x = (int)area.xMin; x < (int)MathF.Ceiling(area.xMax); x++)
            {
                var c = Pixels.At(p, x, y);
                if (Math.Abs(c.r - colour.r) < 40 && Math.Abs(c.g - colour.g) < 40 && Math.Abs(c.b - colour.b) < 40) n++;
            }
        return n;
    }
}
