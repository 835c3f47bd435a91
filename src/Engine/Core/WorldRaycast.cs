namespace Engine;

/// <summary>Casts rays into the world against every live <see cref="IRayTarget"/> of the scene: taps on the map
/// and on units. Casts are occasional (a tap, a click), so the scene is simply walked.</summary>
public static class WorldRaycast
{
    /// <summary>The nearest hit within <paramref name="maxDistance"/>; targets on inactive nodes or switched off
    /// are passed by.</summary>
    public static bool Cast(Ray ray, float maxDistance, out RayHit hit)
    {
        hit = default;
        float best = maxDistance;
        bool found = false;
        foreach (var node in SceneControl.AllObjects())
        {
            if (!node.activeInTree) continue;
            foreach (var c in node.components)
            {
                if (c is not IRayTarget target || c is Behaviour { enabled: false }) continue;
                if (!target.Intersect(ray, out float d) || d < 0f || d > best) continue;
                best = d;
                found = true;
                hit = new RayHit(node, ray.GetPoint(d), d);
            }
        }
        return found;
    }
}
