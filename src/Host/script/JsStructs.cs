/*
 * Converts registered host structs to script objects and back by trying each entry of one shared
 * list: by exact host type one way, by script class the other.
 */
namespace Vyn;

/// <summary>The vector classes of one machine, in the order their type tests are tried.</summary>
public static class JsStructs
{
    public static JsVector2? vector2;
    public static JsVector3? vector3;
    public static readonly List<JsStruct> objects = new();

    public static void Init(nint env)
    {
        // Must run before the constructors below, which look up the script classes by name and pin
        // them.
        Native.jvm_evalstring_s(env, Core.ReadScript("vyn/innerobjects"), "vyn/innerobjects");
        objects.Clear();
        vector2 = new JsVector2(env);
        objects.Add(vector2);
        vector3 = new JsVector3(env);
        objects.Add(vector3);
    }

    public static void Destroy(nint env)
    {
        // Unpins through env, so the machine must still exist.
        foreach (var s in objects) s.Destroy(env);
        objects.Clear();
    }

    public static nint ToJsObject(nint context, object csobj)
    {
        var type = csobj.GetType();
        foreach (var s in objects)
        {
            if (s.type == type) return s.ToJsObject(context, csobj);
        }
        // No entry handles this type.
        return 0;
    }

    public static object? ToVarObject(nint context, nint val)
    {
        foreach (var s in objects)
        {
            if (s.IsThisType(context, val)) return s.ToCsObject(context, val);
        }
        return null;
    }
}
