namespace Host.Map;

/// <summary>The direction of a camera shake in the map plane.</summary>
public enum QuakeDirection
{
    Left = 0,
    Right = 1,
    Up = 2,
    Down = 3,
    LeftUp = 4,
    LeftDown = 5,
    RightUp = 6,
    RightDown = 7,
}
