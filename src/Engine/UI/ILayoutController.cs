namespace Engine.UI;

/// <summary>Something that sets rectangles during a layout rebuild, width first, then height.</summary>
public interface ILayoutController
{
    void SetLayoutHorizontal();
    void SetLayoutVertical();
}
