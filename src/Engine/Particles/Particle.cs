namespace Engine;

/// <summary>One live particle of a <see cref="ParticleEmitter"/>.</summary>
public struct Particle
{
    public Vector3 position;
    public Vector3 velocity;
    /// <summary>Seconds since it was emitted.</summary>
    public float age;
    public float lifetime;
    public float size;
    /// <summary>Radians about the x, y and z axes; only z (about the view axis) unless the emitter turns all three.</summary>
    public Vector3 rotation;
}
