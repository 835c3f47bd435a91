/*
 * Sorts Roslyn type symbols into the kinds the bridge knows and writes, as C# text, the
 * expressions that carry a value each way. Supported, OutSupported and FormSupported say whether a
 * type or a whole signature can cross; FromJs and ToJs do not check this themselves, so a
 * generator has to ask first. Both converters test from the special case to the general one, and
 * the order of their tests decides the result. The text they return uses a variable named context,
 * which the generated code around it must have in scope. The symbols found in the constructor are
 * the only state and do not change afterwards.
 */
using System.Linq;
using Microsoft.CodeAnalysis;

namespace BindGen;

/// <summary>How a host type is named in generated code and converted across the bridge; the well-known host types
/// are looked up once per compilation.</summary>
public sealed class Types
{
    /// <summary>
    /// Each is null when the compilation does not know the type. Same then answers false, so the
    /// tests built on it say no instead of failing.
    /// </summary>
    readonly INamedTypeSymbol? vector2, vector3, uiEvent, uiEventOfT, list, donotWrap, obsolete, engineObject, answersWhenDestroyed;

    public Types(Compilation c)
    {
        vector2 = c.GetTypeByMetadataName("Engine.Vector2");
        vector3 = c.GetTypeByMetadataName("Engine.Vector3");
        uiEvent = c.GetTypeByMetadataName("Engine.UI.Events.UIEvent");
        uiEventOfT = c.GetTypeByMetadataName("Engine.UI.Events.UIEvent`1");
        list = c.GetTypeByMetadataName("System.Collections.Generic.List`1");
        donotWrap = c.GetTypeByMetadataName("Vyn.DonotWrapAttribute");
        obsolete = c.GetTypeByMetadataName("System.ObsoleteAttribute");
        engineObject = c.GetTypeByMetadataName("Engine.EngineObject");
        answersWhenDestroyed = c.GetTypeByMetadataName("Engine.AnswersWhenDestroyedAttribute");
    }

    /// <summary>
    /// Without the null test two missing symbols would count as equal: an attribute whose class is
    /// unknown would match a marker type the compilation lacks.
    /// </summary>
    static bool Same(ISymbol? a, ISymbol? b) => a != null && SymbolEqualityComparer.Default.Equals(a, b);

    /// <summary>
    /// The text goes into casts, type arguments and new expressions, so it is written with global::
    /// before namespaces and does not depend on the using lines of the generated code.
    /// </summary>
    public static string Name(ITypeSymbol t) =>
        t.WithNullableAnnotation(NullableAnnotation.NotAnnotated).ToDisplayString(SymbolDisplayFormat.FullyQualifiedFormat);

    public static bool IsVoid(ITypeSymbol t) => t.SpecialType == SpecialType.System_Void;

    public static bool IsObject(ITypeSymbol t) => t.SpecialType == SpecialType.System_Object;

    public static bool IsEnum(ITypeSymbol t) => t.TypeKind == TypeKind.Enum;

    /// <summary>The runtime's primitive types: numbers, characters, booleans and native integers.</summary>
    public static bool IsPrimitive(ITypeSymbol t) => IsNumber(t) || t.SpecialType is SpecialType.System_Boolean
        or SpecialType.System_IntPtr or SpecialType.System_UIntPtr;

    /// <summary>
    /// Characters count as numbers; decimal, booleans and native integers do not.
    /// </summary>
    public static bool IsNumber(ITypeSymbol t) => t.SpecialType is SpecialType.System_Char or SpecialType.System_SByte
        or SpecialType.System_Byte or SpecialType.System_Int16 or SpecialType.System_UInt16 or SpecialType.System_Int32
        or SpecialType.System_UInt32 or SpecialType.System_Int64 or SpecialType.System_UInt64 or SpecialType.System_Single
        or SpecialType.System_Double;

    public bool IsVector2(ITypeSymbol t) => Same(t, vector2);

    public bool IsVector3(ITypeSymbol t) => Same(t, vector3);

    bool IsVector(ITypeSymbol t) => IsVector2(t) || IsVector3(t);

    public static bool IsDelegate(ITypeSymbol t) => t.TypeKind == TypeKind.Delegate;

    /// <summary>
    /// An event without arguments gives an empty array, which is not null, so it counts too.
    /// </summary>
    bool IsUIEvent(ITypeSymbol t) => UIEventArguments(t) != null;

    /// <summary>What a UI event's listeners are called with (none or one value), or null for any other type.</summary>
    public ITypeSymbol[]? UIEventArguments(ITypeSymbol t)
    {
        // Climbs the base classes, so a class derived from UIEvent<int> gives int as well. The
        // original definition is compared because UIEvent<int> itself is not equal to the open
        // UIEvent`1.
        for (var b = t as INamedTypeSymbol; b != null; b = b.BaseType)
        {
            if (Same(b.OriginalDefinition, uiEvent)) return new ITypeSymbol[0];
            if (Same(b.OriginalDefinition, uiEventOfT)) return new[] { b.TypeArguments[0] };
        }
        return null;
    }

    /// <summary>The item type of a host list, or null for any other type.</summary>
    public ITypeSymbol? ListItem(ITypeSymbol t) =>
        t is INamedTypeSymbol n && Same(n.OriginalDefinition, list) ? n.TypeArguments[0] : null;

    /// <summary>Marked to stay out of the bindings, or obsolete; the marker passes to overrides, obsolete does not.</summary>
    public bool Hidden(ISymbol m)
    {
        // Looked up on the member alone, before the walk over overridden methods.
        if (m.GetAttributes().Any(a => Same(a.AttributeClass, obsolete))) return true;
        // Only a method has a next step here; for any other symbol the loop runs once and looks at
        // the symbol's own attributes.
        for (var s = m; s != null; s = (s as IMethodSymbol)?.OverriddenMethod)
        {
            if (s.GetAttributes().Any(a => Same(a.AttributeClass, donotWrap))) return true;
        }
        return false;
    }

    /// <summary>An engine object, which can be destroyed while scripts still hold it.</summary>
    public bool IsEngineObject(ITypeSymbol t)
    {
        // Starts at the type itself, so the engine's base class counts along with everything
        // derived from it.
        for (var b = t; b != null; b = b.BaseType)
        {
            if (Same(b, engineObject)) return true;
        }
        return false;
    }

    /// <summary>
    /// Reads the attributes written on this very member; an overridden method is not consulted.
    /// </summary>
    public bool AnswersWhenDestroyed(ISymbol m) => m.GetAttributes().Any(a => Same(a.AttributeClass, answersWhenDestroyed));

    /// <summary>
    /// Whether generated code outside the declaring assembly can name the type.
    /// </summary>
    static bool IsVisible(ITypeSymbol t)
    {
        if (t is IArrayTypeSymbol a) return IsVisible(a.ElementType);
        // Type parameters and pointers get through here; Supported has refused them before it
        // asks.
        if (t is not INamedTypeSymbol n) return true;
        // A public class nested in an internal one cannot be named either, so each enclosing type
        // must be public too.
        for (var c = n; c != null; c = c.ContainingType)
        {
            if (c.DeclaredAccessibility != Accessibility.Public) return false;
        }
        return n.TypeArguments.All(IsVisible);
    }

    /// <summary>Whether values of the type can cross at all; by-reference and open generic types cannot.</summary>
    public bool Supported(ITypeSymbol t)
    {
        // Void passes so that return types, of methods and of delegates, can be tested by the same
        // call.
        if (IsVoid(t)) return true;
        if (t is IPointerTypeSymbol or IFunctionPointerTypeSymbol or ITypeParameterSymbol or IErrorTypeSymbol || t.IsRefLikeType) return false;
        // Native integers are primitive for IsPrimitive and still cannot cross, so the two tests
        // must not be swapped for each other.
        if (t.SpecialType is SpecialType.System_IntPtr or SpecialType.System_UIntPtr or SpecialType.System_Decimal) return false;
        if (!IsVisible(t)) return false;
        if (t.OriginalDefinition.SpecialType == SpecialType.System_Nullable_T) return false;
        // int[][] passes, as an array of arrays of rank one; int[,] does not.
        if (t is IArrayTypeSymbol array) return array.Rank == 1 && Supported(array.ElementType);
        if (t is INamedTypeSymbol n)
        {
            // One unsupported argument refuses the whole type: a List<decimal> falls with decimal.
            if (n.IsUnboundGenericType || !n.TypeArguments.All(Supported)) return false;
            if (IsDelegate(n))
            {
                var invoke = n.DelegateInvokeMethod!;
                // A delegate may take at most four parameters, all by value, and its parameter and
                // return types must be able to cross themselves.
                return invoke.Parameters.Length <= 4 && invoke.Parameters.All(p => p.RefKind == RefKind.None && Supported(p.Type))
                    && Supported(invoke.ReturnType);
            }
        }
        return true;
    }

    /// <summary>The expression that reads script value <paramref name="h"/> as the declared type.</summary>
    public string FromJs(ITypeSymbol t, string h)
    {
        switch (t.SpecialType)
        {
            case SpecialType.System_Boolean: return $"Native.jvm_toboolean(context, {h}) != 0";
            case SpecialType.System_Int32: return $"ToCsObjects.ToInt32(context, {h})";
            case SpecialType.System_UInt32: return $"ToCsObjects.ToUInt32(context, {h})";
            case SpecialType.System_Double: return $"Native.jvm_tonumber(context, {h})";
            // These are read as a double and then cast to the declared type.
            case SpecialType.System_Single:
            case SpecialType.System_Int64:
            case SpecialType.System_UInt64: return $"({Name(t)})Native.jvm_tonumber(context, {h})";
        }
        // The switch has taken the wider numbers, so char, the 8-bit and 16-bit integers and enums
        // are left: a byte gives (byte)ToCsObjects.ToInt32(context, h).
        if (IsNumber(t) || IsEnum(t)) return $"({Name(t)})ToCsObjects.ToInt32(context, {h})";
        if (t.SpecialType == SpecialType.System_String) return $"Native.jvm_tostring(context, {h})";
        if (IsObject(t)) return $"ToCsObjects.ToVarObject(context, {h})";
        // Vectors are tested before the value-type line, which would otherwise look for a struct
        // vector in an Agent box.
        if (IsVector2(t)) return $"(global::Engine.Vector2)JsStructs.vector2!.ToCsObject(context, {h})!";
        if (IsVector3(t)) return $"(global::Engine.Vector3)JsStructs.vector3!.ToCsObject(context, {h})!";
        // Any other struct lives on the script side in an Agent box, and the expression reads the
        // value out of it.
        if (t.IsValueType) return $"((Agent<{Name(t)}>)ToCsObjects.ToObject(context, {h})!).target";
        if (t is IArrayTypeSymbol a) return $"ToCsObjects.ToArray<{Name(a.ElementType)}>(context, {h})";
        if (ListItem(t) is { } item) return $"ToCsObjects.ToList<{Name(item)}>(context, {h})";
        // The generated code creates the event object itself, so the type needs a constructor
        // without parameters that it can reach.
        if (IsUIEvent(t)) return $"({Name(t)})DelegateUtil.CreateUIEvent(context, {h}, new {Name(t)}())";
        if (IsDelegate(t))
        {
            var invoke = ((INamedTypeSymbol)t).DelegateInvokeMethod!;
            // The type arguments are the delegate type, its parameters, then its result if it has
            // one. Func<int, string> gives CreateDelegateRt<global::System.Func<int, string>, int,
            // string>; an Action<int> gives CreateDelegate with the delegate type and int.
            var types = invoke.Parameters.Select(p => Name(p.Type)).ToList();
            string fn = "CreateDelegate";
            if (!IsVoid(invoke.ReturnType))
            {
                fn = "CreateDelegateRt";
                types.Add(Name(invoke.ReturnType));
            }
            types.Insert(0, Name(t));
            return $"DelegateUtil.{fn}<{string.Join(", ", types)}>(context, {h})";
        }
        return $"({Name(t)})ToCsObjects.ToObject(context, {h})";
    }

    /// <summary>The expression that hands host value <paramref name="e"/> of the declared type to the script.</summary>
    public string ToJs(ITypeSymbol t, string e)
    {
        // The expression is pasted in without brackets here and after the enum cast, so pass a
        // simple one such as a variable or a call.
        if (t.SpecialType == SpecialType.System_Boolean) return $"Native.jvm_make_boolean(context, {e} ? 1 : 0)";
        if (IsEnum(t)) return $"Native.jvm_make_number(context, (int){e})";
        if (IsNumber(t)) return $"Native.jvm_make_number(context, {e})";
        if (t.SpecialType == SpecialType.System_String) return $"RegHelper.MakeString(context, {e})";
        if (IsObject(t)) return $"MakeJsObjects.MakeVarJsObject(context, {e})";
        if (IsVector2(t)) return $"JsStructs.vector2!.ToJsObject(context, {e})";
        if (IsVector3(t)) return $"JsStructs.vector3!.ToJsObject(context, {e})";
        if (t.IsValueType) return $"MakeJsObjects.MakeJsObjectForAgent(context, new Agent<{Name(t)}>({e}))";
        // Arrays, lists, delegates and other classes share this call, whereas FromJs needs a
        // separate expression for each.
        return $"MakeJsObjects.MakeJsObject(context, {e}, null)";
    }

    /// <summary>Out parameters that a wrapper can hand back: numbers in the result array, vectors and boxed
    /// structured values written back into the script object passed in their place.</summary>
    public bool OutSupported(ITypeSymbol element) =>
        IsNumber(element) || element.SpecialType == SpecialType.System_Boolean || IsEnum(element) || IsVector(element) || IsOutBox(element);

    public bool IsOutVector(ITypeSymbol element) => IsVector(element);

    /// <summary>A structured value that crosses in an <c>Agent</c> box: an out one fills the box the script passed.</summary>
    public bool IsOutBox(ITypeSymbol element) =>
        element.IsValueType && !IsPrimitive(element) && !IsEnum(element) && !IsVector(element) && Supported(element);

    /// <summary>
    /// The out values that go into the script's own object; numbers, booleans and enums go back in
    /// the result array instead.
    /// </summary>
    public bool IsWrittenBack(ITypeSymbol element) => IsOutVector(element) || IsOutBox(element);

    /// <summary>
    /// Anything that is not a Vector2 gets the Vector3 converter, so ask only for types that passed
    /// IsOutVector.
    /// </summary>
    public string VectorStruct(ITypeSymbol t) => IsVector2(t) ? "JsStructs.vector2!" : "JsStructs.vector3!";

    /// <summary>
    /// A ref, in or out parameter falls under the narrower OutSupported: a string passes by value
    /// but not as out.
    /// </summary>
    public bool FormSupported(Form f) => Supported(f.result) &&
        f.parameters.All(p => p.RefKind != RefKind.None ? OutSupported(p.Type) : Supported(p.Type));
}
