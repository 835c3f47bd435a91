namespace Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the rectangle's height entirely are not shown.</summary>
    Truncate = 0,
    /// <summary>Lines run past the rectangle's bottom (or top).</summary>
    Overflow = 1,
}
