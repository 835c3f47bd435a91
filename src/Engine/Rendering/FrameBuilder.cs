using Engine.UI;

namespace Engine.Rendering;

/// <summary>Builds <see cref="DrawList.current"/> at the end of each frame: each camera by depth with its clear,
/// the world meshes it sees (farther first) and the canvases drawn through it, then the overlay canvases.</summary>
internal static class FrameBuilder
{
    static readonly List<(Renderer renderer, float distance)> visible = new();

    /// <summary>The canvases' part of the frame; the pointer tests what it drew last.</summary>
    internal static CanvasBatcher canvases { get; private set; } = new();

    public static void Build()
    {
        var list = DrawList.current;
        list.Begin();
        canvases.BeginFrame();
        var cameras = Camera.allCameras;
        foreach (var cam in cameras)
        {
            bool clear = cam.clearMode is ClearMode.SolidColor or ClearMode.Skybox;
            var pass = list.AddPass(cam, clear, cam.backgroundColor, cam.pixelRect);
            AddWorldMeshes(list, pass, cam);
            pass.worldBatchCount = pass.batchList.Count;
            pass.mergeFloor = pass.worldBatchCount;
            canvases.AddCanvases(list, pass, cam);
        }
        var overlay = list.AddPass(null, cameras.Length == 0, Color.black, new Rect(0f, 0f, Screen.width, Screen.height));
        canvases.AddCanvases(list, overlay, null);
    }

    /// <summary>Forgets the last frame's list; the engine is starting over.</summary>
    internal static void Reset()
    {
        DrawList.current.Begin();
        visible.Clear();
        canvases = new CanvasBatcher();
    }

    static void AddWorldMeshes(DrawList list, DrawPass pass, Camera cam)
    {
        var view = cam.worldToCameraMatrix;
        var viewProjection = cam.projectionMatrix * view;
        visible.Clear();
        foreach (var r in Renderer.all)
        {
            if (r is not MeshRenderer mr || !r.isLive || (cam.cullingMask & (1 << r.node.layer)) == 0 || mr.mesh == null) continue;
            var p = view.MultiplyPoint3x4(r.transform.position);
            visible.Add((r, -p.z));
        }
        visible.Sort((a, b) => a.renderer.sortingOrder != b.renderer.sortingOrder
            ? a.renderer.sortingOrder.CompareTo(b.renderer.sortingOrder)
            : b.distance.CompareTo(a.distance));
        var viewport = cam.pixelRect;
        foreach (var (r, _) in visible) AddMesh(list, pass, (MeshRenderer)r, viewProjection, viewport);
    }

    static void AddMesh(DrawList list, DrawPass pass, MeshRenderer r, Matrix4x4 viewProjection, Rect viewport)
    {
        var mesh = r.mesh!;
        var positions = mesh.vertexData;
        var tris = mesh.triangleData;
        if (positions.Length == 0 || tris.Length == 0) return;
        var uvs = mesh.uvData;
        var colors = mesh.colorData;
        var material = r.commonMaterial;
        Color tintColor = material?.color ?? Color.white;
        if (material != null && material.HasProperty("_Alpha")) tintColor.a *= Maths.Clamp01(material.GetFloat("_Alpha"));
        if (tintColor.a <= 0f) return;
        var scale = material?.mainTextureScale ?? Vector2.one;
        var offset = material?.mainTextureOffset ?? Vector2.zero;
        var mvp = viewProjection * r.transform.localToWorldMatrix;

        int first = list.ReserveVertices(positions.Length);
        var dst = list.VertexSpan(first, positions.Length);
        Span<bool> behind = positions.Length <= 1024 ? stackalloc bool[positions.Length] : new bool[positions.Length];
        for (int i = 0; i < positions.Length; i++)
        {
            var v = positions[i];
            var clip = mvp * new Vector4(v.x, v.y, v.z, 1f);
            behind[i] = clip.w <= 1e-6f;
            float w = behind[i] ? 1f : clip.w;
            var screen = new Vector2(viewport.x + (clip.x / w + 1f) * 0.5f * viewport.width, viewport.y + (clip.y / w + 1f) * 0.5f * viewport.height);
            var uv = uvs.Length > 0 ? uvs[i] : Vector2.zero;
            Color c = colors.Length > 0 ? colors[i] : Color.white;
            dst[i] = new DrawVertex(screen, new Vector2(uv.x * scale.x + offset.x, uv.y * scale.y + offset.y), c * tintColor);
        }
        int start = list.indexCount, kept = 0;
        var idx = list.IndexSpan(list.ReserveIndices(tris.Length), tris.Length);
        for (int t = 0; t + 2 < tris.Length; t += 3)
        {
            // Triangles reaching behind the camera are dropped rather than clipped.
            if (behind[tris[t]] || behind[tris[t + 1]] || behind[tris[t + 2]]) continue;
            idx[kept++] = first + tris[t];
            idx[kept++] = first + tris[t + 1];
            idx[kept++] = first + tris[t + 2];
        }
        list.TrimIndices(start + kept);
        if (kept > 0) DrawList.AddBatch(pass, material?.mainTexture, null, start, kept);
    }
}
