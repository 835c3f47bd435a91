namespace Engine.UI;

/// <summary>What a text layout needs besides the text itself.</summary>
internal struct TextSettings
{
    public Font font;
    public int fontSize;
    public FontStyle fontStyle;
    public float lineSpacing;
    public TextAnchor alignment;
    public HorizontalWrapMode horizontalOverflow;
    public VerticalWrapMode verticalOverflow;
    public bool richText;
    public Color32 color;
    /// <summary>The rectangle in the text's own space.</summary>
    public Rect rect;
}
