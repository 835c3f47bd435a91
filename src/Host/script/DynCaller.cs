using System.Reflection;

namespace Vyn;

/// <summary>Lets scripts call generic host methods, such as typed component lookups, by name.</summary>
public sealed class DynCaller
{
    public static object? Invoke(Type objType, object obj, string methodName, Type retGenericType, object[] args) =>
        Invoke(objType, obj, methodName, new[] { retGenericType }, args);

    /// <summary>For the engine's Java wrappers, whose generic calls take the Java method's name and its arguments.</summary>
    public static object? JavaInvoke(Type objType, object obj, string methodName, Type retGenericType, string javaMethod, object[] args) =>
        Invoke(objType, obj, methodName, new[] { retGenericType }, new object[] { javaMethod, args });

    [DonotWrap]
    public static object? Invoke(Type objType, object obj, string methodName, Type[] genericTypes, object[] args)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var method = GetMethod(objType, obj, methodName, genericTypes, args)
            ?? throw new MissingMethodException(obj.GetType().FullName, methodName);
        if (IsGeneric(genericTypes)) method = method.MakeGenericMethod(genericTypes);
        return method.Invoke(obj, args);
    }

    // The run-time type decides, not objType, and the first method of the name wins: no overload resolution.
    static MethodInfo? GetMethod(Type objType, object obj, string methodName, Type[] genericTypes, object[] args)
    {
        bool generic = IsGeneric(genericTypes);
        foreach (var m in obj.GetType().GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (m.Name == methodName && m.IsGenericMethodDefinition == generic) return m;
        }
        return null;
    }

    static bool IsGeneric(Type[]? genericTypes) => genericTypes is { Length: > 0 };
}
