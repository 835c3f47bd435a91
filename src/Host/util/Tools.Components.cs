using Engine;
using Engine.UI;
using Host.Fx;
using Host.UI;

namespace Host.Util;

public static partial class Tools
{
    /// <summary>Every renderer below <paramref name="root"/>, inactive ones included, draws in <paramref name="order"/>.</summary>
    public static void SetSortingOrder(SceneNode root, int order)
    {
        foreach (var r in Need(root).GetComponentsInChildren<Renderer>(true)) r.sortingOrder = order;
    }

    /// <summary>The node of every renderer below <paramref name="root"/>, inactive ones included, moves to <paramref name="layer"/>.</summary>
    public static void SetRendererLayer(SceneNode root, int layer)
    {
        foreach (var r in Need(root).GetComponentsInChildren<Renderer>(true)) r.node.layer = layer;
    }

    public static void GetRenderBounds(Renderer renderer, out Bounds bounds) => bounds = Need(renderer).worldBounds;

    public static void GetRenderBoundsSize(Renderer renderer, out Vector3 v) => v = Need(renderer).worldBounds.size;

    public static void GetMaterialColor(Material material, out Color c) => c = Need(material).color;

    /// <summary>Whether the animator's current state on <paramref name="layer"/> is <paramref name="name"/>; false while the
    /// animator is not running.</summary>
    public static bool isAnimationPlaying(StateAnimator component, int layer, string name) =>
        Need(component).isLive && component.GetStateName(layer) == name;

    /// <summary>Gets or adds the homing flight on <paramref name="obj"/>, aims it and starts it.</summary>
    public static Besizer AddBesizer(SceneNode obj, float speed, float angle, SceneNode target, Action onFinished)
    {
        var flight = Need(obj).GetComponent<Besizer>() ?? obj.AddComponent<Besizer>();
        flight.speed = speed;
        flight.angelmodu = angle;
        flight.target = target;
        flight.onFinished = onFinished;
        flight.Play();
        return flight;
    }

    public static RectClip Add2DClipMask(SceneNode node) => Need(node).AddComponent<RectClip>();

    public static GraphicHitTester AddGraphicHitTester(SceneNode node) => Need(node).AddComponent<GraphicHitTester>();

    public static GraphicHitTester? GetGraphicHitTester(SceneNode node) => Need(node).GetComponent<GraphicHitTester>();

    public static UIRaycaster AddUIRaycaster(SceneNode node) => Need(node).AddComponent<UIRaycaster>();

    public static void GetVector2GroupItem(Vector2[] list, int index, out Vector2 v) => v = Item(list, index);

    public static void GetVector3GroupItem(Vector3[] list, int index, out Vector3 v) => v = Item(list, index);

    static T Item<T>(T[]? list, int index, [System.Runtime.CompilerServices.CallerMemberName] string op = "")
    {
        if (list == null) throw new ArgumentException($"Tools.{op}: the vector array is missing");
        if ((uint)index >= (uint)list.Length) throw new ArgumentOutOfRangeException(nameof(index), $"Tools.{op}: index {index} is outside the {list.Length} items");
        return list[index];
    }
}
