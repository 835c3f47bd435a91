namespace Engine.UI;

/// <summary>Something that tells layouts how big it wants to be. Negative values mean "no opinion".</summary>
public interface ILayoutSource
{
    void CalculateLayoutInputHorizontal();
    void CalculateLayoutInputVertical();
    float minWidth { get; }
    float preferredWidth { get; }
    float flexibleWidth { get; }
    float minHeight { get; }
    float preferredHeight { get; }
    float flexibleHeight { get; }
    /// <summary>Among the elements on one node, the highest priority that has an opinion decides.</summary>
    int layoutPriority { get; }
}
