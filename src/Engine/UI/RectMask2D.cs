namespace Engine.UI;

/// <summary>Clips the maskable graphics below it to its rectangle, and the pointer misses them outside it.</summary>
public class RectMask2D : UIBehaviour
{
    /// <summary>Whether the screen point lies inside the clipping rectangle.</summary>
    public virtual bool IsRaycastLocationValid(Vector2 sp, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, sp, eventCamera);
}
