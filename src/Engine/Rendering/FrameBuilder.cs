using Engine.UI;

namespace Engine.Rendering;

/// <summary>Builds <see cref="DrawList.current"/> at the end of each frame: each camera by depth with its clear,
/// the world it sees and the canvases drawn through it, then its full-screen passes, then the overlay canvases,
/// and over everything a movie while one plays.</summary>
internal static class FrameBuilder
{
    static readonly WorldBatcher world = new();
    static readonly List<FullScreenPass> passes = new();
    static readonly List<Camera> cameraList = new();
    // One picture per camera and pass step, reused while its size holds.
    static readonly Dictionary<(Camera, int), RenderTarget> pictures = new();

    /// <summary>The canvases' part of the frame; the pointer tests what it drew last.</summary>
    internal static CanvasBatcher canvases { get; private set; } = new();

    internal static void Build()
    {
        var list = DrawList.current;
        list.Begin();
        canvases.BeginFrame();
        var cameras = FrameCameras();
        foreach (var cam in cameras) AddCamera(list, cam);
        ForgetGoneCameras();
        var overlay = list.AddPass(null, cameras.Count == 0, Color.black, new Rect(0f, 0f, Screen.width, Screen.height));
        canvases.AddCanvases(list, overlay, null);
        MoviePlayback.AddFrame(list);
        Graphics.EndFrame();
    }

    static List<Camera> FrameCameras()
    {
        Camera.LiveByDepth(cameraList);
        return cameraList;
    }

    static void AddCamera(DrawList list, Camera cam)
    {
        passes.Clear();
        foreach (var p in cam.node.GetComponents<FullScreenPass>())
            if (p.active) passes.Add(p);
        bool clear = cam.clearMode is ClearMode.SolidColor or ClearMode.Skybox;
        var background = cam.backgroundColor;
        if (passes.Count > 0 && !clear)
        {
            // A picture of its own starts empty: nothing of the cameras before shows through it.
            clear = true;
            background = Color.clear;
        }
        var pass = list.AddPass(cam, clear, background, cam.pixelRect);
        pass.target = passes.Count > 0 ? Picture(cam, 0) : cam.renderTarget;
        world.Add(list, pass, cam);
        pass.worldBatchCount = pass.batchList.Count;
        pass.mergeFloor = pass.worldBatchCount;
        canvases.AddCanvases(list, pass, cam);
        for (int i = 0; i < passes.Count; i++)
        {
            var source = pass.target!;
            passes[i].beforeDraw?.Invoke();
            pass = list.AddPass(cam, false, Color.clear, cam.pixelRect);
            pass.target = i + 1 < passes.Count ? Picture(cam, i + 1) : cam.renderTarget;
            AddPicture(list, pass, source, passes[i].material ?? new Material(Shader.DefaultName));
            pass.worldBatchCount = pass.batchList.Count;
            pass.mergeFloor = pass.worldBatchCount;
        }
    }

    static RenderTarget Picture(Camera cam, int step)
    {
        int w = cam.targetWidth, h = cam.targetHeight;
        if (pictures.TryGetValue((cam, step), out var t) && !t.isDestroyed && t.width == w && t.height == h) return t;
        t?.DestroyNow();
        t = new RenderTarget(w, h) { name = $"{cam.name} picture {step}" };
        pictures[(cam, step)] = t;
        return t;
    }

    /// <summary>The camera's part of <paramref name="picture"/> as one quad over the same part of the pass's target.</summary>
    static void AddPicture(DrawList list, DrawPass pass, RenderTarget picture, Material material)
    {
        var r = pass.viewport;
        float u0 = r.xMin / picture.width, u1 = r.xMax / picture.width, v0 = r.yMin / picture.height, v1 = r.yMax / picture.height;
        int first = list.ReserveVertices(4);
        var v = list.VertexSpan(first, 4);
        Color32 white = Color.white;
        v[0] = new DrawVertex(new Vector2(r.xMin, r.yMin), new Vector2(u0, v0), white);
        v[1] = new DrawVertex(new Vector2(r.xMin, r.yMax), new Vector2(u0, v1), white);
        v[2] = new DrawVertex(new Vector2(r.xMax, r.yMax), new Vector2(u1, v1), white);
        v[3] = new DrawVertex(new Vector2(r.xMax, r.yMin), new Vector2(u1, v0), white);
        list.DepthSpan(first, 4).Clear();
        int start = list.ReserveIndices(6);
        var idx = list.IndexSpan(start, 6);
        idx[0] = first; idx[1] = first + 1; idx[2] = first + 2; idx[3] = first + 2; idx[4] = first + 3; idx[5] = first;
        pass.batchList.Add(new DrawBatch(picture, null, start, 6, material));
    }

    static void ForgetGoneCameras()
    {
        if (pictures.Count == 0) return;
        foreach (var key in pictures.Keys.Where(k => k.Item1.isDestroyed).ToArray())
        {
            pictures[key].DestroyNow();
            pictures.Remove(key);
        }
    }

    /// <summary>Forgets the last frame's list; the engine is starting over.</summary>
    internal static void Reset()
    {
        DrawList.current.Begin();
        foreach (var t in pictures.Values) t.DestroyNow();
        pictures.Clear();
        canvases = new CanvasBatcher();
        Graphics.EndFrame();
    }
}
