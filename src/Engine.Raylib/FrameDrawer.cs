using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws the frame's draw list: per pass its clear, then its batches as textured triangles, clipped by
/// scissor rectangles. Engine screen points start at the bottom-left corner, raylib's at the top-left.</summary>
internal static class FrameDrawer
{
    // Well under the vertex room of raylib's immediate-mode buffer, so one chunk never overflows it.
    const int ChunkIndices = 3 * 3000;

    public static void Draw()
    {
        var list = DrawList.current;
        int height = RL.GetScreenHeight();
        var vertices = list.vertices;
        var indices = list.indices;
        Rlgl.DisableBackfaceCulling();
        foreach (var pass in list.passes)
        {
            if (pass.clearColor) Clear(pass, height);
            foreach (var batch in pass.batches) DrawBatch(batch, vertices, indices, height);
        }
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        TextureCache.EndFrame();
    }

    static void Clear(DrawPass pass, int height)
    {
        Color32 c = pass.backgroundColor;
        var color = new Raylib_cs.Color(c.r, c.g, c.b, (byte)255);
        var v = pass.viewport;
        if (v.x <= 0f && v.y <= 0f && v.xMax >= RL.GetScreenWidth() && v.yMax >= height) RL.ClearBackground(color);
        else RL.DrawRectangle((int)v.x, (int)(height - v.yMax), (int)MathF.Ceiling(v.width), (int)MathF.Ceiling(v.height), color);
    }

    static void DrawBatch(in Engine.Rendering.DrawBatch batch, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices, int height)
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
                ref readonly var v = ref vertices[indices[i]];
                Rlgl.Color4ub(v.color.r, v.color.g, v.color.b, v.color.a);
                Rlgl.TexCoord2f(v.uv.x, v.uv.y);
                Rlgl.Vertex2f(v.position.x, height - v.position.y);
            }
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
        if (batch.clip != null) RL.EndScissorMode();
    }

    /// <summary>Forgets the GPU textures; the window is going away.</summary>
    public static void Shutdown() => TextureCache.Clear();
}
