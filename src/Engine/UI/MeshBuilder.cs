/*
 * Collects vertices and triangle indices in two arrays that grow by doubling and are reused after
 * Clear. The counts, not the array lengths, say what is valid; whatever lies beyond them is left
 * over from earlier fills. Triangles refer to vertices by position, so the helpers for quads and
 * streams note the vertex count before adding their own.
 */
namespace Engine.UI;

/// <summary>The mesh a graphic fills: vertices and triangles by vertex index.</summary>
public sealed class MeshBuilder
{
    UIVertex[] verts = new UIVertex[64];
    int[] indices = new int[96];
    int vertCount;
    int indexCount;

    public int currentVertCount => vertCount;
    public int currentIndexCount => indexCount;

    public void Clear()
    {
        vertCount = 0;
        indexCount = 0;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddVert(UIVertex v)
    {
        if (vertCount == verts.Length) Array.Resize(ref verts, verts.Length * 2);
        verts[vertCount++] = v;
    }

    /// <summary>
    /// The indices are stored unchecked, so they must name vertices that exist by the time the mesh
    /// is read.
    /// </summary>
    public void AddTriangle(int idx0, int idx1, int idx2)
    {
        if (indexCount + 3 > indices.Length) Array.Resize(ref indices, indices.Length * 2);
        indices[indexCount++] = idx0;
        indices[indexCount++] = idx1;
        indices[indexCount++] = idx2;
    }

    /// <summary>Adds four corners in order (around the quad) as two triangles.</summary>
    public void AddUIVertexQuad(UIVertex[] quad)
    {
        int start = vertCount;
        for (int i = 0; i < 4; i++) AddVert(quad[i]);
        // With 8 vertices already present the triangles are 8, 9, 10 and 10, 11, 8, sharing a
        // diagonal and the winding.
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>Adds vertices three by three, each three a triangle.</summary>
    public void AddUIVertexTriangleStream(List<UIVertex> stream)
    {
        // One or two vertices left over at the end are dropped.
        for (int i = 0; i + 2 < stream.Count; i += 3)
        {
            int start = vertCount;
            AddVert(stream[i]);
            AddVert(stream[i + 1]);
            AddVert(stream[i + 2]);
            AddTriangle(start, start + 1, start + 2);
        }
    }

    /// <summary>Fills <paramref name="stream"/> with the triangles' vertices, three per triangle.</summary>
    public void GetUIVertexStream(List<UIVertex> stream)
    {
        stream.Clear();
        // Shared vertices are written out again, so a quad of 4 vertices yields 6.
        for (int i = 0; i < indexCount; i++) stream.Add(verts[indices[i]]);
    }

    public void PopulateUIVertex(ref UIVertex vertex, int i)
    {
        CheckIndex(i);
        vertex = verts[i];
    }

    public void SetUIVertex(UIVertex vertex, int i)
    {
        CheckIndex(i);
        verts[i] = vertex;
    }

    void CheckIndex(int i)
    {
        // As unsigned, a negative index becomes huge, so one comparison covers both ends.
        if ((uint)i >= (uint)vertCount) throw new ArgumentOutOfRangeException(nameof(i), $"vertex {i} of {vertCount}");
    }

    /// <summary>
    /// A view into the array, not a copy: adding vertices may replace the array and leave an older
    /// span on the former one.
    /// </summary>
    internal ReadOnlySpan<UIVertex> vertices => verts.AsSpan(0, vertCount);
    internal ReadOnlySpan<int> triangles => indices.AsSpan(0, indexCount);
}
