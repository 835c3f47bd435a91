using Engine;

namespace Host.Map;

/// <summary>Turns the particle effects under its node with the followed node's heading and, while
/// <see cref="onlyMove"/> is on, lets them emit only on frames in which the followed node moved: a trail.</summary>
public class ParticleFollower : ScriptBehaviour
{
    /// <summary>Shared by every follower.</summary>
    public static bool onlyMove = true;

    internal ParticleEmitter[] cacheParticleEmission = [];
    internal ParticleEmitter? cacheParticleMain;
    internal Vector3 cachePos;
    internal bool playEffect = true;
    NodeTransform? _target;

    public NodeTransform? target { get => _target; set => _target = value; }

    protected override void OnCreate()
    {
        cacheParticleEmission = GetComponentsInChildren<ParticleEmitter>(true);
        cacheParticleMain = cacheParticleEmission.Length > 0 ? cacheParticleEmission[0] : null;
        if (cacheParticleMain != null) cacheParticleMain.rotation3D = true;
    }

    protected override void Update()
    {
        if (!EngineObject.IsAlive(_target)) return;
        if (EngineObject.IsAlive(cacheParticleMain))
        {
            var start = cacheParticleMain!.startRotation;
            start.y = _target!.localEulerAngles.y * MathF.PI / 180f;
            cacheParticleMain.startRotation = start;
        }
        var pos = _target!.position;
        if (onlyMove)
        {
            bool still = pos == cachePos;
            if (still && playEffect) SetEmitting(playEffect = false);
            else if (!still && !playEffect) SetEmitting(playEffect = true);
        }
        cachePos = pos;
    }

    void SetEmitting(bool on)
    {
        foreach (var e in cacheParticleEmission)
            if (EngineObject.IsAlive(e)) e.emitting = on;
    }
}
