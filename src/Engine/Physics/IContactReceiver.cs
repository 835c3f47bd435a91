namespace Engine;

/// <summary>A behaviour on a node with a 3D collision shape, told on each physics step about what its shape touches.
/// Solid shapes: begin on the first step they touch, stay on each later one, end on the first step apart. A trigger and
/// any other shape: the same as overlaps, with the other shape.</summary>
public interface IContactReceiver
{
    void OnContactBegin(Contact contact);
    void OnContactStay(Contact contact);
    void OnContactEnd(Contact contact);
    void OnOverlapBegin(CollisionShape other);
    void OnOverlapStay(CollisionShape other);
    void OnOverlapEnd(CollisionShape other);
}
