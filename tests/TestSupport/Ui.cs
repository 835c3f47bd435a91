using Engine;
using Engine.UI;

namespace TestSupport;

/// <summary>Builds small user interfaces for the tests: rectangles are given in the parent's space from its
/// bottom-left corner, which on an unscaled overlay canvas is the screen's pixel grid.</summary>
public static class Ui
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

    public static T Add<T>(Component parent, string name, float x, float y, float w, float h) where T : Component =>
        Node(parent, name, x, y, w, h).AddComponent<T>();

    /// <summary>A node with an image, so the pointer finds it.</summary>
    public static SceneNode Button(Component parent, string name, float x, float y, float w, float h)
    {
        var go = Node(parent, name, x, y, w, h);
        go.AddComponent<Image>();
        return go;
    }

    public static UIRectangle Rect(SceneNode go) => (UIRectangle)go.transform;

    public static void Near(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True((expected - actual).magnitude <= tolerance, $"expected {expected}, got {actual}");

    public static Texture2D Texture(int w = 4, int h = 4, string name = "tex") => new(w, h) { name = name };

    /// <summary>The vertices of a graphic's current mesh, in its own space.</summary>
    public static UIVertex[] Mesh(Graphic g) => g.meshVerts.AsSpan(0, g.meshVertCount).ToArray();

    public static int[] Triangles(Graphic g) => g.meshIndices.AsSpan(0, g.meshIndexCount).ToArray();

    /// <summary>Total area covered by a graphic's triangles.</summary>
    public static float Area(Graphic g)
    {
        var v = Mesh(g);
        var t = Triangles(g);
        float area = 0f;
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector2 a = v[t[i]].position, b = v[t[i + 1]].position, c = v[t[i + 2]].position;
            area += MathF.Abs((b.x - a.x) * (c.y - a.y) - (c.x - a.x) * (b.y - a.y)) * 0.5f;
        }
        return area;
    }
}
