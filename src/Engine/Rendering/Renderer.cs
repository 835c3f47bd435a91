namespace Engine;

/// <summary>Something the cameras draw in the world, with a material.</summary>
public abstract class Renderer : Behaviour
{
    internal static readonly List<Renderer> all = new();

    Material? own;

    protected Renderer() => all.Add(this);

    public Material? commonMaterial { get; set; }

    /// <summary>This renderer's own copy of its material, made on first use, so changes affect no other renderer.</summary>
    public Material material
    {
        get
        {
            if (own != null && own == commonMaterial) return own;
            var copy = commonMaterial is { } s ? new Material(s) : new Material(Shader.DefaultName);
            own = copy;
            commonMaterial = copy;
            return copy;
        }
        set
        {
            own = value;
            commonMaterial = value;
        }
    }

    /// <summary>Lower orders draw first; within an order, farther renderers draw first.</summary>
    public int sortingOrder { get; set; }

    /// <summary>Whether there is anything to draw now; renderers without skip the sort.</summary>
    internal virtual bool hasGeometry => false;

    /// <summary>The point whose distance from the camera orders the drawing.</summary>
    internal virtual Vector3 drawPosition => transform.position;

    internal virtual void DrawInto(Rendering.WorldBatcher batcher) { }

    internal override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }
}
