using Engine;
using Engine.UI;

namespace Bench;

/// <summary>The user interfaces the frame benchmark draws, each under a canvas of its own so that one at a time is
/// switched on: half images of three textures, half texts of 20 characters, in rows across the screen.</summary>
sealed class UiScenes
{
    public sealed record Scene(string name, Canvas canvas, List<Graphic> onScreen, int offScreen);

    readonly Texture2D[] textures = Enumerable.Range(0, 3).Select(i => new Texture2D(32, 32) { name = "t" + i }).ToArray();
    public readonly List<Scene> scenes = new();

    public UiScenes()
    {
        scenes.Add(Build("2,000 on screen", 2000, 40, 1f, 0));
        // The same rows at half the size, so that four times as many fit, laid out alike.
        scenes.Add(Build("8,000 on screen", 8000, 80, 0.5f, 0));
        scenes.Add(Build("2,000 on, 8,000 off", 2000, 40, 1f, 8000));
        // Four times the rows at full size: as crowded as the first, on a screen twice as wide and high.
        scenes.Add(Build("8,000 on a 2560x1440 screen", 8000, 80, 1f, 0));
        foreach (var s in scenes) s.canvas.node.SetActive(false);
    }

    /// <summary>Switches <paramref name="scene"/> on (or none) and the others off.</summary>
    public void Show(Scene? scene)
    {
        foreach (var s in scenes) s.canvas.node.SetActive(s == scene);
    }

    Scene Build(string name, int count, int columns, float scale, int offScreen)
    {
        var canvas = new SceneNode("canvas " + name, typeof(UIRectangle)).AddComponent<Canvas>();
        canvas.scaleFactor = scale;
        var list = new List<Graphic>();
        for (int i = 0; i < count; i++) list.Add(Add(canvas, i, i % columns * 32, i / columns * 14));
        // Parked left of the screen and above it, as a long scrolled list or a closed panel would be.
        for (int i = 0; i < offScreen; i++) Add(canvas, i, -4000 + i % 40 * 32, i % 2 == 0 ? 2000 + i / 40 * 14 : i / 40 * 14);
        return new Scene(name, canvas, list, offScreen);
    }

    Graphic Add(Canvas canvas, int i, float x, float y)
    {
        var go = new SceneNode("g" + i, typeof(UIRectangle));
        var rt = (UIRectangle)go.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchorMin = rt.anchorMax = rt.pivot = Vector2.zero;
        rt.anchoredPosition = new Vector2(x, y);
        if (i % 2 == 0)
        {
            rt.sizeDelta = new Vector2(30, 12);
            var image = go.AddComponent<TextureImage>();
            image.texture = textures[i / 2 % 3];
            return image;
        }
        rt.sizeDelta = new Vector2(160, 14);
        var text = go.AddComponent<Text>();
        text.font = Font.defaultFont;
        text.fontSize = 10;
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        text.text = "第一行文字 text line 1234"[..20];
        return text;
    }
}
