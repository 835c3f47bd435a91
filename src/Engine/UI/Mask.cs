namespace Engine.UI;

/// <summary>Limits the graphics below it to the graphic on its own node. Drawing clips them to the mask's
/// rectangle (no per-pixel shape); <see cref="showMaskGraphic"/> decides whether the mask graphic itself shows.</summary>
public class Mask : UIBehaviour
{
    public bool showMaskGraphic { get; set; } = true;

    public Graphic? graphic => GetComponent<Graphic>();

    /// <summary>A mask without an enabled graphic on its node masks nothing.</summary>
    public virtual bool MaskEnabled() => IsActive() && graphic is { } g && g.IsActive();

    public virtual bool AcceptsHitAt(Vector2 sp, Camera? eventCamera) =>
        !MaskEnabled() || UIRectangleUtility.ContainsScreenPoint(rectTransform, sp, eventCamera);
}
