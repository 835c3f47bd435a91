using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws the frame's draw list: per pass its target, its clear, then its batches as textured triangles,
/// clipped by scissor rectangles. Plain batches (the canvases') come from one vertex buffer uploaded once per frame,
/// one draw call each, so a graphic costs a copy rather than calls into the library per vertex; batches with a
/// material draw through its shader and, in the world, may use depth. Engine screen points start at the bottom-left
/// corner, as the GPU's do; raylib's own drawing starts at the top-left.</summary>
internal static class FrameDrawer
{
    // Well under the vertex room of raylib's immediate-mode buffer, so one chunk never overflows it.
    const int ChunkIndices = 3 * 3000;

    static readonly TriangleBuffer triangles = new();
    static int[] batchStart = new int[64];

    public static void Draw()
    {
        var list = DrawList.current;
        var vertices = list.vertices;
        var indices = list.indices;
        var depths = list.depths;
        var passes = list.passes;
        triangles.Fill(list, ref batchStart);
        // Colour and depth start clean; each pass then clears what it asks for.
        RL.ClearBackground(Raylib_cs.Color.Black);
        Rlgl.DisableBackfaceCulling();
        int n = 0;
        for (int p = 0; p < passes.Count; p++)
        {
            var pass = passes[p];
            var target = pass.target is { isDestroyed: false } t ? t : null;
            if (target != null) RL.BeginTextureMode(RenderTargetCache.Get(target));
            int width = target?.width ?? RL.GetScreenWidth(), height = target?.height ?? RL.GetScreenHeight();
            if (pass.clearColor) Clear(pass, width, height);
            // Later passes get nearer depths, so nothing of an earlier camera hides them.
            var slice = new DepthSlice(passes.Count - 1 - p, passes.Count);
            for (int b = 0; b < pass.batches.Count; b++, n++)
            {
                var batch = pass.batches[b];
                bool world = b < pass.worldBatchCount;
                if (batch.material is { } m)
                {
                    BatchLook.Begin(m, world);
                    DrawImmediate(batch, vertices, indices, world ? depths : default, slice, height);
                    BatchLook.End();
                }
                else if (world) DrawImmediate(batch, vertices, indices, depths, slice, height);
                else DrawBuffered(batch, batchStart[n], batchStart[n + 1] - batchStart[n], width, height);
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

    static void DrawBuffered(in Engine.Rendering.DrawBatch batch, int first, int count, int width, int height)
    {
        if (count == 0) return;
        if (batch.clip is { } clip)
        {
            int x0 = (int)MathF.Floor(clip.xMin), x1 = (int)MathF.Ceiling(clip.xMax);
            int y0 = (int)MathF.Floor(clip.yMin), y1 = (int)MathF.Ceiling(clip.yMax);
            if (x1 <= x0 || y1 <= y0) return;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        }
        // Whatever the library queued (a partial clear) goes first.
        Rlgl.DrawRenderBatchActive();
        triangles.Begin(width, height);
        triangles.Draw(TextureCache.Get(batch.texture), first, count);
        triangles.End();
        if (batch.clip != null) Rlgl.DisableScissorTest();
    }

    static void DrawImmediate(in Engine.Rendering.DrawBatch batch, ReadOnlySpan<DrawVertex> vertices, ReadOnlySpan<int> indices,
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

    /// <summary>Forgets the GPU textures, buffers, programs and targets; the window is going away.</summary>
    public static void Shutdown()
    {
        triangles.Unload();
        TextureCache.Clear();
        ShaderCache.Clear();
        RenderTargetCache.Clear();
    }

    /// <summary>The frame's triangles on the GPU: one vertex buffer, drawn with the library's default shader.</summary>
    sealed class TriangleBuffer
    {
        DrawVertex[] stream = new DrawVertex[4096];
        int count;
        uint vao, vbo;
        int capacity;

        /// <summary>Lays out the vertices of every batch one after another, uploads them, and gives each batch's
        /// first in <paramref name="starts"/>.</summary>
        public void Fill(DrawList list, ref int[] starts)
        {
            var vertices = list.vertices;
            var indices = list.indices;
            int batches = 0;
            foreach (var pass in list.passes) batches += pass.batches.Count;
            if (starts.Length < batches + 1) starts = new int[Math.Max(batches + 1, starts.Length * 2)];
            if (stream.Length < indices.Length) stream = new DrawVertex[Math.Max(indices.Length, stream.Length * 2)];
            int n = 0, b = 0;
            foreach (var pass in list.passes)
                for (int i = 0; i < pass.batches.Count; i++)
                {
                    var batch = pass.batches[i];
                    starts[b++] = n;
                    // Batches drawn through a material or with depth take the immediate path and need no room here.
                    if (batch.material != null || i < pass.worldBatchCount) continue;
                    foreach (int k in indices.Slice(batch.indexStart, batch.indexCount)) stream[n++] = vertices[k];
                }
            starts[b] = n;
            count = n;
            Upload();
        }

        public unsafe void Begin(int width, int height)
        {
            Rlgl.EnableVertexArray(vao);
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            int* locs = Rlgl.GetShaderLocsDefault();
            Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixOrtho(0, width, 0, height, -1, 1));
            var white = new System.Numerics.Vector4(1f, 1f, 1f, 1f);
            Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
            Rlgl.ActiveTextureSlot(0);
        }

        public void Draw(uint texture, int first, int vertexCount)
        {
            Rlgl.EnableTexture(texture);
            Rlgl.DrawVertexArray(first, vertexCount);
        }

        public void End()
        {
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
            Rlgl.DisableVertexArray();
        }

        unsafe void Upload()
        {
            int bytes = count * Unsafe.SizeOf<DrawVertex>();
            if (vao == 0 || capacity < bytes)
            {
                Unload();
                capacity = Math.Max(bytes, 1 << 20);
                vao = Rlgl.LoadVertexArray();
                Rlgl.EnableVertexArray(vao);
                vbo = Rlgl.LoadVertexBuffer(null, capacity, true);
                int stride = Unsafe.SizeOf<DrawVertex>();
                int* locs = Rlgl.GetShaderLocsDefault();
                Attribute(locs[(int)ShaderLocationIndex.VertexPosition], 2, Rlgl.FLOAT, false, stride, 0);
                Attribute(locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, Rlgl.FLOAT, false, stride, 8);
                Attribute(locs[(int)ShaderLocationIndex.VertexColor], 4, Rlgl.UNSIGNED_BYTE, true, stride, 16);
                Rlgl.DisableVertexArray();
            }
            if (bytes == 0) return;
            Rlgl.EnableVertexBuffer(vbo);
            fixed (DrawVertex* data = stream) Rlgl.UpdateVertexBuffer(vbo, data, bytes, 0);
            Rlgl.DisableVertexBuffer();
        }

        static void Attribute(int location, int components, int type, bool normalized, int stride, int offset)
        {
            if (location < 0) return;
            Rlgl.SetVertexAttribute((uint)location, components, type, normalized, stride, offset);
            Rlgl.EnableVertexAttribute((uint)location);
        }

        public void Unload()
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
            if (vao != 0) Rlgl.UnloadVertexArray(vao);
            vao = vbo = 0;
            capacity = 0;
        }
    }
}
