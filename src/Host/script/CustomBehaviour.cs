/*
 * Joins a scene component to script code in two ways. The script fills the public callback slots,
 * and the overridden engine notifications forward to them. The pair arrays hold the designers'
 * values, which the Get methods read by index or by name. A name lookup goes through IndexOf to
 * the index overload, so both end in the same range check, and a missing entry gives a default
 * instead of an exception.
 */
using Engine;

namespace Vyn;

/// <summary>A component whose behaviour is written in the scripts: its node's notifications go to the script
/// callbacks, and designers give it named values in scene data.</summary>
public class CustomBehaviour : ScriptBehaviour
{
    public Action? onCreate;
    public Action? onBegin;
    public Action? onReset;
    public Action<bool>? onApplicationFocus;
    public Action<bool>? onApplicationPause;
    public Action? onApplicationQuit;

    // The engine has no physics yet; the slots stay so that scripts written for it still load, and the records
    // will be handed on as they come.
    public Action<object>? onContactBegin;
    public Action<object>? onContactStay;
    public Action<object>? onContactEnd;
    public Action<object>? onContactBegin2D;
    public Action<object>? onContactStay2D;
    public Action<object>? onContactEnd2D;
    public Action<object>? onMoverHit;

    public Action? onDispose;
    public Action? onDeactivate;
    public Action? onActivate;
    public Action<SceneNode>? onParticleHit;

    public Action<object>? onOverlapBegin;
    public Action<object>? onOverlapStay;
    public Action<object>? onOverlapEnd;
    public Action<object>? onOverlapBegin2D;
    public Action<object>? onOverlapStay2D;
    public Action<object>? onOverlapEnd2D;

    /// <summary>
    /// A null array reads as an empty one. The index taken by the getters is the position in the
    /// array, so reordering entries changes what index lookups return but not lookups by a unique
    /// name.
    /// </summary>
    public NodePair[]? objs;
    public Vector2Pair[]? vector2s;
    public Vector3Pair[]? vector3s;
    public QuaternionPair[]? quaternions;
    public StringPair[]? strings;
    public BoolPair[]? bools;
    public NumberPair[]? numbers;
    public RectOffsetPair[]? rectoffsets;

    /// <summary>
    /// A notification that arrives while its slot is null is dropped and not replayed, so a
    /// callback has to be assigned before the event it waits for.
    /// </summary>
    protected override void OnCreate() => onCreate?.Invoke();
    protected override void OnActivate() => onActivate?.Invoke();
    protected override void Start() => onBegin?.Invoke();
    protected override void OnDeactivate() => onDeactivate?.Invoke();
    protected override void OnDestroy() => onDispose?.Invoke();
    protected override void OnApplicationFocus(bool focused) => onApplicationFocus?.Invoke(focused);
    protected override void OnApplicationPause(bool paused) => onApplicationPause?.Invoke(paused);
    protected override void OnApplicationQuit() => onApplicationQuit?.Invoke();

    public double GetNumber(int index) => At(numbers, index, static p => p.Value, 0);
    /// <summary>
    /// With entries hp = 5 and hp = 9, "hp" gives index 0 and so 5; an unknown "mp" gives -1 and so
    /// 0. The result alone does not tell a missing number from a stored 0.
    /// </summary>
    public double GetNumber(string name) => GetNumber(IndexOf(numbers, name, static p => p.Name));

    public bool GetBool(int index) => At(bools, index, static p => p.Value, false);
    public bool GetBool(string name) => GetBool(IndexOf(bools, name, static p => p.Name));

    /// <summary>
    /// A missing entry gives an empty string, but an entry whose Value is null gives null.
    /// </summary>
    public string? GetString(int index) => At(strings, index, static p => p.Value, "");
    public string? GetString(string name) => GetString(IndexOf(strings, name, static p => p.Name));

    public SceneNode? GetNode(int index) => At(objs, index, static p => p.Value, null);
    public SceneNode? GetNode(string name) => GetNode(IndexOf(objs, name, static p => p.Name));

    public Vector2 GetVector2(int index) => At(vector2s, index, static p => p.Value, Vector2.zero);
    public Vector2 GetVector2(string name) => GetVector2(IndexOf(vector2s, name, static p => p.Name));

    public Vector3 GetVector3(int index) => At(vector3s, index, static p => p.Value, Vector3.zero);
    public Vector3 GetVector3(string name) => GetVector3(IndexOf(vector3s, name, static p => p.Name));

    /// <summary>
    /// The fallback is identity, which means no rotation.
    /// </summary>
    public Quaternion GetQuaternion(int index) => At(quaternions, index, static p => p.Value, Quaternion.identity);
    public Quaternion GetQuaternion(string name) => GetQuaternion(IndexOf(quaternions, name, static p => p.Name));

    /// <summary>
    /// Checks the range itself instead of calling At, whose fallback argument would be built on
    /// every call, hits included. Each miss gets its own new zero offset.
    /// </summary>
    public RectOffset? GetRectOffset(int index) =>
        InRange(rectoffsets, index) ? rectoffsets![index].Value : new RectOffset(0, 0, 0, 0);
    public RectOffset? GetRectOffset(string name) => GetRectOffset(IndexOf(rectoffsets, name, static p => p.Name));

    static bool InRange<TPair>(TPair[]? pairs, int index) => pairs != null && index >= 0 && index < pairs.Length;

    static T At<TPair, T>(TPair[]? pairs, int index, Func<TPair, T> value, T fallback) =>
        InRange(pairs, index) ? value(pairs![index]) : fallback;

    /// <summary>
    /// Scans from the start with an exact, case-sensitive comparison, so the first of several equal
    /// names wins. The -1 for no match is rejected by InRange, which turns it into the fallback.
    /// </summary>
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
