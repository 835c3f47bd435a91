namespace Engine;

/// <summary>A ball; its radius grows with the node's largest scale.</summary>
public class CollisionSphere : CollisionShape
{
    float _radius = 0.5f;

    public float radius { get => _radius; set => _radius = CheckSize(value, "radius", "collision sphere"); }

    public override bool is2D => false;

    internal override void Place()
    {
        isBox = false;
        coreA = coreB = transform.TransformPoint(center);
        worldRadius = _radius * MaxScale(transform.worldScale);
        SetBoundsAroundCore();
    }
}
