/*
 * Build creates the scene from code: camera, event router and canvas come first, because the
 * widgets are then parented under that canvas. Add makes each widget and places it by its
 * bottom-left corner inside its parent, so nested coordinates are relative. Tab pairs a button
 * with a page through a toggle in the shared group, which Build returns. No created node is
 * remembered, so a second Build adds a second set.
 */
using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>A scene that shows the user-interface toolkit at work: Chinese and Latin text, images, a masked
/// scroll view and a tab strip. Developers open it with the player's --scene option; the window tests read
/// its colours at known places.</summary>
public static class Showcase
{
    public const string SceneName = "showcase";

    public static readonly Color background = new(0.1f, 0.1f, 0.2f, 1f);
    public static readonly Color pageOne = new(0f, 0f, 1f, 1f);
    public static readonly Color pageTwo = new(1f, 0f, 1f, 1f);

    /// <summary>Where the pages show, in screen pixels from the bottom-left corner (of a 640 × 360 screen).</summary>
    public static readonly Rect pageArea = new(360, 40, 240, 160);
    /// <summary>
    /// Starts where the first tab ends: 360 + 120 = 480.
    /// </summary>
    public static readonly Rect tabTwo = new(480, 210, 120, 40);

    public static ActiveToggleGroup Build()
    {
        var cam = new SceneNode("camera").AddComponent<Camera>();
        cam.tag = "MainCamera";
        cam.backgroundColor = background;
        new SceneNode("UIEventRouter").AddComponent<UIEventRouter>();
        var canvas = new SceneNode("canvas", typeof(UIRectangle)).AddComponent<Canvas>();

        var title = Add<Text>(canvas, 20, 290, 600, 60);
        title.font = Font.defaultFont;
        title.fontSize = 40;
        title.color = Color.white;
        title.text = "界面展示 Showcase";

        Add<Image>(canvas, 20, 200, 80, 60).color = Color.red;
        var picture = new Texture2D(4, 4) { name = "green" };
        // One entry for each of the 4 × 4 texels; the two sizes must change together.
        var pixels = new Color32[16];
        Array.Fill(pixels, new Color32(0, 255, 0, 255));
        picture.SetPixels32(pixels);
        picture.Apply();
        Add<TextureImage>(canvas, 120, 200, 80, 60).texture = picture;

        var scroll = Add<ScrollView>(canvas, 20, 40, 200, 140);
        scroll.horizontal = false;
        var viewport = Add<RectClip>(scroll, 0, 0, 200, 140);
        // The content is 400 high in a viewport of 140, so y = 140 - 400 = -260 lines up their top
        // edges and the list opens at its first row.
        var content = Add<Image>(viewport, 0, -260, 200, 400);
        content.color = new Color(0.3f, 0.3f, 0.3f, 1f);
        for (int i = 0; i < 5; i++)
        {
            var row = Add<Text>(content, 10, 360 - i * 80, 180, 60);
            row.font = Font.defaultFont;
            row.fontSize = 28;
            row.color = Color.yellow;
            row.text = $"第{i + 1}行 row {i + 1}";
        }
        scroll.viewport = (UIRectangle)viewport.transform;
        scroll.content = (UIRectangle)content.transform;

        var tabs = new SceneNode("tabs", typeof(UIRectangle));
        tabs.transform.SetParent(canvas.transform, false);
        var group = tabs.AddComponent<ActiveToggleGroup>();
        Tab(canvas, group, new Rect(360, 210, 120, 40), "一 One", pageOne, on: true);
        Tab(canvas, group, tabTwo, "二 Two", pageTwo, on: false);
        return group;
    }

    static void Tab(Component canvas, ActiveToggleGroup group, Rect at, string label, Color pageColor, bool on)
    {
        var button = Add<Image>(canvas, at.x, at.y, at.width, at.height);
        button.color = new Color(0.5f, 0.5f, 0.5f, 1f);
        // Leaves a margin of 8 at the sides and 4 above and below: a 120 × 40 button gets a 104 ×
        // 32 label.
        var text = Add<Text>(button, 8, 4, at.width - 16, at.height - 8);
        text.font = Font.defaultFont;
        text.fontSize = 24;
        text.color = Color.black;
        text.text = label;
        // Both pages cover the same area, so only the active one should show.
        var page = Add<Image>(canvas, pageArea.x, pageArea.y, pageArea.width, pageArea.height);
        page.color = pageColor;
        page.pointerTarget = false;
        var toggle = button.node.AddComponent<ActiveToggle>();
        toggle.selectedState = page.node;
        toggle.group = group;
        toggle.isOn = on;
        // Sets the starting visibility straight from the flag: page one shown, page two hidden.
        page.node.SetActive(on);
    }

    static T Add<T>(Component parent, float x, float y, float w, float h) where T : Component
    {
        var go = new SceneNode(typeof(T).Name, typeof(UIRectangle));
        var rt = (UIRectangle)go.transform;
        rt.SetParent(parent.transform, false);
        // With anchors and pivot in the parent's bottom-left corner, sizeDelta is the real size
        // and anchoredPosition the bottom-left corner; the title thus spans x 20 to 620 and y 290
        // to 350.
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go.AddComponent<T>();
    }
}
