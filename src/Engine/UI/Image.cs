/*
 * Builds the mesh of a sprite image and reports the size it would like to a layout. Setters store
 * a value and mark the graphic dirty; the next rebuild calls OnPopulateMesh, which picks a plain
 * quad, a nine-part grid or a partial fill from the type and the active sprite. Straight fills cut
 * a quad, while radial ones build a triangle fan from points on the rectangle's edge. Borders and
 * layout sizes both go through pixelsPerUnit, so what is drawn and what is requested stay in the
 * same scale.
 */
namespace Engine.UI;

/// <summary>Shows a sprite (or a plain colour without one): stretched, nine-sliced or partly filled.
/// Tiled images are drawn sliced.</summary>
public class Image : ClippableGraphic, ILayoutSource
{
    public enum Type { Simple = 0, Sliced = 1, Tiled = 2, Filled = 3 }

    public enum FillMethod { Horizontal = 0, Vertical = 1, Radial90 = 2, Radial180 = 3, Radial360 = 4 }

    public enum OriginHorizontal { Left = 0, Right = 1 }
    public enum OriginVertical { Bottom = 0, Top = 1 }
    public enum Origin90 { BottomLeft = 0, TopLeft = 1, TopRight = 2, BottomRight = 3 }
    public enum Origin180 { Bottom = 0, Left = 1, Top = 2, Right = 3 }
    /// <summary>
    /// Left and Right have swapped numbers compared with Origin180: a stored origin of 1 means Left
    /// there and Right here.
    /// </summary>
    public enum Origin360 { Bottom = 0, Right = 1, Top = 2, Left = 3 }

    Sprite? _sprite;
    Sprite? _overrideSprite;
    Type _type;
    bool _preserveAspect;
    bool _fillCenter = true;
    FillMethod _fillMethod = FillMethod.Radial360;
    float _fillAmount = 1f;
    bool _fillClockwise = true;
    int _fillOrigin;
    float _pixelsPerUnitMultiplier = 1f;

    /// <summary>
    /// Everything is marked dirty, not just the vertices, because the preferred size comes from the
    /// sprite and the parent's layout may have to change.
    /// </summary>
    public Sprite? sprite { get => _sprite; set { if (_sprite == value) return; _sprite = value; SetAllDirty(); } }
    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite { get => _overrideSprite; set { if (_overrideSprite == value) return; _overrideSprite = value; SetAllDirty(); } }
    public Type type { get => _type; set { if (_type == value) return; _type = value; SetVerticesDirty(); } }
    public bool preserveAspect { get => _preserveAspect; set { if (_preserveAspect == value) return; _preserveAspect = value; SetVerticesDirty(); } }
    public bool fillCenter { get => _fillCenter; set { if (_fillCenter == value) return; _fillCenter = value; SetVerticesDirty(); } }
    /// <summary>
    /// Changing the method resets the origin to 0, since the same number names another edge or
    /// corner under another method. Set fillMethod first and fillOrigin after it.
    /// </summary>
    public FillMethod fillMethod { get => _fillMethod; set { if (_fillMethod == value) return; _fillMethod = value; _fillOrigin = 0; SetVerticesDirty(); } }

    public float fillAmount
    {
        get => _fillAmount;
        set
        {
            // Clamped before the comparison, so setting 1.5 on a full image counts as no change
            // and causes no refill.
            value = Maths.Clamp01(value);
            if (_fillAmount == value) return;
            _fillAmount = value;
            SetVerticesDirty();
        }
    }

    public bool fillClockwise { get => _fillClockwise; set { if (_fillClockwise == value) return; _fillClockwise = value; SetVerticesDirty(); } }
    /// <summary>Where filling starts; read as the origin enumeration that matches <see cref="fillMethod"/>.</summary>
    public int fillOrigin { get => _fillOrigin; set { if (_fillOrigin == value) return; _fillOrigin = value; SetVerticesDirty(); } }
    /// <summary>
    /// The floor of 0.01 keeps this factor of pixelsPerUnit above zero, as border and size
    /// calculations divide by the result.
    /// </summary>
    public float pixelsPerUnitMultiplier { get => _pixelsPerUnitMultiplier; set { _pixelsPerUnitMultiplier = MathF.Max(0.01f, value); SetVerticesDirty(); } }

    /// <summary>
    /// The override wins only while IsAlive accepts it; otherwise the image falls back to its own
    /// sprite, and null means neither passed.
    /// </summary>
    public Sprite? activeSprite => IsAlive(_overrideSprite) ? _overrideSprite : IsAlive(_sprite) ? _sprite : null;

    public bool hasBorder => activeSprite is { } s && s.border.sqrMagnitude > 0f;

    public override Texture? mainTexture => activeSprite?.texture ?? material.mainTexture;

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float pixelsPerUnit
    {
        get
        {
            // A missing canvas or sprite counts as 100. A sprite of 200 on a canvas of 100 gives
            // 2, so 64 sprite pixels cover 32 units; a multiplier of 2 would halve that again,
            // borders included.
            float reference = canvas?.referencePixelsPerUnit ?? 100f;
            float own = activeSprite?.pixelsPerUnit ?? 100f;
            return own / reference * _pixelsPerUnitMultiplier;
        }
    }

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is not { } s) return;
        var rt = rectTransform;
        float ppu = pixelsPerUnit;
        // Bringing the anchors together makes sizeDelta the size itself instead of an addition to
        // a stretched span.
        rt.anchorMax = rt.anchorMin;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
        SetAllDirty();
    }

    protected override void OnPopulateMesh(MeshBuilder vh)
    {
        var s = activeSprite;
        if (s == null)
        {
            // Without a sprite a fill still works on the bare colour, using the full 0 to 1
            // texture range.
            if (_type == Type.Filled) AddFilled(vh, GetPixelAdjustedRect(), new Vector4(0f, 0f, 1f, 1f));
            else base.OnPopulateMesh(vh);
            return;
        }
        switch (_type)
        {
            // The border condition covers both types, so a borderless sliced or tiled image drops
            // to the plain quad below. Only that quad and the filled case honour preserveAspect;
            // slicing uses the whole rectangle.
            case Type.Sliced or Type.Tiled when hasBorder:
                AddSliced(vh, s);
                break;
            case Type.Filled:
                AddFilled(vh, DrawingRect(s), s.outerUV);
                break;
            default:
                AddQuad(vh, DrawingRect(s), s.outerUV, color);
                break;
        }
    }

    /// <summary>The rectangle, narrowed to the sprite's aspect around its pivot when asked to.</summary>
    Rect DrawingRect(Sprite s)
    {
        var r = GetPixelAdjustedRect();
        if (!_preserveAspect || s.rect.height <= 0f || r.height <= 0f) return r;
        float spriteRatio = s.rect.width / s.rect.height, rectRatio = r.width / r.height;
        var pivot = rectTransform.pivot;
        // The sprite is relatively wider than the rectangle, so height gives way. A 200x100 sprite
        // in a 100x100 rectangle gets h = 50, and a pivot of 0.5 moves the bottom up by 25.
        // Shifting by the pivot's share of the spare room keeps the pivot point where it was.
        if (spriteRatio > rectRatio)
        {
            float h = r.width / spriteRatio;
            r.y += (r.height - h) * pivot.y;
            r.height = h;
        }
        else
        {
            float w = r.height * spriteRatio;
            r.x += (r.width - w) * pivot.x;
            r.width = w;
        }
        return r;
    }

    /// <summary>
    /// The uv vector holds the lower left corner in x and y and the upper right in z and w. Indices
    /// count from the current vertex total, because several quads can share one mesh.
    /// </summary>
    static void AddQuad(MeshBuilder vh, Rect r, Vector4 uv, Color32 c)
    {
        int start = vh.currentVertCount;
        vh.AddVert(new Vector3(r.xMin, r.yMin), c, new Vector2(uv.x, uv.y));
        vh.AddVert(new Vector3(r.xMin, r.yMax), c, new Vector2(uv.x, uv.w));
        vh.AddVert(new Vector3(r.xMax, r.yMax), c, new Vector2(uv.z, uv.w));
        vh.AddVert(new Vector3(r.xMax, r.yMin), c, new Vector2(uv.z, uv.y));
        vh.AddTriangle(start, start + 1, start + 2);
        vh.AddTriangle(start + 2, start + 3, start);
    }

    void AddSliced(MeshBuilder vh, Sprite s)
    {
        var r = GetPixelAdjustedRect();
        var outer = s.outerUV;
        var inner = s.innerUV;
        float ppu = pixelsPerUnit;
        // Read as left, bottom, right, top in x, y, z, w, and converted from sprite pixels to
        // canvas units.
        var b = s.border / ppu;
        // Borders that do not fit shrink together, keeping their proportions.
        if (b.x + b.z > r.width && b.x + b.z > 0f)
        {
            // Left and right borders of 30 each in a width of 40 give k = 2/3, so each becomes 20
            // and the middle column has no width. Each axis shrinks by itself, so corners can be
            // squashed in one direction.
            float k = r.width / (b.x + b.z);
            b.x *= k;
            b.z *= k;
        }
        if (b.y + b.w > r.height && b.y + b.w > 0f)
        {
            float k = r.height / (b.y + b.w);
            b.y *= k;
            b.w *= k;
        }
        // Four cut lines per axis, with positions and texture coordinates at matching indices.
        // Corners keep their border size, edge cells stretch along one axis and the middle along
        // both.
        Span<float> xs = [r.xMin, r.xMin + b.x, r.xMax - b.z, r.xMax];
        Span<float> ys = [r.yMin, r.yMin + b.y, r.yMax - b.w, r.yMax];
        Span<float> us = [outer.x, inner.x, inner.z, outer.z];
        Span<float> vs = [outer.y, inner.y, inner.w, outer.w];
        Color32 c = color;
        for (int ix = 0; ix < 3; ix++)
            for (int iy = 0; iy < 3; iy++)
            {
                if (!_fillCenter && ix == 1 && iy == 1) continue;
                AddQuad(vh, Rect.MinMaxRect(xs[ix], ys[iy], xs[ix + 1], ys[iy + 1]), new Vector4(us[ix], vs[iy], us[ix + 1], vs[iy + 1]), c);
            }
    }

    void AddFilled(MeshBuilder vh, Rect r, Vector4 uv)
    {
        // Apart from skipping an empty picture, this guards UvAt, which divides by the rectangle's
        // width and height.
        if (_fillAmount <= 0f || r.width <= 0f || r.height <= 0f) return;
        Color32 c = color;
        switch (_fillMethod)
        {
            case FillMethod.Horizontal:
            {
                // Rectangle and texture range are cut by the same fraction, so the picture is
                // uncovered rather than squeezed: 0.25 of a 200 wide image shows 50 units and a
                // quarter of the texture. Any origin other than Right fills from the left.
                float w = r.width * _fillAmount, du = (uv.z - uv.x) * _fillAmount;
                if (_fillOrigin == (int)OriginHorizontal.Right) AddQuad(vh, Rect.MinMaxRect(r.xMax - w, r.yMin, r.xMax, r.yMax), new Vector4(uv.z - du, uv.y, uv.z, uv.w), c);
                else AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMin, r.xMin + w, r.yMax), new Vector4(uv.x, uv.y, uv.x + du, uv.w), c);
                return;
            }
            case FillMethod.Vertical:
            {
                float h = r.height * _fillAmount, dv = (uv.w - uv.y) * _fillAmount;
                if (_fillOrigin == (int)OriginVertical.Top) AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMax - h, r.xMax, r.yMax), new Vector4(uv.x, uv.w - dv, uv.z, uv.w), c);
                else AddQuad(vh, Rect.MinMaxRect(r.xMin, r.yMin, r.xMax, r.yMin + h), new Vector4(uv.x, uv.y, uv.z, uv.y + dv), c);
                return;
            }
            default:
                AddRadial(vh, r, uv, c);
                return;
        }
    }

    /// <summary>A fan from the centre (a corner for 90 degrees, an edge's middle for 180) that sweeps
    /// <see cref="fillAmount"/> of the full turn, cut by the rectangle's edges.</summary>
    void AddRadial(MeshBuilder vh, Rect r, Vector4 uv, Color32 c)
    {
        // Angles are in degrees, counterclockwise from the right, so a clockwise sweep runs
        // towards smaller angles.
        float dir = _fillClockwise ? -1f : 1f;
        Vector2 centre;
        float start, range;
        switch (_fillMethod)
        {
            case FillMethod.Radial90:
            {
                range = 90f;
                // The centre sits in a corner; the sweep is split evenly around the inward diagonal.
                (centre, float inward) = ((Origin90)(_fillOrigin & 3)) switch
                {
                    Origin90.TopLeft => (new Vector2(r.xMin, r.yMax), 315f),
                    Origin90.TopRight => (new Vector2(r.xMax, r.yMax), 225f),
                    Origin90.BottomRight => (new Vector2(r.xMax, r.yMin), 135f),
                    _ => (new Vector2(r.xMin, r.yMin), 45f),
                };
                // Stepping back half the range from the diagonal starts the sweep on an edge. From
                // the bottom left, clockwise, that is 45 + 45 = 90, up the left edge, and a full
                // fill ends at 0 along the bottom. The "& 3" above wraps an origin outside 0 to 3
                // into the four cases.
                start = inward - dir * range * 0.5f;
                break;
            }
            case FillMethod.Radial180:
            {
                range = 180f;
                (centre, float inward) = ((Origin180)(_fillOrigin & 3)) switch
                {
                    Origin180.Left => (new Vector2(r.xMin, r.center.y), 0f),
                    Origin180.Top => (new Vector2(r.center.x, r.yMax), 270f),
                    Origin180.Right => (new Vector2(r.xMax, r.center.y), 180f),
                    _ => (new Vector2(r.center.x, r.yMin), 90f),
                };
                // Here inward points straight away from the edge that holds the centre: for Bottom
                // it is 90, so a clockwise sweep runs from 180 to 0.
                start = inward - dir * range * 0.5f;
                break;
            }
            default:
                range = 360f;
                centre = r.center;
                // The sweep starts pointing at the origin edge.
                start = ((Origin360)(_fillOrigin & 3)) switch
                {
                    Origin360.Right => 0f,
                    Origin360.Top => 90f,
                    Origin360.Left => 180f,
                    _ => 270f,
                };
                break;
        }
        float sweep = range * _fillAmount;

        // At most six slots are used: the start, up to four corners and the end.
        Span<Vector2> points = stackalloc Vector2[8];
        int n = 0;
        points[n++] = EdgePoint(r, centre, start);
        Span<(float rel, Vector2 p)> corners = stackalloc (float, Vector2)[4];
        int nc = 0;
        foreach (var corner in (ReadOnlySpan<Vector2>)[r.min, new Vector2(r.xMin, r.yMax), r.max, new Vector2(r.xMax, r.yMin)])
        {
            var d = corner - centre;
            // In a 90 degree fill the centre is itself a corner, which has no direction to measure
            // and adds nothing to the outline.
            if (d.sqrMagnitude < 1e-8f) continue;
            float a = MathF.Atan2(d.y, d.x) * Maths.Rad2Deg;
            // The angle travelled from the start to this corner, wrapped to 0 to 360. On a square,
            // clockwise from the bottom (270), the lower left corner at -135 gives 405, which
            // wraps to 45.
            float rel = Maths.Repeat((a - start) * dir, 360f);
            // Only corners strictly inside the sweep count. One lying on the start or end
            // direction is already produced by EdgePoint, and would add a triangle with no area.
            if (rel > 1e-4f && rel < sweep - 1e-4f) corners[nc++] = (rel, corner);
        }
        // The corners were collected in a fixed order; sorting by angle travelled makes the
        // outline follow the sweep, so the fan's triangles don't overlap.
        corners[..nc].Sort((x, y) => x.rel.CompareTo(y.rel));
        for (int i = 0; i < nc; i++) points[n++] = corners[i].p;
        points[n++] = EdgePoint(r, centre, start + dir * sweep);

        int first = vh.currentVertCount;
        vh.AddVert(centre, c, UvAt(r, uv, centre));
        for (int i = 0; i < n; i++) vh.AddVert(points[i], c, UvAt(r, uv, points[i]));
        // Each neighbouring pair of outline points forms a triangle with the centre. A quarter of
        // a 360 degree fill on a square has three points (edge middle, corner, next edge middle)
        // and so two triangles.
        for (int i = 0; i + 1 < n; i++) vh.AddTriangle(first, first + 1 + i, first + 2 + i);
    }

    /// <summary>
    /// Follows a ray from a point in or on the rectangle to the side it meets first, which is the
    /// smaller of the two distances. From the centre of a 200x100 rectangle at 45 degrees, tx is
    /// about 141 and ty about 71, so it ends on the top edge, 50 to the right of the middle.
    /// </summary>
    static Vector2 EdgePoint(Rect r, Vector2 from, float degrees)
    {
        float a = degrees * Maths.Deg2Rad;
        float dx = MathF.Cos(a), dy = MathF.Sin(a);
        // A direction almost parallel to a pair of sides never reaches them, hence infinity. The
        // tolerance matters because the cosine of 90 degrees isn't exactly zero in floats.
        float tx = dx > 1e-6f ? (r.xMax - from.x) / dx : dx < -1e-6f ? (r.xMin - from.x) / dx : float.PositiveInfinity;
        float ty = dy > 1e-6f ? (r.yMax - from.y) / dy : dy < -1e-6f ? (r.yMin - from.y) / dy : float.PositiveInfinity;
        float t = MathF.Min(tx, ty);
        return new Vector2(Maths.Clamp(from.x + dx * t, r.xMin, r.xMax), Maths.Clamp(from.y + dy * t, r.yMin, r.yMax));
    }

    /// <summary>
    /// Maps a position in the rectangle linearly to the texture range, so a partial fan shows the
    /// same part of the picture as the full image would. Width and height must not be zero.
    /// </summary>
    static Vector2 UvAt(Rect r, Vector4 uv, Vector2 p) => new(
        Maths.LerpUnclamped(uv.x, uv.z, (p.x - r.xMin) / r.width),
        Maths.LerpUnclamped(uv.y, uv.w, (p.y - r.yMin) / r.height));

    // Layout: the sprite's native size (its borders for sliced images).

    public virtual void CalculateLayoutInputHorizontal() { }
    /// <summary>
    /// Nothing is gathered in advance, as the size properties below compute their values from the
    /// current sprite on each read.
    /// </summary>
    public virtual void CalculateLayoutInputVertical() { }

    /// <summary>
    /// The border total is the width below which AddSliced starts shrinking the borders; 10 + 10
    /// pixels at 2 pixels per unit make 10.
    /// </summary>
    public virtual float minWidth => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.x + s.border.z) / pixelsPerUnit : 0f;
    public virtual float minHeight => _type is Type.Sliced or Type.Tiled && activeSprite is { } s ? (s.border.y + s.border.w) / pixelsPerUnit : 0f;

    /// <summary>
    /// A sliced image asks only for its borders, since its middle can stretch to any size. Without
    /// a sprite the answer is 0, which still counts as an opinion, unlike a negative value.
    /// </summary>
    public virtual float preferredWidth => activeSprite is { } s
        ? _type is Type.Sliced or Type.Tiled ? (s.border.x + s.border.z) / pixelsPerUnit : s.rect.width / pixelsPerUnit
        : 0f;

    public virtual float preferredHeight => activeSprite is { } s
        ? _type is Type.Sliced or Type.Tiled ? (s.border.y + s.border.w) / pixelsPerUnit : s.rect.height / pixelsPerUnit
        : 0f;

    public virtual float flexibleWidth => -1f;
    public virtual float flexibleHeight => -1f;
    public virtual int layoutPriority => 0;
}
