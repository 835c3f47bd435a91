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

    /// <summary>The world box around what the renderer draws; a point at its node while it has nothing to draw.</summary>
    public Bounds worldBounds => localBounds is { } b ? ToWorld(b, transform.localToWorldMatrix) : new Bounds(transform.position, Vector3.zero);

    /// <summary>The box around the drawn geometry in the node's own space, when there is any.</summary>
    internal virtual Bounds? localBounds => null;

    static Bounds ToWorld(Bounds local, Matrix4x4 toWorld)
    {
        Vector3 min = local.min, max = local.max;
        var world = new Bounds(toWorld.MultiplyPoint3x4(min), Vector3.zero);
        for (int corner = 1; corner < 8; corner++)
        {
            var p = new Vector3((corner & 1) != 0 ? max.x : min.x, (corner & 2) != 0 ? max.y : min.y, (corner & 4) != 0 ? max.z : min.z);
            world.Encapsulate(toWorld.MultiplyPoint3x4(p));
        }
        return world;
    }
}
