using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws the frame's draw list: per pass its target, its clear, then its batches as textured triangles,
/// clipped by scissor rectangles; world batches draw through their material's shader and may use depth. Engine screen
/// points start at the bottom-left corner, raylib's at the top-left.</summary>
internal static class FrameDrawer
{
    // Well under the vertex room of raylib's immediate-mode buffer, so one chunk never overflows it.
    const int ChunkIndices = 3 * 3000;

    public static void Draw()
    {
        var list = DrawList.current;
        var vertices = list.vertices;
        var indices = list.indices;
        var depths = list.depths;
        var passes = list.passes;
        // Colour and depth start clean; each pass then clears what it asks for.
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            var target = pass.target is { isDestroyed: false } t ? t : null;
            if (target != null) RL.BeginTextureMode(RenderTargetCache.Get(target));
            int width = target?.width ?? RL.GetScreenWidth(), height = target?.height ?? RL.GetScreenHeight();
            if (pass.clearColor) Clear(pass, width, height);
            // Later passes get nearer depths, so nothing of an earlier camera hides them.
            var slice = new DepthSlice(passes.Count - 1 - p, passes.Count);
            for (int b = 0; b < pass.batches.Count; b++)
            {
                var batch = pass.batches[b];
                bool world = b < pass.worldBatchCount;
                if (batch.material is { } m) BatchLook.Begin(m, world);
                DrawBatch(batch, vertices, indices, world ? depths : default, slice, height);
                if (batch.material != null) BatchLook.End();
            }
            if (target != null)
            {
                Rlgl.DrawRenderBatchActive();
                RL.EndTextureMode();
            }
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        TextureCache.EndFrame();
        ShaderCache.EndFrame();
        RenderTargetCache.EndFrame();
    }

    readonly record struct DepthSlice(int index, int count)
    {
        public float Z(float depth) => -(index + depth) / count;
    }

    static void Clear(DrawPass pass, int width, int height)
    {
        Color32 c = pass.backgroundColor;
        var color = new Raylib_cs.Color(c.r, c.g, c.b, pass.target != null ? c.a : (byte)255);
        var v = pass.viewport;
        if (v.x <= 0f && v.y <= 0f && v.xMax >= width && v.yMax >= height) RL.ClearBackground(color);
        else RL.DrawRectangle((int)v.x, (int)(height - v.yMax), (int)MathF.Ceiling(v.width), (int)MathF.Ceiling(v.height), color);
    }

    static void DrawBatch(in Engine.Rendering.DrawBatch batch, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices,
        ReadOnlySpan<float> depths, DepthSlice slice, int height)
    {
        if (batch.clip is { } clip)
        {
            int x0 = (int)MathF.Floor(clip.xMin), x1 = (int)MathF.Ceiling(clip.xMax);
            int top = (int)MathF.Floor(height - clip.yMax), bottom = (int)MathF.Ceiling(height - clip.yMin);
            if (x1 <= x0 || bottom <= top) return;
            RL.BeginScissorMode(x0, top, x1 - x0, bottom - top);
        }
        uint texture = TextureCache.Get(batch.texture);
        // Switching textures inside raylib's running batch pads the vertex buffer for quads and lost triangles here;
        // each of our batches starts a fresh one instead.
        Rlgl.DrawRenderBatchActive();
        int end = batch.indexStart + batch.indexCount;
        for (int start = batch.indexStart; start < end; start += ChunkIndices)
        {
            int stop = Math.Min(end, start + ChunkIndices);
            Rlgl.CheckRenderBatchLimit(stop - start);
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.SetTexture(texture);
            for (int i = start; i < stop; i++)
            {
                int k = indices[i];
                ref readonly var v = ref vertices[k];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv.x, v.uv.y);
                if (depths.IsEmpty) Rlgl.Vertex2f(v.position.x, height - v.position.y);
                else Rlgl.Vertex3f(v.position.x, height - v.position.y, slice.Z(depths[k]));
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (batch.clip != null) RL.EndScissorMode();
    }

    /// <summary>Forgets the GPU textures, programs and targets; the window is going away.</summary>
    public static void Shutdown()
    {
        TextureCache.Clear();
        ShaderCache.Clear();
        RenderTargetCache.Clear();
    }
}
