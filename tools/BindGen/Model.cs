using System.Collections.Generic;
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;

namespace BindGen;

public sealed record BoundClass(ClassEntry entry, string wrapName, string? baseWrap, List<BoundProperty> properties,
    List<BoundMethod> methods, List<Form>? ctors)
{
    public INamedTypeSymbol type => entry.type;
}

/// <summary>A method by name; <paramref name="keptWhenDestroyed"/> when it still answers on a destroyed engine object.</summary>
public sealed record BoundMethod(string name, bool isStatic, List<Form> forms, bool keptWhenDestroyed);

/// <summary>One callable form of a member: a method, a constructor, or (without a member) a structure's zero value.</summary>
public sealed record Form(ImmutableArray<IParameterSymbol> parameters, ITypeSymbol result, IMethodSymbol? member)
{
    public bool IsConstruction => member == null || member.MethodKind == MethodKind.Constructor;
}

/// <summary>A field or property (<paramref name="member"/>) as a script property; <paramref name="keptWhenDestroyed"/>
/// when it still answers on a destroyed engine object.</summary>
public sealed record BoundProperty(string name, ITypeSymbol type, bool isStatic, bool writable, bool keptWhenDestroyed, ISymbol member)
{
    public static BoundProperty? From(ISymbol m, Types types)
    {
        switch (m)
        {
            case IFieldSymbol f when f.DeclaredAccessibility == Accessibility.Public && !f.IsImplicitlyDeclared:
                return new BoundProperty(f.Name, f.Type, f.IsStatic, !f.IsReadOnly && !f.IsConst, types.AnswersWhenDestroyed(f), f);
            case IPropertySymbol p when !p.IsIndexer && p.GetMethod is { DeclaredAccessibility: Accessibility.Public }:
                bool writable = p.SetMethod is { DeclaredAccessibility: Accessibility.Public, IsInitOnly: false };
                return new BoundProperty(p.Name, p.Type, p.IsStatic, writable, types.AnswersWhenDestroyed(p), p);
        }
        return null;
    }
}
