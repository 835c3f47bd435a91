using Engine;

namespace Host.Map;

/// <summary>Places its node at another node's position plus an offset after all movement of the frame, optionally
/// mapped from one camera's view into another's (a name label in the user interface over a unit in the world).</summary>
public class TransformFollower : ScriptBehaviour
{
    public NodeTransform? cacheTransform;
    public NodeTransform? target;
    public Camera? selfCamera;
    public Camera? targetCamera;
    public Vector3 offset;
    public bool ignoreX;
    public bool ignoreY;
    public bool ignoreZ;

    protected override void OnCreate()
    {
        cacheTransform = transform;
        AfterUpdate();
    }

    /// <summary>Places the node now.</summary>
    public void ForceUpdate()
    {
        cacheTransform ??= transform;
        AfterUpdate();
    }

    protected override void AfterUpdate()
    {
        if (target == null || target.isDestroyed) return;
        var p = target.position + offset;
        if (selfCamera != null && targetCamera != null) p = selfCamera.ScreenToWorldPoint(targetCamera.WorldToScreenPoint(p));
        if (ignoreX) p.x = 0f;
        if (ignoreY) p.y = 0f;
        if (ignoreZ) p.z = 0f;
        (cacheTransform ?? transform).position = p;
    }
}
