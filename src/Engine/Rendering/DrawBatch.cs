namespace Engine.Rendering;

/// <summary>One draw call: triangles of the frame's index list that share a texture and a clip rectangle.</summary>
public readonly struct DrawBatch
{
    public DrawBatch(Texture? texture, Rect? clip, int indexStart, int indexCount, Material? material = null)
    {
        this.material = material;
        this.texture = texture;
        this.clip = clip;
        this.indexStart = indexStart;
        this.indexCount = indexCount;
    }

    /// <summary>None draws untextured (white, so the vertex colour shows as it is).</summary>
    public Texture? texture { get; }
    /// <summary>Screen pixels outside this rectangle are left alone; none clips nothing.</summary>
    public Rect? clip { get; }
    /// <summary>The material of a world batch, whose shader draws it; none for canvases (drawn as "UI/Default").</summary>
    public Material? material { get; }
    public int indexStart { get; }
    public int indexCount { get; }
    public int triangleCount => indexCount / 3;
}
