using Engine.Rendering;

namespace Engine;

/// <summary>Emits particles from its node along the node's forward axis, spread within a cone, moves them on the
/// game clock and draws them as quads with its material (or <see cref="texture"/>): camera-facing, or turned by
/// <see cref="startRotation"/> on three axes when <see cref="rotation3D"/> is on. Emitters that share material and
/// texture draw in one batch.</summary>
public sealed class ParticleEmitter : Renderer
{
    internal static readonly List<ParticleEmitter> live = new();
    static int seeds;

    Particle[] particles = new Particle[64];
    Billboard[] quads = [];
    Random random;
    double owed;
    int _maxParticles = 1000;
    float _rate = 10f, _lifetime = 1f, _size = 0.2f, _spread = 25f;

    public ParticleEmitter()
    {
        random = new Random(++seeds);
        live.Add(this);
    }

    /// <summary>Whether new particles come; those already out live on either way.</summary>
    public bool emitting { get; set; } = true;

    /// <summary>Particles per second.</summary>
    public float rate { get => _rate; set => _rate = NotNegative(value, nameof(rate)); }

    /// <summary>Seconds a particle lives.</summary>
    public float lifetime { get => _lifetime; set => _lifetime = Positive(value, nameof(lifetime)); }

    /// <summary>Start speed in world units per second.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>Width and height of a particle in world units.</summary>
    public float size { get => _size; set => _size = NotNegative(value, nameof(size)); }

    /// <summary>Angle in degrees between the forward axis and the edge of the cone particles leave in.</summary>
    public float spread { get => _spread; set => _spread = Math.Clamp(NotNegative(value, nameof(spread)), 0f, 180f); }

    /// <summary>Start rotation in radians about x, y and z.</summary>
    public Vector3 startRotation { get; set; }

    /// <summary>On: particles are turned by all three parts of <see cref="startRotation"/> in the world instead of
    /// facing the camera (turned only by its z part).</summary>
    public bool rotation3D { get; set; }

    /// <summary>Added to every particle's velocity per second.</summary>
    public Vector3 gravity { get; set; }

    public ColorRamp colorOverLife { get; set; } = new();

    /// <summary>Drawn instead of the material's main texture when set.</summary>
    public Texture? texture { get; set; }

    public int maxParticles
    {
        get => _maxParticles;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(maxParticles), $"{value} particles cannot be a limit.");
            _maxParticles = value;
            if (particleCount > value) particleCount = value;
        }
    }

    /// <summary>Particles that hit a collision shape die there and tell both nodes (see <see cref="IParticleHitReceiver"/>).</summary>
    public bool collides { get; set; }

    /// <summary>Restarts the emitter's random numbers, for a repeatable effect.</summary>
    public void Reseed(int seed) => random = new Random(seed);

    public int particleCount { get; private set; }

    public ReadOnlySpan<Particle> liveParticles => particles.AsSpan(0, particleCount);

    /// <summary>Emits <paramref name="count"/> particles now, as far as <see cref="maxParticles"/> allows.</summary>
    public void Emit(int count)
    {
        var origin = transform.position;
        var rotation = transform.rotation;
        var forward = rotation * Vector3.forward;
        for (int i = 0; i < count && particleCount < _maxParticles; i++)
        {
            if (particleCount == particles.Length) Array.Resize(ref particles, Math.Min(_maxParticles, particles.Length * 2));
            particles[particleCount++] = new Particle
            {
                position = origin,
                velocity = Direction(rotation, forward) * speed,
                lifetime = _lifetime,
                size = _size,
                rotation = rotation3D ? startRotation : new Vector3(0f, 0f, startRotation.z),
            };
        }
    }

    public void Clear()
    {
        particleCount = 0;
        owed = 0;
    }

    Vector3 Direction(Quaternion rotation, Vector3 forward)
    {
        if (_spread <= 0f) return forward;
        // Even over the cone's cap: cosine of the angle from the axis uniform between cos(spread) and 1.
        float cosMax = MathF.Cos(_spread * Maths.Deg2Rad);
        float cos = 1f - (float)random.NextDouble() * (1f - cosMax);
        float sin = MathF.Sqrt(MathF.Max(0f, 1f - cos * cos));
        float turn = (float)random.NextDouble() * MathF.PI * 2f;
        return rotation * new Vector3(sin * MathF.Cos(turn), sin * MathF.Sin(turn), cos);
    }

    internal static void StepAll(float dt)
    {
        for (int i = 0; i < live.Count; i++)
            if (live[i].isLive) live[i].Step(dt);
    }

    internal void Step(float dt)
    {
        if (dt <= 0f) return;
        var g = gravity * dt;
        int n = particleCount;
        for (int i = 0; i < n;)
        {
            ref var p = ref particles[i];
            p.age += dt;
            if (p.age >= p.lifetime)
            {
                particles[i] = particles[--n];
                continue;
            }
            var from = p.position;
            p.velocity += g;
            p.position += p.velocity * dt;
            if (collides && ParticleHits.Check(this, from, p.position))
            {
                particles[i] = particles[--n];
                continue;
            }
            i++;
        }
        particleCount = n;
        if (!emitting || _rate <= 0f) return;
        owed += (double)_rate * dt;
        int due = (int)Math.Floor(owed + 1e-9);
        owed -= due;
        if (due > 0) Emit(due);
    }

    internal override bool hasGeometry => particleCount > 0;

    internal override void DrawInto(WorldBatcher batcher)
    {
        if (quads.Length < particleCount) quads = new Billboard[particles.Length];
        var ramp = colorOverLife;
        var material = commonMaterial;
        for (int i = 0; i < particleCount; i++)
        {
            ref readonly var p = ref particles[i];
            quads[i] = new Billboard
            {
                center = p.position,
                size = p.size,
                rotation = p.rotation.z,
                color = ramp.Evaluate(p.age / p.lifetime),
                uvRect = new Vector4(0f, 0f, 1f, 1f),
                turn = rotation3D ? Quaternion.Euler(p.rotation * Maths.Rad2Deg) : null,
            };
        }
        batcher.AddBillboards(material, texture, quads.AsSpan(0, particleCount));
    }

    internal override void OnRemoved()
    {
        live.Remove(this);
        base.OnRemoved();
    }

    static float NotNegative(float v, string what) =>
        v >= 0f ? v : throw new ArgumentOutOfRangeException(what, $"The particle {what} cannot be {v}.");

    static float Positive(float v, string what) =>
        v > 0f ? v : throw new ArgumentOutOfRangeException(what, $"The particle {what} must be above 0, not {v}.");
}
