/*
 * Collects what one camera sees, sorts it and writes it as triangles into the shared draw list.
 * Add stores the list, pass, matrix and viewport, then goes through the sorted entries: queued
 * meshes go straight to AddMesh, while a renderer is handed this batcher through DrawInto. AddMesh
 * and AddBillboards work from that stored state, so they are only valid after Add has set it for
 * the current camera. Both project on the CPU through Project, and add a batch only if some
 * triangle is left.
 */
namespace Engine.Rendering;

/// <summary>Puts the world into one camera's pass: every live renderer the camera's culling mask lets through, and
/// the meshes queued with <see cref="Graphics.QueueMesh"/>, sorted by sorting order and then farther first, projected
/// into screen points with a depth each, and batched by material.</summary>
internal sealed class WorldBatcher
{
    /// <summary>
    /// One thing to draw: the renderer when set, otherwise the mesh at index queued in
    /// Graphics.queued.
    /// </summary>
    struct Entry
    {
        public Renderer? renderer;
        public int queued;
        public int order;
        public float distance;
    }

    /// <summary>
    /// Stands in wherever a caller passes no material.
    /// </summary>
    static readonly Material plain = new(Shader.DefaultName);

    readonly List<Entry> visible = new();
    DrawList list = null!;
    DrawPass pass = null!;
    Matrix4x4 viewProjection;
    Rect viewport;

    public Camera camera { get; private set; } = null!;
    public Vector3 cameraRight { get; private set; }
    public Vector3 cameraUp { get; private set; }
    public Vector3 cameraPosition { get; private set; }

    public void Add(DrawList drawList, DrawPass drawPass, Camera cam)
    {
        list = drawList;
        pass = drawPass;
        camera = cam;
        var view = cam.worldToCameraMatrix;
        viewProjection = cam.projectionMatrix * view;
        viewport = cam.pixelRect;
        var rotation = cam.transform.rotation;
        cameraRight = rotation * Vector3.right;
        cameraUp = rotation * Vector3.up;
        cameraPosition = cam.transform.position;

        visible.Clear();
        foreach (var r in Renderer.all)
        {
            if (!r.isLive || (cam.cullingMask & (1 << r.node.layer)) == 0 || !r.hasGeometry) continue;
            var p = view.MultiplyPoint3x4(r.drawPosition);
            // View space looks down negative z, so the sign is turned to make distance grow away
            // from the camera: z of -10 gives 10 and is drawn before z of -3.
            visible.Add(new Entry { renderer = r, order = r.sortingOrder, distance = -p.z });
        }
        var queued = Graphics.queued;
        for (int i = 0; i < queued.Count; i++)
        {
            if ((cam.cullingMask & (1 << queued[i].layer)) == 0) continue;
            var m = queued[i].matrix;
            // The matrix's translation column is the mesh's origin, so distance is measured there
            // and not at the middle of its triangles.
            var p = view.MultiplyPoint3x4(new Vector3(m.m03, m.m13, m.m23));
            // Order stays 0, so queued meshes sort among the renderers whose sortingOrder is 0.
            visible.Add(new Entry { queued = i, distance = -p.z });
        }
        // List.Sort is not stable: entries equal in both order and distance may come out either
        // way round.
        visible.Sort(static (a, b) => a.order != b.order ? a.order.CompareTo(b.order) : b.distance.CompareTo(a.distance));
        foreach (var e in visible)
        {
            if (e.renderer != null) e.renderer.DrawInto(this);
            else
            {
                var q = queued[e.queued];
                // The mesh may have been destroyed after it was queued.
                if (q.mesh.isDestroyed) continue;
                AddMesh(q.material, q.matrix, q.mesh.vertexData, q.mesh.uvData, q.mesh.colorData, q.mesh.triangleData);
            }
        }
    }

    /// <summary>Triangles of a mesh placed by <paramref name="model"/>; tinted by the material, the texture
    /// coordinates moved by its scale and offset. Triangles reaching behind the camera are dropped, not clipped.</summary>
    public void AddMesh(Material? material, Matrix4x4 model, ReadOnlySpan<Vector3> positions, ReadOnlySpan<Vector2> uvs,
        ReadOnlySpan<Color32> colors, ReadOnlySpan<int> triangles)
    {
        if (positions.Length == 0 || triangles.Length == 0) return;
        material ??= plain;
        Color tint = material.tint;
        // A fully transparent tint leaves before anything is reserved in the list.
        if (tint.a <= 0f) return;
        var scale = material.mainTextureScale;
        var offset = material.mainTextureOffset;
        var mvp = viewProjection * model;

        int first = list.ReserveVertices(positions.Length);
        var dst = list.VertexSpan(first, positions.Length);
        var depth = list.DepthSpan(first, positions.Length);
        bool anyBehind = false;
        for (int i = 0; i < positions.Length; i++)
        {
            // Empty arrays are allowed: coordinates fall back to zero and colours to white, which
            // leaves just the tint.
            var uv = uvs.Length > 0 ? uvs[i] : Vector2.zero;
            Color c = colors.Length > 0 ? colors[i] : Color.white;
            anyBehind |= Project(mvp, positions[i], out dst[i].position, out depth[i]);
            dst[i].uv = new Vector2(uv.x * scale.x + offset.x, uv.y * scale.y + offset.y);
            dst[i].color = c * tint;
        }
        // Room is reserved for every index, and kept counts those really written, so the surplus
        // can be trimmed afterwards.
        int start = list.indexCount, kept = 0;
        var idx = list.IndexSpan(list.ReserveIndices(triangles.Length), triangles.Length);
        for (int t = 0; t + 2 < triangles.Length; t += 3)
        {
            int a = triangles[t], b = triangles[t + 1], c = triangles[t + 2];
            // Project marks a point behind the camera with depth -1, so one such corner drops the
            // triangle. Without any, anyBehind spares the three lookups.
            if (anyBehind && (depth[a] < 0f || depth[b] < 0f || depth[c] < 0f)) continue;
            // Mesh indices start at 0, but the list is shared, so they are shifted: with first at
            // 100, index 2 becomes 102.
            idx[kept++] = first + a;
            idx[kept++] = first + b;
            idx[kept++] = first + c;
        }
        // Of 12 indices with one triangle dropped, 9 are kept and the list ends at start + 9. The
        // vertices stay reserved, though some may go unused.
        list.TrimIndices(start + kept);
        if (kept > 0) DrawList.AddBatch(pass, material, material.mainTexture, start, kept);
    }

    /// <summary>Quads facing the camera: centre, size and rotation about the view axis (radians) per quad, its colour,
    /// and its texture rectangle (min x, min y, max x, max y).</summary>
    public void AddBillboards(Material? material, Texture? texture, ReadOnlySpan<Billboard> quads)
    {
        if (quads.Length == 0) return;
        material ??= plain;
        Color tint = material.tint;
        if (tint.a <= 0f) return;
        var scale = material.mainTextureScale;
        var offset = material.mainTextureOffset;
        int first = list.ReserveVertices(quads.Length * 4);
        var dst = list.VertexSpan(first, quads.Length * 4);
        var depth = list.DepthSpan(first, quads.Length * 4);
        int start = list.indexCount, kept = 0;
        var idx = list.IndexSpan(list.ReserveIndices(quads.Length * 6), quads.Length * 6);
        var right = cameraRight;
        var up = cameraUp;
        for (int q = 0; q < quads.Length; q++)
        {
            ref readonly var b = ref quads[q];
            float half = b.size * 0.5f;
            Vector3 ax, ay;
            // A quad with its own turn takes its axes from that, ignoring both the camera's
            // direction and rotation.
            if (b.turn is { } turn)
            {
                ax = turn * Vector3.right * half;
                ay = turn * Vector3.up * half;
            }
            else
            {
                // Half-length axes turned within the camera's plane: rotation 0 gives right and
                // up, a quarter turn gives up and minus right.
                float cos = MathF.Cos(b.rotation) * half, sin = MathF.Sin(b.rotation) * half;
                ax = right * cos + up * sin;
                ay = up * cos - right * sin;
            }
            Color32 color = b.color * tint;
            int v = q * 4;
            // Corners run bottom-left, top-left, top-right, bottom-right, and the texture corners
            // below follow the same order. The |= operator does not short-circuit, so all four are
            // projected and written even when the first is behind.
            bool behind = Project(viewProjection, b.center - ax - ay, out dst[v].position, out depth[v]);
            behind |= Project(viewProjection, b.center - ax + ay, out dst[v + 1].position, out depth[v + 1]);
            behind |= Project(viewProjection, b.center + ax + ay, out dst[v + 2].position, out depth[v + 2]);
            behind |= Project(viewProjection, b.center + ax - ay, out dst[v + 3].position, out depth[v + 3]);
            var r = b.uvRect;
            dst[v].uv = Uv(r.x, r.y, scale, offset);
            dst[v + 1].uv = Uv(r.x, r.w, scale, offset);
            dst[v + 2].uv = Uv(r.z, r.w, scale, offset);
            dst[v + 3].uv = Uv(r.z, r.y, scale, offset);
            dst[v].color = dst[v + 1].color = dst[v + 2].color = dst[v + 3].color = color;
            // Only the indices are skipped. The quad keeps its four vertices, because later quads
            // find theirs at q * 4.
            if (behind) continue;
            int f = first + v;
            idx[kept++] = f; idx[kept++] = f + 1; idx[kept++] = f + 2;
            idx[kept++] = f + 2; idx[kept++] = f + 3; idx[kept++] = f;
        }
        list.TrimIndices(start + kept);
        // A texture passed in takes precedence over the material's own.
        if (kept > 0) DrawList.AddBatch(pass, material, texture ?? material.mainTexture, start, kept);
    }

    static Vector2 Uv(float u, float v, Vector2 scale, Vector2 offset) => new(u * scale.x + offset.x, v * scale.y + offset.y);

    /// <summary>Screen point and depth (0 near to 1 far) of a point; true, with depth -1, when it lies behind the camera.</summary>
    bool Project(in Matrix4x4 mvp, Vector3 v, out Vector2 screen, out float depth)
    {
        float cx = mvp.m00 * v.x + mvp.m01 * v.y + mvp.m02 * v.z + mvp.m03;
        float cy = mvp.m10 * v.x + mvp.m11 * v.y + mvp.m12 * v.z + mvp.m13;
        float cz = mvp.m20 * v.x + mvp.m21 * v.y + mvp.m22 * v.z + mvp.m23;
        float cw = mvp.m30 * v.x + mvp.m31 * v.y + mvp.m32 * v.z + mvp.m33;
        // Dividing by a w near zero would blow up, and a negative w would mirror the point. Such
        // points are divided by 1 instead, which keeps the numbers finite, and are flagged.
        bool behind = cw <= 1e-6f;
        float w = behind ? 1f : cw;
        // Maps -1 to 1 onto the viewport: with x 0 and width 800, cx / w of 0.5 lands at 600.
        screen = new Vector2(viewport.x + (cx / w + 1f) * 0.5f * viewport.width, viewport.y + (cy / w + 1f) * 0.5f * viewport.height);
        // Clamping keeps real depths within 0 to 1, so -1 can only mean behind.
        depth = behind ? -1f : Maths.Clamp01((cz / w + 1f) * 0.5f);
        return behind;
    }
}
