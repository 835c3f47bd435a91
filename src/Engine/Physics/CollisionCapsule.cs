namespace Engine;

/// <summary>A rod with round ends standing along the node's y axis: <see cref="height"/> from end to end.</summary>
public class CollisionCapsule : CollisionShape
{
    float _radius = 0.5f, _height = 2f;

    public float radius { get => _radius; set => _radius = CheckSize(value, "radius", "collision capsule"); }
    public float height { get => _height; set => _height = CheckSize(value, nameof(height), "collision capsule"); }

    public override bool is2D => false;

    internal override void Place()
    {
        isBox = false;
        var s = transform.worldScale;
        worldRadius = _radius * Math.Max(Math.Abs(s.x), Math.Abs(s.z));
        float half = Math.Max(0f, _height * 0.5f - _radius);
        coreA = transform.TransformPoint(center - new Vector3(0, half, 0));
        coreB = transform.TransformPoint(center + new Vector3(0, half, 0));
        SetBoundsAroundCore();
    }
}
