namespace Engine;

/// <summary>The same as <see cref="IContactReceiver"/> for 2D shapes.</summary>
public interface IContactReceiver2D
{
    void OnContactBegin2D(Contact contact);
    void OnContactStay2D(Contact contact);
    void OnContactEnd2D(Contact contact);
    void OnOverlapBegin2D(CollisionShape other);
    void OnOverlapStay2D(CollisionShape other);
    void OnOverlapEnd2D(CollisionShape other);
}
