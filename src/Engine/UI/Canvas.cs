namespace Engine.UI;

/// <summary>The root of a user interface. A screen-space canvas sizes its own rectangle to the screen (or its
/// camera's view) divided by <see cref="scaleFactor"/>, so its children are laid out in canvas units.</summary>
public sealed class Canvas : UIBehaviour
{
    internal static readonly List<Canvas> enabledCanvases = new();

    float _scaleFactor = 1f;

    // How the canvas batcher last mapped this canvas to the screen, and a number that changes with that mapping.
    internal Matrix4x4 placedMapping;
    internal Rect placedArea, placedViewport;
    internal int placedStamp;

    public RenderMode renderMode { get; set; } = RenderMode.ScreenSpaceOverlay;
    public Camera? worldCamera { get; set; }
    public float planeDistance { get; set; } = 100f;
    public int sortingOrder { get; set; }
    /// <summary>A nested canvas with its own sorting order draws apart from its parent canvas.</summary>
    public bool overrideSorting { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    public float scaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    public bool isRootCanvas => parentCanvas == null;

    public Canvas rootCanvas
    {
        get
        {
            var c = this;
            for (var p = parentCanvas; p != null; p = p.parentCanvas) c = p;
            return c;
        }
    }

    internal Canvas? parentCanvas => transform.parent is { } p ? Above(p) : null;

    /// <summary>The nearest enabled canvas on <paramref name="from"/> or above it.</summary>
    internal static Canvas? Above(NodeTransform from)
    {
        for (var t = from; t != null; t = t.parent)
            if (t.node.GetComponent<Canvas>() is { isLive: true } c) return c;
        return null;
    }

    /// <summary>The camera a screen-space canvas is drawn and hit through; none for an overlay.</summary>
    internal Camera? eventCamera => renderMode switch
    {
        RenderMode.ScreenSpaceOverlay => null,
        RenderMode.ScreenSpaceCamera => IsAlive(worldCamera) && worldCamera!.isLive ? worldCamera : null,
        _ => IsAlive(worldCamera) && worldCamera!.isLive ? worldCamera : Camera.main,
    };

    /// <summary>Whether the canvas is laid over a screen area (overlay, or camera mode with a camera).</summary>
    internal bool isScreenSpace => renderMode == RenderMode.ScreenSpaceOverlay || (renderMode == RenderMode.ScreenSpaceCamera && eventCamera == null);

    /// <summary>The screen area the canvas covers, in pixels.</summary>
    public Rect pixelRect
    {
        get
        {
            if (renderMode == RenderMode.ScreenSpaceCamera && eventCamera is { } cam) return cam.pixelRect;
            return new Rect(0f, 0f, Screen.width, Screen.height);
        }
    }

    /// <summary>Brings layouts and meshes up to date now instead of at the end of the frame.</summary>
    public static void UpdateCanvasesNow() => CanvasUpdate.Run(stepFades: false);

    protected override void OnActivate()
    {
        base.OnActivate();
        if (!enabledCanvases.Contains(this)) enabledCanvases.Add(this);
        UpdatePlacement();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        enabledCanvases.Remove(this);
    }

    /// <summary>Sizes and places a root screen-space canvas over its screen area.</summary>
    internal void UpdatePlacement()
    {
        if (renderMode == RenderMode.WorldSpace || !isRootCanvas) return;
        var scaler = GetComponent<UIScaler>();
        if (scaler != null && scaler.isLive) scaler.Apply(this);
        var rt = rectTransform;
        var area = pixelRect;
        var size = new Vector2(area.width / _scaleFactor, area.height / _scaleFactor);
        if (rt.pivot != new Vector2(0.5f, 0.5f)) rt.pivot = new Vector2(0.5f, 0.5f);
        if (!rt.sizeDelta.Equals(size)) rt.sizeDelta = size;

        Vector3 position;
        Quaternion rotation;
        float scale;
        if (eventCamera is { } cam && renderMode == RenderMode.ScreenSpaceCamera)
        {
            var ct = cam.transform;
            position = ct.position + ct.forward * planeDistance;
            rotation = ct.rotation;
            float viewHeight = cam.orthographic
                ? 2f * cam.orthographicSize
                : 2f * planeDistance * MathF.Tan(cam.fieldOfView * 0.5f * Maths.Deg2Rad);
            scale = viewHeight / size.y;
        }
        else
        {
            position = new Vector3(area.x + area.width * 0.5f, area.y + area.height * 0.5f, 0f);
            rotation = Quaternion.identity;
            scale = _scaleFactor;
        }
        if (!rt.position.Equals(position)) rt.position = position;
        if (!rt.rotation.Equals(rotation)) rt.rotation = rotation;
        var s = new Vector3(scale, scale, scale);
        if (!rt.localScale.Equals(s)) rt.localScale = s;
    }
}
