namespace Engine;

/// <summary>Walkable ground for <see cref="NavigationMesh"/>: triangles in the node's own space, placed by its
/// transform. The scene's navigation mesh is every live surface together.</summary>
public sealed class NavigationSurface : Behaviour
{
    internal static readonly List<NavigationSurface> all = new();
    Vector3[] _vertices = [];
    int[] _triangles = [];

    public NavigationSurface() => all.Add(this);

    public Vector3[] vertices { get => (Vector3[])_vertices.Clone(); set => _vertices = (Vector3[])(value ?? []).Clone(); }

    /// <summary>Three vertex indices per triangle; checked against <see cref="vertices"/> when set.</summary>
    public int[] triangles
    {
        get => (int[])_triangles.Clone();
        set
        {
            var t = value ?? [];
            if (t.Length % 3 != 0) throw new ArgumentException($"{t.Length} indices do not make whole triangles.", nameof(triangles));
            foreach (int i in t)
                if ((uint)i >= (uint)_vertices.Length) throw new ArgumentException($"Index {i} is out of the {_vertices.Length} vertices.", nameof(triangles));
            _triangles = (int[])t.Clone();
        }
    }

    internal ReadOnlySpan<Vector3> vertexData => _vertices;
    internal ReadOnlySpan<int> triangleData => _triangles;

    internal override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }
}
