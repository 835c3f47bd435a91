using Engine;
using Engine.UI;

namespace Host.Tests.UI;

/// <summary>Builds small user interfaces: rectangles are given in the parent's space from its bottom-left corner,
/// which on an unscaled overlay canvas is the screen's pixel grid.</summary>
static class Ui
{
    public static Canvas Canvas(string name = "canvas") => new SceneNode(name, typeof(UIRectangle)).AddComponent<Canvas>();

    public static UIEventRouter UIEventRouter() => new SceneNode("events").AddComponent<UIEventRouter>();

    public static SceneNode Node(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new SceneNode(name, typeof(UIRectangle));
        var rt = (UIRectangle)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A node with an image, so the pointer finds it.</summary>
    public static SceneNode Button(Component parent, string name, float x, float y, float w, float h)
    {
        var go = Node(parent, name, x, y, w, h);
        go.AddComponent<Image>();
        return go;
    }

    public static UIRectangle Rect(SceneNode go) => (UIRectangle)go.transform;
}
