/*
 * Holds what Collect found out about each class, in the shape the writers consume.
 * BoundProperty.From and Form.Supported carry the rules for single members, while the records
 * themselves only store results.
 */
using System.Reflection;

namespace BindGen;

public sealed record BoundClass(ClassEntry entry, string wrapName, string? baseWrap, List<BoundProperty> properties,
    List<BoundMethod> methods, List<Form>? ctors)
{
    public Type type => entry.type;
}

public sealed record BoundMethod(string name, bool isStatic, List<Form> forms);

/// <summary>One callable form of a member: a method, a constructor, or (without a member) a structure's zero value.</summary>
public sealed record Form(ParameterInfo[] parameters, Type result, MethodBase? member)
{
    /// <summary>
    /// A by-reference parameter is judged by its element type under the narrower out rules, so an
    /// out int passes and an out string rejects the whole form.
    /// </summary>
    public bool Supported => Types.Supported(result) && parameters.All(p =>
        p.ParameterType.IsByRef ? Types.OutSupported(p.ParameterType.GetElementType()!) : Types.Supported(p.ParameterType));

    public IEnumerable<ParameterInfo> Outs => parameters.Where(p => p.ParameterType.IsByRef);
}

/// <summary>A field or property as a script property.</summary>
public sealed record BoundProperty(string name, Type type, bool isStatic, bool writable)
{
    public static BoundProperty? From(MemberInfo m)
    {
        switch (m)
        {
            // Constants count as static and, like readonly fields, are not writable.
            case FieldInfo f when f.IsPublic && !f.IsSpecialName:
                return new BoundProperty(f.Name, f.FieldType, f.IsStatic, !f.IsInitOnly && !f.IsLiteral);
            // Indexers and properties without a public getter fall through to null and are not
            // bound.
            case PropertyInfo p when p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true } get:
                // An init accessor is a public setter marked by a modifier on its return type, so
                // it must be recognised to keep the property read-only.
                bool writable = p.SetMethod is { IsPublic: true } set
                    && !set.ReturnParameter.GetRequiredCustomModifiers().Any(t => t.FullName == "System.Runtime.CompilerServices.IsExternalInit");
                return new BoundProperty(p.Name, p.PropertyType, get.IsStatic, writable);
        }
        return null;
    }
}
