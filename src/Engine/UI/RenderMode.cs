namespace Engine.UI;

public enum RenderMode
{
    /// <summary>Drawn over everything in screen pixels, no camera involved.</summary>
    ScreenSpaceOverlay = 0,
    /// <summary>Fills a camera's view at <see cref="Canvas.planeDistance"/> and is drawn with that camera.</summary>
    ScreenSpaceCamera = 1,
    /// <summary>A rectangle placed in the world like any node, seen by its camera.</summary>
    WorldSpace = 2,
}
