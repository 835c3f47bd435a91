namespace Engine;

/// <summary>Two solid shapes touching: handed to each one's node, with <see cref="self"/> its own shape.</summary>
public sealed class Contact
{
    internal Contact(CollisionShape self, CollisionShape other, Vector3 point, Vector3 normal, float depth)
    {
        this.self = self;
        this.other = other;
        this.point = point;
        this.normal = normal;
        this.depth = depth;
    }

    public CollisionShape self { get; }
    public CollisionShape other { get; }
    public SceneNode otherNode => other.node;
    /// <summary>A point where they touch, halfway between their surfaces.</summary>
    public Vector3 point { get; }
    /// <summary>From the other shape towards this one.</summary>
    public Vector3 normal { get; }
    /// <summary>How far they reach into each other; 0 when they only touch.</summary>
    public float depth { get; }
}
