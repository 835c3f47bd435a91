namespace Engine.Tween;

/// <summary>Which way a tween plays; Toggle turns it around.</summary>
public enum Direction
{
    Reverse = -1,
    Toggle = 0,
    Forward = 1,
}
