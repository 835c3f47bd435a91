using System.Diagnostics.CodeAnalysis;
using System.Reflection;

namespace Vyn;

public static class RegHelper
{
    public static void RegisterJsClass(Type type, nint jsClass)
    {
        ObjectsMgr.RegisterJsClass(type, jsClass);
        // Type objects are of the runtime's own hidden subclass; they go over as the platform type class.
        if (type == typeof(Type)) ObjectsMgr.RegisterJsClass(typeof(Type).GetType(), jsClass);
    }

    public static void RegisteEnum(nint env, Type type)
    {
        Native.jvm_reg_enum_start(env, type.Name);
        foreach (var field in type.GetFields(BindingFlags.Public | BindingFlags.Static))
            Native.jvm_reg_enum_field(env, field.Name, Convert.ToInt32(field.GetValue(null)));
        Native.jvm_reg_enum_end(env);
    }

    /// <summary>The box of a structured value that a script passed for the host to fill.</summary>
    public static Agent<T> OutBox<T>(nint context, nint value) => ToCsObjects.ToObject(context, value) as Agent<T>
        ?? throw new ArgumentException($"the argument to fill must be an Engine.{typeof(T).Name} object");

    /// <summary>A call on a destroyed engine object fails as one on a script object with no host object behind it.</summary>
    [DoesNotReturn]
    public static void ThrowDestroyed(Engine.EngineObject o) =>
        throw new NullReferenceException($"the {o.GetType().Name} \"{o.name}\" has been destroyed");

    /// <summary>A null host string reaches the script as no value.</summary>
    public static nint MakeString(nint context, string? s) => s == null ? 0 : Native.jvm_make_string(context, s);
}
