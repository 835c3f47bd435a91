using Engine;
using Engine.UI;

namespace Host.Tests.UI;

/// <summary>Builds small user interfaces: rectangles are given in the parent's space from its bottom-left corner,
/// which on an unscaled overlay canvas is the screen's pixel grid.</summary>
static class Ui
{
    public static Canvas Canvas(string name = "canvas") => new GameObject(name, typeof(RectTransform)).AddComponent<Canvas>();

    public static EventSystem EventSystem() => new GameObject("events").AddComponent<EventSystem>();

    public static GameObject Node(Component parent, string name, float x, float y, float w, float h)
    {
        var go = new GameObject(name, typeof(RectTransform));
        var rt = (RectTransform)go.transform;
        rt.SetParent(parent.transform, false);
        rt.anchorMin = rt.anchorMax = Vector2.zero;
        rt.pivot = Vector2.zero;
        rt.sizeDelta = new Vector2(w, h);
        rt.anchoredPosition = new Vector2(x, y);
        return go;
    }

    /// <summary>A node with an image, so the pointer finds it.</summary>
    public static GameObject Button(Component parent, string name, float x, float y, float w, float h)
    {
        var go = Node(parent, name, x, y, w, h);
        go.AddComponent<Image>();
        return go;
    }

    public static RectTransform Rect(GameObject go) => (RectTransform)go.transform;
}
