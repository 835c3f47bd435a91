namespace Engine;

/// <summary>Holds the mesh that the renderer on the same node draws.</summary>
public sealed class MeshSource : Component
{
    Mesh? own;
    MeshShape _shape;

    public Mesh? commonMesh { get; set; }

    /// <summary>Setting a shape gives the source a new mesh of that shape; <see cref="MeshShape.None"/> keeps the mesh.</summary>
    public MeshShape shape
    {
        get => _shape;
        set
        {
            _shape = value;
            if (value == MeshShape.Quad) mesh = Quad();
        }
    }

    /// <summary>This node's own mesh: made empty on first use, or copied from a shared one so edits stay here.</summary>
    public Mesh mesh
    {
        get
        {
            if (own != null && own == commonMesh) return own;
            var copy = new Mesh();
            if (commonMesh is { } s)
            {
                copy.vertices = s.vertices;
                copy.uv = s.uv;
                copy.colors32 = s.colors32;
                copy.triangles = s.triangles;
                copy.name = s.name;
            }
            own = copy;
            commonMesh = copy;
            return copy;
        }
        set
        {
            own = value;
            commonMesh = value;
        }
    }

    static Mesh Quad() => new()
    {
        name = "Quad",
        vertices = [new(-0.5f, -0.5f, 0f), new(0.5f, -0.5f, 0f), new(0.5f, 0.5f, 0f), new(-0.5f, 0.5f, 0f)],
        uv = [new(0f, 0f), new(1f, 0f), new(1f, 1f), new(0f, 1f)],
        triangles = [0, 2, 1, 0, 3, 2],
    };
}
