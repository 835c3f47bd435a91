using System.Runtime.CompilerServices;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Draws the frame's draw list: per pass its clear, then one draw call per batch, clipped by scissor
/// rectangles. The triangles of all batches go to the GPU in one upload per frame, laid out batch after batch, so
/// the cost per graphic is a copy, not a call into the library per vertex. Engine screen points start at the
/// bottom-left corner, as the GPU's do.</summary>
internal static class FrameDrawer
{
    static readonly TriangleBuffer triangles = new();
    static int[] batchStart = new int[64];

    public static void Draw()
    {
        var list = DrawList.current;
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        triangles.Fill(list, ref batchStart);
        Rlgl.DisableBackfaceCulling();
        int b = 0;
        foreach (var pass in list.passes)
        {
            if (pass.clearColor) Clear(pass, height);
            // Whatever the library queued (a partial clear) goes first.
            Rlgl.DrawRenderBatchActive();
            if (pass.batches.Count > 0)
            {
                triangles.Begin(width, height);
                foreach (var batch in pass.batches)
                {
                    DrawBatch(batch, batchStart[b], batchStart[b + 1] - batchStart[b]);
                    b++;
                }
                triangles.End();
            }
        }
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

    static void DrawBatch(in Engine.Rendering.DrawBatch batch, int first, int count)
    {
        if (count == 0) return;
        if (batch.clip is { } clip)
        {
            int x0 = (int)MathF.Floor(clip.xMin), x1 = (int)MathF.Ceiling(clip.xMax);
            int y0 = (int)MathF.Floor(clip.yMin), y1 = (int)MathF.Ceiling(clip.yMax);
            if (x1 <= x0 || y1 <= y0) return;
            Rlgl.EnableScissorTest();
            Rlgl.Scissor(x0, y0, x1 - x0, y1 - y0);
        }
        triangles.Draw(TextureCache.Get(batch.texture), first, count);
        if (batch.clip != null) Rlgl.DisableScissorTest();
    }

    /// <summary>Forgets the GPU textures and buffers; the window is going away.</summary>
    public static void Shutdown()
    {
        triangles.Unload();
        TextureCache.Clear();
    }

    /// <summary>The frame's triangles on the GPU: one vertex buffer, drawn with the library's default shader.</summary>
    sealed class TriangleBuffer
    {
        DrawVertex[] stream = new DrawVertex[4096];
        int count;
        uint vao, vbo;
        int capacity;

        /// <summary>Lays out the vertices of every batch one after another; <paramref name="starts"/> gets each batch's first.</summary>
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
                foreach (var batch in pass.batches)
                {
                    starts[b++] = n;
                    foreach (int i in indices.Slice(batch.indexStart, batch.indexCount)) stream[n++] = vertices[i];
                }
            starts[b] = n;
            count = n;
        }

        public unsafe void Begin(int width, int height)
        {
            Upload();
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
