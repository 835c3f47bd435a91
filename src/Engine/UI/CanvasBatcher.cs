using System.Runtime.InteropServices;
using Engine.Rendering;

namespace Engine.UI;

/// <summary>Turns canvases into draw batches. Graphics are visited in hierarchy order; one that overlaps no earlier
/// graphic of another texture or clip may be drawn earlier, so the batches number about the distinct textures and
/// clips, not the graphics. Overlapping graphics keep their order (<see cref="DrawingOrder"/>). Graphics wholly off the
/// screen cost a box test and are neither drawn nor hit; one that did not change since the last frame is copied, not
/// transformed again.</summary>
internal sealed class CanvasBatcher
{
    /// <summary>A drawn graphic for the pointer: the screen box around its rectangle for a quick first test, and the
    /// map from its own space to the screen (affine unless <paramref name="projective"/>).</summary>
    internal readonly record struct Target(Graphic graphic, Canvas canvas, Camera? camera, Rect screenBox, Matrix4x4 toScreen, bool projective)
    {
        /// <summary>Whether the screen point falls in the graphic's rectangle. Screen-space canvases invert the flat
        /// map, which still works for nodes squashed to zero depth.</summary>
        public bool Contains(Vector2 p)
        {
            if (projective) return UIRectangleUtility.ContainsScreenPoint(graphic.rectTransform, p, camera);
            var m = toScreen;
            float det = m.m00 * m.m11 - m.m01 * m.m10;
            if (MathF.Abs(det) < 1e-12f) return false;
            float dx = p.x - m.m03, dy = p.y - m.m13;
            var local = new Vector2((m.m11 * dx - m.m01 * dy) / det, (m.m00 * dy - m.m10 * dx) / det);
            return graphic.rectTransform.rect.Contains(local);
        }
    }

    /// <summary>A graphic to draw: where its vertices lie in the list.</summary>
    struct Drawn
    {
        public Graphic graphic;
        public int firstVertex;
    }

    /// <summary>Maps a graphic's space to screen pixels: affine for screen-space canvases, through a camera otherwise.</summary>
    struct Mapping
    {
        public bool projective;
        public Matrix4x4 toScreen;
        public Rect viewport;
    }

    const int MaxKeys = 1 << 15;

    /// <summary>The graphics drawn last frame, bottom first; the pointer tests them from the end.</summary>
    internal readonly List<Target> drawOrder = new();

    readonly List<Canvas> groups = new();
    readonly List<(Texture? texture, Rect? clip)> keys = new();
    readonly DrawingOrder ordering = new();
    DrawingOrder.Item[] items = new DrawingOrder.Item[256];
    Drawn[] drawn = new Drawn[256];
    int entryCount;
    int depthCounter;

    // State of the group being visited.
    DrawList list = null!;
    Canvas groupCanvas = null!;
    Canvas groupRoot = null!;
    Camera? groupCamera;
    Mapping mapping;
    int mappingStamp;
    Rect passViewport;
    // Stamps only ever count up, so one never stands for two maps.
    static int lastStamp;

    public void BeginFrame()
    {
        drawOrder.Clear();
        depthCounter = 0;
    }

    /// <summary>Adds the canvases drawn through <paramref name="camera"/> (the overlay ones when none), by sorting order.</summary>
    public void AddCanvases(DrawList drawList, DrawPass pass, Camera? camera)
    {
        groups.Clear();
        foreach (var c in Canvas.enabledCanvases)
        {
            if (!c.isLive) continue;
            var root = c.rootCanvas;
            if (c != root && !c.overrideSorting) continue;
            var target = root.isScreenSpace ? null : root.eventCamera;
            if (target == camera) groups.Add(c);
        }
        if (groups.Count == 0) return;
        // Stable by sorting order: ties keep the order in which the canvases were enabled. An insertion sort, as
        // there are few canvases and the frame should not allocate.
        for (int i = 1; i < groups.Count; i++)
        {
            var c = groups[i];
            int j = i - 1;
            for (; j >= 0 && groups[j].sortingOrder > c.sortingOrder; j--) groups[j + 1] = groups[j];
            groups[j + 1] = c;
        }
        list = drawList;
        foreach (var c in groups) AddGroup(pass, c);
        list = null!;
        groupCanvas = groupRoot = null!;
    }

    void AddGroup(DrawPass pass, Canvas canvas)
    {
        groupCanvas = canvas;
        passViewport = pass.viewport;
        groupRoot = canvas.rootCanvas;
        groupCamera = groupRoot.isScreenSpace ? null : groupRoot.eventCamera;
        mapping = MappingOf(groupRoot, groupCamera);
        mappingStamp = StampOf(canvas);
        keys.Clear();
        entryCount = 0;

        float alpha = 1f;
        if (canvas != groupRoot && canvas.transform.parent is { } above) alpha = GroupAlpha(above);
        Visit(canvas.transform, null, alpha);
        if (entryCount == 0) return;

        if (keys.Count == 1 || keys.Count > MaxKeys)
        {
            for (int i = 0; i < entryCount; i++) Emit(pass, i);
            return;
        }
        foreach (int i in ordering.Arrange(items.AsSpan(0, entryCount), keys.Count, pass.viewport)) Emit(pass, i);
    }

    /// <summary>A number for the group's map to the screen, new whenever the map differs from the canvas's last one.</summary>
    int StampOf(Canvas canvas)
    {
        var m = mapping.toScreen;
        if (canvas.placedStamp == 0 || canvas.placedArea != mapping.viewport || canvas.placedViewport != passViewport ||
            !MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in m)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Matrix4x4>(in canvas.placedMapping))))
        {
            (canvas.placedMapping, canvas.placedArea, canvas.placedViewport) = (m, mapping.viewport, passViewport);
            canvas.placedStamp = ++lastStamp;
        }
        return canvas.placedStamp;
    }

    static float GroupAlpha(NodeTransform from)
    {
        float a = 1f;
        for (var t = from; t != null; t = t.parent)
            foreach (var c in t.node.components)
                if (c is AlphaGroup { isLive: true } g)
                {
                    a *= g.alpha;
                    if (g.ignoreParentGroups) return a;
                }
        return a;
    }

    static Mapping MappingOf(Canvas root, Camera? camera)
    {
        var rt = root.rectTransform;
        if (camera != null && root.renderMode == RenderMode.WorldSpace)
            return new Mapping { projective = true, toScreen = camera.projectionMatrix * camera.worldToCameraMatrix, viewport = camera.pixelRect };
        var area = root.pixelRect;
        var r = rt.rect;
        float s = root.scaleFactor;
        // screen = area.min + (canvas point - rect.min) * scale, canvas point = worldToLocal * world
        var w2l = rt.worldToLocalMatrix;
        var m = new Matrix4x4
        {
            m00 = w2l.m00 * s, m01 = w2l.m01 * s, m02 = w2l.m02 * s, m03 = w2l.m03 * s + area.x - r.xMin * s,
            m10 = w2l.m10 * s, m11 = w2l.m11 * s, m12 = w2l.m12 * s, m13 = w2l.m13 * s + area.y - r.yMin * s,
            m22 = 1f, m33 = 1f,
        };
        return new Mapping { toScreen = m, viewport = area };
    }

    /// <summary>Walks the nodes below the group's canvas. Only active nodes are entered, so a component's own
    /// switch is all that is left to ask.</summary>
    void Visit(NodeTransform t, Rect? clip, float alpha)
    {
        var go = t.node;
        if (!go.activeLocal) return;
        Graphic? graphic = null;
        bool showGraphic = true;
        // The first component is the node's transform.
        var components = go.components;
        for (int i = 1; i < components.Count; i++)
        {
            if (components[i] is not Behaviour { enabled: true, isDestroyed: false } b) continue;
            switch (b)
            {
                case Graphic gr:
                    graphic = gr;
                    break;
                case Canvas nested when nested != groupCanvas && nested.overrideSorting:
                    return;
                case AlphaGroup g:
                    alpha = g.ignoreParentGroups ? g.alpha : alpha * g.alpha;
                    break;
                case RectClip m:
                    clip = Intersect(clip, ScreenRect(m.rectTransform));
                    break;
                case Mask k when k.MaskEnabled():
                    clip = Intersect(clip, ScreenRect(k.rectTransform));
                    showGraphic = k.showMaskGraphic;
                    break;
            }
        }
        if (graphic != null) AddGraphic(graphic, graphic is ClippableGraphic { maskable: true } ? clip : null, alpha, showGraphic);
        var children = t.children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], clip, alpha);
    }

    void AddGraphic(Graphic g, Rect? clip, float alpha, bool show)
    {
        var placed = g.placed;
        int world = g.transform.worldVersion;
        if (!placed.SameSpot(world, mappingStamp, g.meshVersion, g.rectVersion)) Locate(g, world);
        var mg = g as ClippableGraphic;
        if (placed.offScreen)
        {
            // Neither drawn nor hit; a masked one still says whether its mask would show it.
            mg?.SetCulled(clip is { } far && !(placed.box.xMax > far.xMin && placed.box.xMin < far.xMax && placed.box.yMax > far.yMin && placed.box.yMin < far.yMax));
            g.depth = -1;
            return;
        }
        var m = placed.toScreenOfSpot;
        var rectBox = placed.rectBox;
        int n = g.meshVertCount;

        var tint = g.tint;
        tint.a *= alpha;
        // A graphic placed anew goes straight into the list; one that is dropped below gives its room back, and the
        // list remembers how far it was written, so nobody takes what it left for the last frame's copy.
        int first = list.ReserveVertices(n);
        if (!placed.Matches(g.meshVersion, m, tint)) Place(g, m, tint, placed.Store(g.meshVersion, m, tint, n), list.VertexSpan(first, n));
        else if (!placed.VerticesHeld(list, first)) placed.vertices.AsSpan(0, n).CopyTo(list.VertexSpan(first, n));
        float x0 = placed.x0, y0 = placed.y0, x1 = placed.x1, y1 = placed.y1;
        if (n == 0) (x0, y0, x1, y1) = (rectBox.xMin, rectBox.yMin, rectBox.xMax, rectBox.yMax);
        if (clip is { } c && !(x1 > c.xMin && x0 < c.xMax && y1 > c.yMin && y0 < c.yMax))
        {
            list.TrimVertices(first);
            Cull(g, mg);
            return;
        }
        mg?.SetCulled(false);
        g.depth = depthCounter++;
        drawOrder.Add(new Target(g, groupRoot, groupCamera, rectBox, m, mapping.projective));

        int count = g.meshIndexCount;
        if (!show || count == 0 || tint.a <= 0f)
        {
            list.TrimVertices(first);
            return;
        }
        placed.NoteVertices(list, first);
        if (entryCount == items.Length)
        {
            Array.Resize(ref items, items.Length * 2);
            Array.Resize(ref drawn, drawn.Length * 2);
        }
        items[entryCount] = new DrawingOrder.Item { key = KeyOf(g.mainTexture, clip), x0 = x0, y0 = y0, x1 = x1, y1 = y1 };
        drawn[entryCount++] = new Drawn { graphic = g, firstVertex = first };
    }

    /// <summary>Works out where the graphic lies on the screen: its map there, the box around its rectangle (which
    /// the pointer hits, whatever the mesh covers), and whether it misses the screen: a rectangle off the screen asks
    /// the box around the mesh too, as a text may run past its rectangle.</summary>
    void Locate(Graphic g, int world)
    {
        var placed = g.placed;
        var m = Multiply(mapping.toScreen, g.transform.localToWorldMatrix, mapping.projective);
        var rect = g.rectTransform.rect;
        placed.toScreenOfSpot = m;
        placed.rectBox = BoxOf(m, rect);
        placed.offScreen = false;
        if (!Overlaps(placed.rectBox, passViewport))
        {
            var (min, max) = g.MeshBounds();
            placed.box = g.meshVertCount > 0 ? BoxOf(m, min, max) : placed.rectBox;
            placed.offScreen = !Overlaps(placed.box, passViewport);
        }
        placed.NoteSpot(world, mappingStamp, g.meshVersion, g.rectVersion);
    }

    static void Cull(Graphic g, ClippableGraphic? mg)
    {
        g.depth = -1;
        mg?.SetCulled(true);
    }

    /// <summary>Transforms the graphic's mesh to the screen into the list and its own copy, noting the box around it.</summary>
    void Place(Graphic g, in Matrix4x4 m, Color tint, Span<DrawVertex> copy, Span<DrawVertex> dst)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        var src = g.meshVerts;
        bool plain = tint == Color.white;
        for (int i = 0; i < dst.Length; i++)
        {
            ref readonly var v = ref src[i];
            var p = Apply(m, v.position);
            if (p.x < x0) x0 = p.x;
            if (p.x > x1) x1 = p.x;
            if (p.y < y0) y0 = p.y;
            if (p.y > y1) y1 = p.y;
            dst[i] = copy[i] = new DrawVertex(p, v.uv0, plain ? v.color : Multiply(v.color, tint));
        }
        var placed = g.placed;
        (placed.x0, placed.y0, placed.x1, placed.y1) = (x0, y0, x1, y1);
    }

    static bool Overlaps(Rect a, Rect b) => a.xMax >= b.xMin && a.xMin <= b.xMax && a.yMax >= b.yMin && a.yMin <= b.yMax;

    int KeyOf(Texture? texture, Rect? clip)
    {
        if (texture != null && texture.isDestroyed) texture = null;
        for (int i = keys.Count - 1; i >= 0; i--)
            if (keys[i].texture == texture && Nullable.Equals(keys[i].clip, clip)) return i;
        keys.Add((texture, clip));
        return keys.Count - 1;
    }

    void Emit(DrawPass pass, int i)
    {
        ref var e = ref drawn[i];
        var g = e.graphic;
        int count = g.meshIndexCount;
        int start = list.ReserveIndices(count);
        if (!g.placed.IndicesHeld(list, start, e.firstVertex, g.meshVersion))
        {
            var dst = list.IndexSpan(start, count);
            var src = g.meshIndices;
            for (int k = 0; k < dst.Length; k++) dst[k] = e.firstVertex + src[k];
        }
        g.placed.NoteIndices(list, start, e.firstVertex, g.meshVersion);
        var (texture, clip) = keys[items[i].key];
        DrawList.AddBatch(pass, texture, clip, start, count);
        e.graphic = null!;
    }

    static Rect? Intersect(Rect? current, Rect next)
    {
        if (current is not { } c) return next;
        float x0 = MathF.Max(c.xMin, next.xMin), y0 = MathF.Max(c.yMin, next.yMin);
        float x1 = MathF.Min(c.xMax, next.xMax), y1 = MathF.Min(c.yMax, next.yMax);
        return Rect.MinMaxRect(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }

    /// <summary>The screen rectangle around a UI rectangle of the group being visited.</summary>
    Rect ScreenRect(UIRectangle rt) => BoxOf(Multiply(mapping.toScreen, rt.localToWorldMatrix, mapping.projective), rt.rect);

    Rect BoxOf(in Matrix4x4 m, Rect r) => BoxOf(m, new Vector3(r.xMin, r.yMin, 0f), new Vector3(r.xMax, r.yMax, 0f));

    /// <summary>The screen box around the corners of a box in a graphic's space.</summary>
    Rect BoxOf(in Matrix4x4 m, Vector3 min, Vector3 max)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        int corners = min.z == max.z ? 4 : 8;
        for (int i = 0; i < corners; i++)
        {
            var p = Apply(m, new Vector3((i & 1) == 0 ? min.x : max.x, (i & 2) == 0 ? min.y : max.y, (i & 4) == 0 ? min.z : max.z));
            x0 = MathF.Min(x0, p.x); x1 = MathF.Max(x1, p.x);
            y0 = MathF.Min(y0, p.y); y1 = MathF.Max(y1, p.y);
        }
        return Rect.MinMaxRect(x0, y0, x1, y1);
    }

    Vector2 Apply(in Matrix4x4 m, Vector3 p)
    {
        float x = m.m00 * p.x + m.m01 * p.y + m.m02 * p.z + m.m03;
        float y = m.m10 * p.x + m.m11 * p.y + m.m12 * p.z + m.m13;
        if (!mapping.projective) return new Vector2(x, y);
        float w = m.m30 * p.x + m.m31 * p.y + m.m32 * p.z + m.m33;
        if (w <= 1e-6f) w = 1e-6f;
        var vp = mapping.viewport;
        return new Vector2(vp.x + (x / w + 1f) * 0.5f * vp.width, vp.y + (y / w + 1f) * 0.5f * vp.height);
    }

    /// <summary>a × b; for affine <paramref name="a"/> only the top three rows are formed.</summary>
    static Matrix4x4 Multiply(in Matrix4x4 a, in Matrix4x4 b, bool full)
    {
        var r = new Matrix4x4
        {
            m00 = a.m00 * b.m00 + a.m01 * b.m10 + a.m02 * b.m20,
            m01 = a.m00 * b.m01 + a.m01 * b.m11 + a.m02 * b.m21,
            m02 = a.m00 * b.m02 + a.m01 * b.m12 + a.m02 * b.m22,
            m03 = a.m00 * b.m03 + a.m01 * b.m13 + a.m02 * b.m23 + a.m03,
            m10 = a.m10 * b.m00 + a.m11 * b.m10 + a.m12 * b.m20,
            m11 = a.m10 * b.m01 + a.m11 * b.m11 + a.m12 * b.m21,
            m12 = a.m10 * b.m02 + a.m11 * b.m12 + a.m12 * b.m22,
            m13 = a.m10 * b.m03 + a.m11 * b.m13 + a.m12 * b.m23 + a.m13,
            m22 = 1f, m33 = 1f,
        };
        if (full)
        {
            r.m30 = a.m30 * b.m00 + a.m31 * b.m10 + a.m32 * b.m20;
            r.m31 = a.m30 * b.m01 + a.m31 * b.m11 + a.m32 * b.m21;
            r.m32 = a.m30 * b.m02 + a.m31 * b.m12 + a.m32 * b.m22;
            r.m33 = a.m30 * b.m03 + a.m31 * b.m13 + a.m32 * b.m23 + a.m33;
        }
        return r;
    }

    static Color32 Multiply(Color32 c, Color f) => new(
        (byte)Math.Clamp(c.r * f.r + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.g * f.g + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.b * f.b + 0.5f, 0f, 255f),
        (byte)Math.Clamp(c.a * f.a + 0.5f, 0f, 255f));
}
