namespace Engine;

/// <summary>A behaviour told when a particle of a colliding emitter (<see cref="ParticleEmitter.collides"/>) hits a
/// collision shape: the shape's node hears of the emitter's node, and the emitter's node of the shape's.</summary>
public interface IParticleHitReceiver
{
    void OnParticleHit(SceneNode other);
}
