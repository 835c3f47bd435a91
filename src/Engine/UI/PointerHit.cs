namespace Engine.UI;

/// <summary>A graphic under the pointer.</summary>
public struct PointerHit
{
    public SceneNode? node;
    /// <summary>The camera its canvas is drawn through; none for an overlay canvas.</summary>
    public Camera? eventCamera;
    /// <summary>Drawing order of the graphic in the last frame.</summary>
    public int depth;
    public int sortingOrder;
    public Vector2 screenPosition;

    public readonly bool isValid => node != null;
}
