namespace Engine;

/// <summary>Holds the mesh that the renderer on the same node draws.</summary>
public sealed class MeshSource : Component
{
    Mesh? own;

    public Mesh? commonMesh { get; set; }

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
}
