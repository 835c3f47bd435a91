using Engine;
using Engine.UI;

namespace Host.UI;

/// <summary>Rich text: the engine's text graphic with its own text pass. Bracket tags colour and style the glyphs,
/// names from a symbol table become pictures inside the line, and link targets stay in the raw text where
/// <see cref="GetUrlAtPosition"/> finds them. The pass also measures the text for layouts and scripts.</summary>
/// <remarks>Markup: [RRGGBB] or [RRGGBBAA] colours what follows and [-] goes back to the colour before; [b], [i], [u]
/// and [s] begin bold, italic, underline and strike-through, [/b], [/i], [/u] and [/s] end them; [c] ignores the
/// colour tags until [/c]; [sub] and [sup] until [/sub] or [/sup]; [url=TARGET]...[/url] makes a link whose target
/// UIText.GetUrlAtPosition and UITextUrl.onUrlClick give; [end] shows the rest as it stands. A name of the symbol
/// table (altas), such as #smile, is drawn as its picture.</remarks>
public partial class UIText : Text
{
    /// <summary>The symbol table; none draws every character as a glyph.</summary>
    public UITextAltas? altas;

    /// <summary>Measured height of the last pass: the last line's position plus its drop for tall symbols.</summary>
    public float height;
    /// <summary>Measured width of the last pass: the rectangle's width when wrapping, else the last line's.</summary>
    public float width;

    /// <summary>The symbols of the last pass, in text order.</summary>
    [NonSerialized] public List<LineObject> textures = new();
    /// <summary>The lines of the last pass, each its glyphs and symbols in text order.</summary>
    [NonSerialized] public List<List<LineObject>> lineList = new();

    /// <summary>A mesh fill is running.</summary>
    [NonSerialized] public bool isBuilding;

    /// <summary>The symbol copies must be rebuilt at the next <see cref="LateProcess"/>.</summary>
    public bool needRebuildTexture { get; set; }
    /// <summary>Another text pass is needed before the running mesh fill ends (the font's texture was rebuilt).</summary>
    public bool needRebuildText { get; set; }
    /// <summary>The width of the whole text when it has several lines, else the width of its one line.</summary>
    public float renderWidth { get; internal set; }

    public override float preferredWidth => width;
    public override float preferredHeight => height;
    public float renderHeight => height;

    public override void FontTextureChanged()
    {
        // Glyphs placed earlier in a running pass point at old places in the texture.
        if (isBuilding) needRebuildText = true;
        else base.FontTextureChanged();
    }

    protected override void OnPopulateMesh(MeshBuilder toFill)
    {
        if (!IsAlive(font)) return;
        if (isBuilding)
        {
            needRebuildText = true;
            return;
        }
        isBuilding = true;
        try
        {
            ProcessText();
            if (needRebuildText) ProcessText();
        }
        finally { isBuilding = false; }
        needRebuildTexture = true;
        // The texture grew again during the second pass: fill once more in the canvas's next round.
        if (needRebuildText) SetVerticesDirty();
        Invoke(nameof(LateProcess), 0f);

        toFill.Clear();
        foreach (var line in lineList)
            foreach (var o in line)
            {
                if (!o.font) continue;
                toFill.AddUIVertexQuad(o.verts);
                if (o.effects != null) toFill.AddUIVertexQuad(o.effects);
            }
    }

    /// <summary>Replaces the symbol copies under the text's node with fresh copies of the last pass's symbols. The
    /// node must hold nothing else.</summary>
    public void LateProcess()
    {
        if (!needRebuildTexture) return;
        needRebuildTexture = false;
        DestroyChildren(immediately: true);
        var parent = transform;
        foreach (var o in textures)
        {
            // The template may have gone since the pass.
            if (!IsAlive(o.templateNode)) continue;
            var copy = Instantiate(o.templateNode!, parent, false);
            copy.transform.localPosition = new Vector3(o.x, o.y, 0f);
            copy.SetActive(true);
        }
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        // Switching the component off takes its symbols away, including copies still to be made; deactivating the
        // node alone keeps them.
        if (enabled) return;
        CancelInvoke(nameof(LateProcess));
        DestroyChildren(immediately: false);
    }

    void DestroyChildren(bool immediately)
    {
        var t = transform;
        for (int k = t.childCount - 1; k >= 0; k--)
        {
            var child = t.GetChild(k).node;
            if (immediately) DestroyAtOnce(child);
            else Destroy(child);
        }
    }
}
