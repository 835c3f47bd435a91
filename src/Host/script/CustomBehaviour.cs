using Engine;

namespace Vyn;

/// <summary>A component whose behaviour is written in the scripts: its node's notifications go to the script
/// callbacks, and designers give it named values in scene data.</summary>
public class CustomBehaviour : ScriptBehaviour, IContactReceiver, IContactReceiver2D, IMoverHitReceiver, IParticleHitReceiver
{
    public Action? onCreate;
    public Action? onBegin;
    public Action? onReset;
    public Action<bool>? onApplicationFocus;
    public Action<bool>? onApplicationPause;
    public Action? onApplicationQuit;

    public Action<Contact>? onContactBegin;
    public Action<Contact>? onContactStay;
    public Action<Contact>? onContactEnd;
    public Action<Contact>? onContactBegin2D;
    public Action<Contact>? onContactStay2D;
    public Action<Contact>? onContactEnd2D;
    public Action<MoverHit>? onMoverHit;

    public Action? onDispose;
    public Action? onDeactivate;
    public Action? onActivate;
    public Action<SceneNode>? onParticleHit;

    public Action<CollisionShape>? onOverlapBegin;
    public Action<CollisionShape>? onOverlapStay;
    public Action<CollisionShape>? onOverlapEnd;
    public Action<CollisionShape>? onOverlapBegin2D;
    public Action<CollisionShape>? onOverlapStay2D;
    public Action<CollisionShape>? onOverlapEnd2D;

    public NodePair[]? objs;
    public Vector2Pair[]? vector2s;
    public Vector3Pair[]? vector3s;
    public QuaternionPair[]? quaternions;
    public StringPair[]? strings;
    public BoolPair[]? bools;
    public NumberPair[]? numbers;
    public RectOffsetPair[]? rectoffsets;

    protected override void OnCreate() => onCreate?.Invoke();
    protected override void OnActivate() => onActivate?.Invoke();
    protected override void Start() => onBegin?.Invoke();
    protected override void OnDeactivate() => onDeactivate?.Invoke();
    protected override void OnDestroy() => onDispose?.Invoke();
    protected override void OnApplicationFocus(bool focused) => onApplicationFocus?.Invoke(focused);
    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);
    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();

    void IContactReceiver.OnContactBegin(Contact contact) => onContactBegin?.Invoke(contact);
    void IContactReceiver.OnContactStay(Contact contact) => onContactStay?.Invoke(contact);
    void IContactReceiver.OnContactEnd(Contact contact) => onContactEnd?.Invoke(contact);
    void IContactReceiver.OnOverlapBegin(CollisionShape other) => onOverlapBegin?.Invoke(other);
    void IContactReceiver.OnOverlapStay(CollisionShape other) => onOverlapStay?.Invoke(other);
    void IContactReceiver.OnOverlapEnd(CollisionShape other) => onOverlapEnd?.Invoke(other);
    void IContactReceiver2D.OnContactBegin2D(Contact contact) => onContactBegin2D?.Invoke(contact);
    void IContactReceiver2D.OnContactStay2D(Contact contact) => onContactStay2D?.Invoke(contact);
    void IContactReceiver2D.OnContactEnd2D(Contact contact) => onContactEnd2D?.Invoke(contact);
    void IContactReceiver2D.OnOverlapBegin2D(CollisionShape other) => onOverlapBegin2D?.Invoke(other);
    void IContactReceiver2D.OnOverlapStay2D(CollisionShape other) => onOverlapStay2D?.Invoke(other);
    void IContactReceiver2D.OnOverlapEnd2D(CollisionShape other) => onOverlapEnd2D?.Invoke(other);
    void IMoverHitReceiver.OnMoverHit(MoverHit hit) => onMoverHit?.Invoke(hit);
    void IParticleHitReceiver.OnParticleHit(SceneNode other) => onParticleHit?.Invoke(other);

    public double GetNumber(int index) => At(numbers, index, static p => p.Value, 0);
    public double GetNumber(string name) => GetNumber(IndexOf(numbers, name, static p => p.Name));

    public bool GetBool(int index) => At(bools, index, static p => p.Value, false);
    public bool GetBool(string name) => GetBool(IndexOf(bools, name, static p => p.Name));

    public string? GetString(int index) => At(strings, index, static p => p.Value, "");
    public string? GetString(string name) => GetString(IndexOf(strings, name, static p => p.Name));

    public SceneNode? GetNode(int index) => At(objs, index, static p => p.Value, null);
    public SceneNode? GetNode(string name) => GetNode(IndexOf(objs, name, static p => p.Name));

    public Vector2 GetVector2(int index) => At(vector2s, index, static p => p.Value, Vector2.zero);
    public Vector2 GetVector2(string name) => GetVector2(IndexOf(vector2s, name, static p => p.Name));

    public Vector3 GetVector3(int index) => At(vector3s, index, static p => p.Value, Vector3.zero);
    public Vector3 GetVector3(string name) => GetVector3(IndexOf(vector3s, name, static p => p.Name));

    public Quaternion GetQuaternion(int index) => At(quaternions, index, static p => p.Value, Quaternion.identity);
    public Quaternion GetQuaternion(string name) => GetQuaternion(IndexOf(quaternions, name, static p => p.Name));

    public RectOffset? GetRectOffset(int index) =>
        InRange(rectoffsets, index) ? rectoffsets![index].Value : new RectOffset(0, 0, 0, 0);
    public RectOffset? GetRectOffset(string name) => GetRectOffset(IndexOf(rectoffsets, name, static p => p.Name));

    static bool InRange<TPair>(TPair[]? pairs, int index) => pairs != null && index >= 0 && index < pairs.Length;

    static T At<TPair, T>(TPair[]? pairs, int index, Func<TPair, T> value, T fallback) =>
        InRange(pairs, index) ? value(pairs![index]) : fallback;

    static int IndexOf<TPair>(TPair[]? pairs, string name, Func<TPair, string?> nameOf)
    {
        if (pairs == null) return -1;
        for (int i = 0; i < pairs.Length; i++)
        {
            if (string.Equals(nameOf(pairs[i]), name, StringComparison.Ordinal)) return i;
        }
        return -1;
    }
}
