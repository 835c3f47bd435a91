namespace Engine.UI;

/// <summary>Chooses the scale factor of the canvas on its node, so one layout serves many screen sizes.</summary>
public sealed class UIScaler : UIBehaviour
{
    public enum ScaleMode { ConstantPixelSize = 0, ScaleWithScreenSize = 1, ConstantPhysicalSize = 2 }

    public enum ScreenMatchMode { MatchWidthOrHeight = 0, Expand = 1, Shrink = 2 }

    const float DefaultDpi = 96f;

    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ConstantPixelSize;
    /// <summary>The factor of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor { get; set; } = 1f;
    public Vector2 referenceResolution { get; set; } = new(800f, 600f);
    public ScreenMatchMode screenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;
    /// <summary>0 scales with the width, 1 with the height, values between blend the two on a log scale.</summary>
    public float matchWidthOrHeight { get; set; }
    public float referencePixelsPerUnit { get; set; } = 100f;

    protected override void OnActivate()
    {
        base.OnActivate();
        GetComponent<Canvas>()?.UpdatePlacement();
    }

    /// <summary>The factor for a canvas covering <paramref name="screenSize"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screenSize)
    {
        switch (uiScaleMode)
        {
            case ScaleMode.ScaleWithScreenSize:
                var reference = referenceResolution;
                if (reference.x <= 0f || reference.y <= 0f) return 1f;
                float sx = screenSize.x / reference.x, sy = screenSize.y / reference.y;
                return screenMatchMode switch
                {
                    ScreenMatchMode.Expand => MathF.Min(sx, sy),
                    ScreenMatchMode.Shrink => MathF.Max(sx, sy),
                    _ => MathF.Pow(2f, Maths.LerpUnclamped(MathF.Log2(sx), MathF.Log2(sy), Maths.Clamp01(matchWidthOrHeight))),
                };
            case ScaleMode.ConstantPhysicalSize:
                return Screen.dpi > 0f ? Screen.dpi / DefaultDpi : 1f;
            default:
                return scaleFactor;
        }
    }

    internal void Apply(Canvas canvas)
    {
        canvas.referencePixelsPerUnit = referencePixelsPerUnit;
        if (canvas.renderMode == RenderMode.WorldSpace) return;
        var area = canvas.pixelRect;
        canvas.scaleFactor = ComputeScaleFactor(new Vector2(area.width, area.height));
    }
}
