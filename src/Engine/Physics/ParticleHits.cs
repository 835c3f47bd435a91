namespace Engine;

internal static class ParticleHits
{
    public static bool Check(ParticleEmitter emitter, Vector3 from, Vector3 to) => false;
}
