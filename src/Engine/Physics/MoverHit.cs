namespace Engine;

/// <summary>A <see cref="CharacterMover"/> ran into a solid shape during <see cref="CharacterMover.Move"/>.</summary>
public sealed class MoverHit
{
    internal MoverHit(CharacterMover mover, CollisionShape shape, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.mover = mover;
        this.shape = shape;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterMover mover { get; }
    public CollisionShape shape { get; }
    public SceneNode node => shape.node;
    public Vector3 point { get; }
    /// <summary>From the shape towards the mover.</summary>
    public Vector3 normal { get; }
    public Vector3 moveDirection { get; }
    public float moveLength { get; }
}
