/*
 * Draws a string as a mesh and reports the size it would like to have. Setters only store a value
 * and mark what it affects as dirty; OnPopulateMesh later takes a snapshot of the settings and has
 * the shared TextLayout lay the string out and write the quads. The preferred sizes run the same
 * layout on demand, so each read overwrites the result held by that shared instance. Active texts
 * are kept in a static set so that a rebuilt font texture reaches those using the font.
 */
namespace Engine.UI;

/// <summary>The engine's text graphic: a string drawn with a dynamic font, with optional rich-text tags
/// (&lt;b&gt;, &lt;i&gt;, &lt;size=N&gt;, &lt;color=#rrggbb[aa]|name&gt;).</summary>
public class Text : ClippableGraphic, ILayoutSource
{
    /// <summary>
    /// Holds a text from OnActivate to OnDeactivate; OnFontRebuilt looks only here.
    /// </summary>
    static readonly HashSet<Text> enabledTexts = new();

    string _text = "";
    Font? _font;
    int _fontSize = 14;
    FontStyle _fontStyle;
    float _lineSpacing = 1f;
    TextAnchor _alignment = TextAnchor.UpperLeft;
    HorizontalWrapMode _horizontalOverflow = HorizontalWrapMode.Wrap;
    VerticalWrapMode _verticalOverflow = VerticalWrapMode.Truncate;
    bool _supportRichText = true;

    /// <summary>
    /// Subscribes once for the whole class, so single texts need no handler of their own and none
    /// has to be removed when they go.
    /// </summary>
    static Text() => Font.textureRebuilt += OnFontRebuilt;

    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            // Assigning an equal string costs no rebuild; null has already become the empty
            // string.
            if (_text == value) return;
            _text = value;
            SetVerticesDirty();
            SetLayoutDirty();
        }
    }

    /// <summary>
    /// A different font also changes mainTexture, so more than the vertices and the layout is
    /// marked dirty.
    /// </summary>
    public Font? font { get => _font; set { if (_font == value) return; _font = value; SetAllDirty(); } }
    /// <summary>
    /// Negative sizes become 0, and at 0 the text draws nothing and both preferred sizes are 0.
    /// </summary>
    public int fontSize { get => _fontSize; set { value = Math.Max(0, value); if (_fontSize == value) return; _fontSize = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public FontStyle fontStyle { get => _fontStyle; set { if (_fontStyle == value) return; _fontStyle = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>Multiplies the step from one line to the next.</summary>
    public float lineSpacing { get => _lineSpacing; set { if (_lineSpacing == value) return; _lineSpacing = value; SetVerticesDirty(); SetLayoutDirty(); } }
    /// <summary>
    /// Alignment moves lines inside the rectangle without changing the preferred size, so the
    /// layout is not marked dirty, unlike in the setters around it.
    /// </summary>
    public TextAnchor alignment { get => _alignment; set { if (_alignment == value) return; _alignment = value; SetVerticesDirty(); } }
    public HorizontalWrapMode horizontalOverflow { get => _horizontalOverflow; set { if (_horizontalOverflow == value) return; _horizontalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public VerticalWrapMode verticalOverflow { get => _verticalOverflow; set { if (_verticalOverflow == value) return; _verticalOverflow = value; SetVerticesDirty(); SetLayoutDirty(); } }
    public bool supportRichText { get => _supportRichText; set { if (_supportRichText == value) return; _supportRichText = value; SetVerticesDirty(); SetLayoutDirty(); } }

    public override Texture? mainTexture => IsAlive(_font) ? _font!.texture : base.mainTexture;

    /// <summary>The font's texture was rebuilt: glyph positions in it changed.</summary>
    public void FontTextureChanged() => SetVerticesDirty();

    static void OnFontRebuilt(Font f)
    {
        // Loops over a copy, so a text that joins or leaves the set meanwhile does not break the
        // enumeration.
        foreach (var t in enabledTexts.ToArray())
            if (t._font == f) t.FontTextureChanged();
    }

    protected override void OnActivate()
    {
        // A text that names no font, as templates usually do, draws with the system's default font.
        if (_font == null) _font = DefaultFontOrNone();
        base.OnActivate();
        enabledTexts.Add(this);
    }

    /// <summary>
    /// Shared by all texts, so a missing default font is reported once and not once per text.
    /// </summary>
    static bool warnedNoFont;

    /// <summary>
    /// Only a missing file is turned into null; other exceptions reach the caller. With null the
    /// text stays active but draws nothing until a font is set.
    /// </summary>
    static Font? DefaultFontOrNone()
    {
        try { return Font.defaultFont; }
        catch (FileNotFoundException e)
        {
            if (!warnedNoFont) Debug.LogWarning(e.Message);
            warnedNoFont = true;
            return null;
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        enabledTexts.Remove(this);
    }

    /// <summary>
    /// Callers check that the font is alive before they call this, because the snapshot takes it as
    /// non-null.
    /// </summary>
    internal TextSettings Settings(Rect rect) => new()
    {
        font = _font!,
        fontSize = _fontSize,
        fontStyle = _fontStyle,
        lineSpacing = _lineSpacing,
        alignment = _alignment,
        horizontalOverflow = _horizontalOverflow,
        verticalOverflow = _verticalOverflow,
        richText = _supportRichText,
        color = color,
        rect = rect,
    };

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        if (!IsAlive(_font) || _fontSize <= 0) return;
        var s = Settings(GetPixelAdjustedRect());
        // Populate and Fill must follow each other directly with the same settings: Fill reads
        // what Populate left in the shared instance, and another text's layout would replace it.
        TextLayout.shared.Populate(_text, s);
        TextLayout.shared.Fill(vh, s);
    }

    /// <summary>
    /// Nothing is gathered in advance, since the preferred sizes below are computed whenever they
    /// are read.
    /// </summary>
    public virtual void CalculateLayoutInputHorizontal() { }
    public virtual void CalculateLayoutInputVertical() { }

    public virtual float minWidth => 0f;
    public virtual float minHeight => 0f;

    /// <summary>The width of the widest line when nothing wraps.</summary>
    public virtual float preferredWidth =>
        IsAlive(_font) && _fontSize > 0 ? TextLayout.shared.PreferredWidth(_text, Settings(rectTransform.rect)) : 0f;

    /// <summary>The height of all lines when wrapped at the current width.</summary>
    public virtual float preferredHeight =>
        IsAlive(_font) && _fontSize > 0 ? TextLayout.shared.PreferredHeight(_text, Settings(rectTransform.rect)) : 0f;

    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}
