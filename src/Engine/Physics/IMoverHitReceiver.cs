namespace Engine;

/// <summary>A behaviour on a <see cref="CharacterMover"/>'s node, told of each solid shape a move ran into.</summary>
public interface IMoverHitReceiver
{
    void OnMoverHit(MoverHit hit);
}
