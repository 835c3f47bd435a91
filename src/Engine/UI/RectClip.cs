namespace Engine.UI;

/// <summary>Clips the maskable graphics below it to its rectangle, and the pointer misses them outside it.</summary>
public class RectClip : UIBehaviour
{
    /// <summary>Whether the screen point lies inside the clipping rectangle.</summary>
    public virtual bool AcceptsHitAt(Vector2 sp, Camera? eventCamera) =>
        UIRectangleUtility.ContainsScreenPoint(rectTransform, sp, eventCamera);
}
