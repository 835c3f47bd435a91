namespace Engine.UI;

/// <summary>A visible piece of user interface: it fills a mesh in its own rectangle's space, which the canvas it
/// sits under turns into screen triangles each frame. The mesh is refilled only after <see cref="SetVerticesDirty"/>;
/// moving the node needs no refill.</summary>
public class Graphic : UIBehaviour
{
    static Material? defaultUiMaterial;

    Color _color = Color.white;
    Material? _material;
    bool _raycastTarget = true;
    internal bool vertsDirty = true;
    internal bool queued;

    // The last filled mesh, in the graphic's own space.
    internal UIVertex[] meshVerts = [];
    internal int meshVertCount;
    internal int[] meshIndices = [];
    internal int meshIndexCount;
    // Bumped by every refill and every change of the rectangle.
    internal int meshVersion, rectVersion;
    Vector3 meshMin, meshMax;
    int boundsVersion = -1;
    internal readonly PlacedMesh placed = new();

    // Draw-time multiplier used by colour transitions, so fading does not refill the mesh.
    internal Color tint = Color.white;
    internal Color tintFrom, tintTo;
    internal float tintElapsed, tintDuration;
    internal bool tintIgnoreTimeScale;

    public static Material defaultGraphicMaterial => defaultUiMaterial ??= new Material("UI/Default");

    public virtual Color color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    public virtual bool pointerTarget { get => _raycastTarget; set => _raycastTarget = value; }

    public virtual Material defaultMaterial => defaultGraphicMaterial;

    public virtual Material material
    {
        get => _material ?? defaultMaterial;
        set
        {
            if (_material == value) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh's texture coordinates refer to; none draws untextured (white).</summary>
    public virtual Texture? mainTexture => material.mainTexture;

    /// <summary>Place in the drawing order of the last frame, -1 when it was not drawn.</summary>
    public int depth { get; internal set; } = -1;

    /// <summary>The nearest enabled canvas above (or on) this node.</summary>
    public Canvas? canvas => Canvas.Above(transform);

    public virtual void SetAllDirty()
    {
        SetLayoutDirty();
        SetVerticesDirty();
        SetMaterialDirty();
    }

    public virtual void SetLayoutDirty()
    {
        if (IsActive()) LayoutPass.MarkForRebuild(rectTransform);
    }

    public virtual void SetVerticesDirty()
    {
        if (!IsActive()) return;
        vertsDirty = true;
        CanvasUpdate.QueueGraphic(this);
    }

    /// <summary>The texture and material are read when the frame is drawn, so nothing needs rebuilding here.</summary>
    public virtual void SetMaterialDirty() { }

    /// <summary>Refills the mesh now if it is marked dirty.</summary>
    public virtual void Rebuild()
    {
        if (!vertsDirty) return;
        vertsDirty = false;
        UpdateGeometry();
    }

    protected virtual void UpdateGeometry()
    {
        var vh = CanvasUpdate.sharedVertexHelper;
        vh.Clear();
        var r = rectTransform.rect;
        if (r.width >= 0f && r.height >= 0f) OnPopulateMesh(vh);
        foreach (var c in node.components)
            if (c is IMeshModifier m && c is Behaviour { isLive: true }) m.ModifyMesh(vh);
        StoreMesh(vh);
    }

    internal void StoreMesh(MeshBuilder vh)
    {
        var v = vh.vertices;
        var t = vh.triangles;
        if (meshVerts.Length < v.Length) meshVerts = new UIVertex[Math.Max(v.Length, meshVerts.Length * 2)];
        if (meshIndices.Length < t.Length) meshIndices = new int[Math.Max(t.Length, meshIndices.Length * 2)];
        v.CopyTo(meshVerts);
        t.CopyTo(meshIndices);
        meshVertCount = v.Length;
        meshIndexCount = t.Length;
        meshVersion++;
    }

    /// <summary>The corners of the box around the mesh's vertices, in the graphic's own space.</summary>
    internal (Vector3 min, Vector3 max) MeshBounds()
    {
        if (boundsVersion == meshVersion) return (meshMin, meshMax);
        float x0 = float.MaxValue, y0 = float.MaxValue, z0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue, z1 = float.MinValue;
        foreach (ref readonly var vertex in meshVerts.AsSpan(0, meshVertCount))
        {
            var p = vertex.position;
            if (p.x < x0) x0 = p.x;
            if (p.x > x1) x1 = p.x;
            if (p.y < y0) y0 = p.y;
            if (p.y > y1) y1 = p.y;
            if (p.z < z0) z0 = p.z;
            if (p.z > z1) z1 = p.z;
        }
        (meshMin, meshMax, boundsVersion) = (new Vector3(x0, y0, z0), new Vector3(x1, y1, z1), meshVersion);
        return (meshMin, meshMax);
    }

    /// <summary>Fills the mesh; the plain graphic is its rectangle in its colour.</summary>
    protected virtual void OnPopulateMesh(MeshBuilder vh)
    {
        var r = GetPixelAdjustedRect();
        Color32 c = color;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(0f, 0f));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(0f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(1f, 1f));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(1f, 0f));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    public Rect GetPixelAdjustedRect() => rectTransform.rect;

    /// <summary>Whether a pointer at <paramref name="sp"/> that is inside the rectangle hits this graphic.</summary>
    public virtual bool Raycast(Vector2 sp, Camera? eventCamera) => true;

    /// <summary>Fades the draw-time tint to <paramref name="targetColor"/>; the colour property itself is left alone.</summary>
    public virtual void FadeColorTo(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        if (!useAlpha) targetColor.a = tint.a;
        StartTint(targetColor, duration, ignoreTimeScale);
    }

    public virtual void FadeAlphaTo(float alpha, float duration, bool ignoreTimeScale)
    {
        var target = tint;
        target.a = alpha;
        StartTint(target, duration, ignoreTimeScale);
    }

    void StartTint(Color target, float duration, bool ignoreTimeScale)
    {
        if (duration <= 0f || !IsActive())
        {
            tint = target;
            tintDuration = 0f;
            CanvasUpdate.StopFade(this);
            return;
        }
        tintFrom = tint;
        tintTo = target;
        tintElapsed = 0f;
        tintDuration = duration;
        tintIgnoreTimeScale = ignoreTimeScale;
        CanvasUpdate.StartFade(this);
    }

    protected override void OnActivate()
    {
        base.OnActivate();
        SetAllDirty();
    }

    protected override void OnDeactivate()
    {
        base.OnDeactivate();
        depth = -1;
        LayoutPass.MarkForRebuild(rectTransform);
    }

    protected override void OnRectangleResized()
    {
        rectVersion++;
        SetVerticesDirty();
        if (!CanvasUpdate.isRebuildingLayout) SetLayoutDirty();
    }
}
