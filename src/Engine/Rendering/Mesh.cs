/*
 * Holds one mesh's geometry as parallel arrays, with bounds and the highest bone index worked out
 * from them. Positions are the base: coordinates, colours, indices and bones are checked against
 * the current vertex count, so set vertices before them. The public array properties copy in both
 * directions, so a caller's later edits to its array change nothing until it is assigned again.
 * Rendering code reads through the internal spans, which skip that copy.
 */
namespace Engine;

/// <summary>Triangles for the world: positions, texture coordinates, vertex colours and vertex indices.</summary>
public sealed class Mesh : EngineObject
{
    Vector3[] _vertices = [];
    Vector2[] _uv = [];
    Color32[] _colors = [];
    int[] _triangles = [];
    VertexBones[] _bones = [];
    Matrix4x4[] _restPoses = [];

    /// <summary>Setting the positions clears the other arrays when their length no longer matches.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])_vertices.Clone();
        set
        {
            _vertices = (Vector3[])(value ?? []).Clone();
            if (_uv.Length != _vertices.Length) _uv = [];
            if (_colors.Length != _vertices.Length) _colors = [];
            if (_bones.Length != _vertices.Length) _bones = [];
            RecalculateBounds();
        }
    }

    public Vector2[] uv { get => (Vector2[])_uv.Clone(); set => _uv = CheckLength(value, nameof(uv)); }

    public Color32[] colors32 { get => (Color32[])_colors.Clone(); set => _colors = CheckLength(value, nameof(colors32)); }

    /// <summary>
    /// Works on colors32 with each entry converted, so the length check and its error message come
    /// from there.
    /// </summary>
    public Color[] colors
    {
        get => Array.ConvertAll(_colors, c => (Color)c);
        set => colors32 = Array.ConvertAll(value ?? [], c => (Color32)c);
    }

    /// <summary>Three indices per triangle; each must name a vertex.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException($"{t.Length} indices do not make whole triangles.", nameof(triangles));
            // The cast to uint turns a negative index into a huge number, so one comparison
            // rejects both ends. All indices are checked before the field changes, so a throw
            // keeps the old triangles.
            foreach (int i in t)
                if ((uint)i >= (uint)_vertices.Length)
                    throw new ArgumentException($"Index {i} is out of the {_vertices.Length} vertices.", nameof(triangles));
            _triangles = (int[])t.Clone();
        }
    }

    /// <summary>The bones that move each vertex, for a <see cref="SkinRenderer"/>; empty for a rigid mesh.</summary>
    public VertexBones[] vertexBones
    {
        get => (VertexBones[])_bones.Clone();
        set
        {
            var v = CheckLength(value, nameof(vertexBones));
            for (int i = 0; i < v.Length; i++)
                if (v[i].HasNegative()) throw new ArgumentException($"Vertex {i} has a negative bone index or weight.", nameof(vertexBones));
            _bones = v;
            // Starts again from -1, the value for a mesh without bones, so a smaller new set can
            // lower it.
            highestBone = -1;
            foreach (var b in v) highestBone = Math.Max(highestBone, b.HighestBone());
        }
    }

    /// <summary>Per bone, the matrix from this mesh's space into the bone's own space when the mesh is at rest.</summary>
    public Matrix4x4[] restPoses { get => (Matrix4x4[])_restPoses.Clone(); set => _restPoses = (Matrix4x4[])(value ?? []).Clone(); }

    public int vertexCount => _vertices.Length;
    internal int highestBone { get; private set; } = -1;
    internal ReadOnlySpan<VertexBones> vertexBoneData => _bones;
    internal ReadOnlySpan<Matrix4x4> restPoseData => _restPoses;
    public Bounds bounds { get; private set; }

    /// <summary>
    /// These spans view the stored array itself. Setters swap in a new array, so a span taken
    /// earlier goes on showing the old data.
    /// </summary>
    internal ReadOnlySpan<Vector3> vertexData => _vertices;
    internal ReadOnlySpan<Vector2> uvData => _uv;
    internal ReadOnlySpan<Color32> colorData => _colors;
    internal ReadOnlySpan<int> triangleData => _triangles;

    public void Clear()
    {
        _vertices = [];
        _uv = [];
        _colors = [];
        _triangles = [];
        _bones = [];
        _restPoses = [];
        highestBone = -1;
        bounds = default;
    }

    public void RecalculateBounds()
    {
        if (_vertices.Length == 0)
        {
            bounds = default;
            return;
        }
        // Seeded from the first vertex, not from zero, which would pull the origin in: x values 5
        // and 7 give 5 to 7, not 0 to 7.
        Vector3 mn = _vertices[0], mx = _vertices[0];
        foreach (var v in _vertices)
        {
            mn = Vector3.Min(mn, v);
            mx = Vector3.Max(mx, v);
        }
        var b = new Bounds();
        b.SetMinMax(mn, mx);
        bounds = b;
    }

    /// <summary>
    /// Null counts as empty, and empty means the mesh has no such data. With 4 vertices, 0 or 4
    /// entries pass and 3 throw.
    /// </summary>
    T[] CheckLength<T>(T[]? values, string what)
    {
        var v = values ?? [];
        if (v.Length != 0 && v.Length != _vertices.Length)
            throw new ArgumentException($"{v.Length} {what} entries for {_vertices.Length} vertices.", what);
        return (T[])v.Clone();
    }

    /// <summary>
    /// Only sets the flag; the arrays stay, and drawing code has to test isDestroyed.
    /// </summary>
    internal override void DestroyNow() => isDestroyed = true;
}
