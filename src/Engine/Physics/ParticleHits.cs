namespace Engine;

/// <summary>Particles of colliding emitters against solid 3D shapes.</summary>
internal static class ParticleHits
{
    /// <summary>Whether the particle's move from <paramref name="from"/> to <paramref name="to"/> hit a shape; both nodes
    /// are told.</summary>
    public static bool Check(ParticleEmitter emitter, Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.magnitude;
        if (len < 1e-7f || !Physics.Cast(from, d, len, -1, false, false, out var hit)) return false;
        if (hit.node == emitter.node) return false;
        var shapeNode = hit.node;
        var emitterNode = emitter.node;
        Physics.Tell<IParticleHitReceiver>(shapeNode, r => r.OnParticleHit(emitterNode));
        Physics.Tell<IParticleHitReceiver>(emitterNode, r => r.OnParticleHit(shapeNode));
        return true;
    }
}
