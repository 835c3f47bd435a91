namespace Engine.Rendering;

/// <summary>Everything one frame draws, built at the end of each frame by the main loop: passes by camera depth, each
/// a clear and a list of batches over one shared vertex and index list. The window draws it; tests read it.</summary>
public sealed class DrawList
{
    readonly List<DrawPass> passList = new();
    readonly List<DrawPass> spare = new();
    DrawVertex[] vertexArray = new DrawVertex[4096];
    // World vertices only: 0 nearest to 1 farthest within their pass; canvas vertices leave theirs unset.
    float[] depthArray = new float[4096];
    int[] indexArray = new int[6144];
    // How far this frame's writers have reached; past that the arrays still hold what the last frame left.
    int verticesWritten, indicesWritten;

    /// <summary>The list of the last frame.</summary>
    internal static DrawList current { get; } = new();

    public IReadOnlyList<DrawPass> passes => passList;
    /// <summary>Counts the frames built into this list; what a frame left in it is still there during the next build.</summary>
    internal int frame { get; private set; }
    public int vertexCount { get; private set; }
    public int indexCount { get; private set; }

    public ReadOnlySpan<DrawVertex> vertices => vertexArray.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> indices => indexArray.AsSpan(0, indexCount);
    public ReadOnlySpan<float> depths => depthArray.AsSpan(0, vertexCount);

    public int batchCount
    {
        get
        {
            int n = 0;
            foreach (var p in passList) n += p.batchList.Count;
            return n;
        }
    }

    internal void Begin()
    {
        foreach (var p in passList)
        {
            p.batchList.Clear();
            spare.Add(p);
        }
        passList.Clear();
        frame++;
        verticesWritten = indicesWritten = 0;
        vertexCount = 0;
        indexCount = 0;
    }

    internal DrawPass AddPass(Camera? camera, bool clear, Color background, Rect viewport)
    {
        DrawPass p;
        if (spare.Count > 0)
        {
            p = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else p = new DrawPass();
        p.camera = camera;
        p.clearColor = clear;
        p.backgroundColor = background;
        p.viewport = viewport;
        p.worldBatchCount = 0;
        p.mergeFloor = 0;
        p.target = null;
        passList.Add(p);
        return p;
    }

    /// <summary>Room for <paramref name="count"/> more vertices; returns the index of the first.</summary>
    internal int ReserveVertices(int count)
    {
        int start = vertexCount;
        if (start + count > vertexArray.Length) Array.Resize(ref vertexArray, Math.Max(start + count, vertexArray.Length * 2));
        if (vertexArray.Length > depthArray.Length) Array.Resize(ref depthArray, vertexArray.Length);
        vertexCount += count;
        return start;
    }

    /// <summary>Gives back reserved vertices from <paramref name="count"/> on.</summary>
    internal void TrimVertices(int count) => vertexCount = count;

    internal Span<DrawVertex> VertexSpan(int start, int count)
    {
        verticesWritten = Math.Max(verticesWritten, start + count);
        return vertexArray.AsSpan(start, count);
    }

    /// <summary>Whether nothing was written this frame at <paramref name="start"/> or beyond.</summary>
    internal bool VerticesUntouchedFrom(int start) => start >= verticesWritten;

    internal bool IndicesUntouchedFrom(int start) => start >= indicesWritten;

    internal Span<float> DepthSpan(int start, int count) => depthArray.AsSpan(start, count);

    internal int ReserveIndices(int count)
    {
        int start = indexCount;
        if (start + count > indexArray.Length) Array.Resize(ref indexArray, Math.Max(start + count, indexArray.Length * 2));
        indexCount += count;
        return start;
    }

    internal Span<int> IndexSpan(int start, int count)
    {
        indicesWritten = Math.Max(indicesWritten, start + count);
        return indexArray.AsSpan(start, count);
    }

    /// <summary>Gives back reserved indices that were not used.</summary>
    internal void TrimIndices(int count) => indexCount = count;

    /// <summary>Appends a batch, merged into the previous one when it continues it with the same texture and clip.</summary>
    internal static void AddBatch(DrawPass pass, Texture? texture, Rect? clip, int indexStart, int indexCount)
    {
        var list = pass.batchList;
        if (list.Count > pass.mergeFloor)
        {
            var last = list[^1];
            if (last.texture == texture && Nullable.Equals(last.clip, clip) && last.indexStart + last.indexCount == indexStart && last.material == null)
            {
                list[^1] = new DrawBatch(texture, clip, last.indexStart, last.indexCount + indexCount);
                return;
            }
        }
        list.Add(new DrawBatch(texture, clip, indexStart, indexCount));
    }

    /// <summary>Appends a world batch, merged into the previous one when it continues it with the same texture and
    /// shader and either the same material or a shader that reads nothing from its material.</summary>
    internal static void AddBatch(DrawPass pass, Material material, Texture? texture, int indexStart, int indexCount)
    {
        var list = pass.batchList;
        if (list.Count > pass.mergeFloor)
        {
            var last = list[^1];
            if (last.material is { } m && last.texture == texture && last.clip == null && last.indexStart + last.indexCount == indexStart
                && (m == material || m.shader == material.shader && !material.shader.readsMaterial))
            {
                list[^1] = new DrawBatch(texture, null, last.indexStart, last.indexCount + indexCount, m);
                return;
            }
        }
        list.Add(new DrawBatch(texture, null, indexStart, indexCount, material));
    }
}
