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
            var copy = commonMaterial is { } s ? new Material(s) : new Material("Default");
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

    internal override void OnRemoved()
    {
        all.Remove(this);
        base.OnRemoved();
    }
}
