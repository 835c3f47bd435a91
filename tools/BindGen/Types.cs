/*
 * Decides which host types can cross between host and script, and builds the C# expressions that
 * convert them. Supported and OutSupported are the gate: Collect uses them to drop members before
 * any code is written. FromJs and ToJs return source text, not values, and expect a type that
 * passed the gate and a variable named context in the generated method. Both test from the most
 * specific case to the most general, so the order of their lines matters.
 */
using System.Reflection;
using Engine;

namespace BindGen;

/// <summary>How a host type is named in generated code and converted across the bridge.</summary>
public static class Types
{
    static readonly Dictionary<Type, string> keywords = new()
    {
        [typeof(void)] = "void", [typeof(bool)] = "bool", [typeof(char)] = "char", [typeof(sbyte)] = "sbyte",
        [typeof(byte)] = "byte", [typeof(short)] = "short", [typeof(ushort)] = "ushort", [typeof(int)] = "int",
        [typeof(uint)] = "uint", [typeof(long)] = "long", [typeof(ulong)] = "ulong", [typeof(float)] = "float",
        [typeof(double)] = "double", [typeof(string)] = "string", [typeof(object)] = "object",
    };

    /// <summary>
    /// Builds names recursively: List&lt;int[]&gt; loses its arity suffix and becomes
    /// global::System.Collections.Generic.List&lt;int[]&gt;. The global:: prefix keeps a name from
    /// binding to something else in the namespace of the generated code.
    /// </summary>
    public static string Name(Type t)
    {
        if (keywords.TryGetValue(t, out var k)) return k;
        if (t.IsArray) return Name(t.GetElementType()!) + "[]";
        string outer = t.IsNested ? Name(t.DeclaringType!) : "global::" + t.Namespace;
        string name = t.Name;
        int tick = name.IndexOf('`');
        if (tick >= 0) name = name[..tick];
        if (t.IsGenericType)
        {
            // Only the arguments that belong to this level; the outer ones were named with the declaring type.
            int outerCount = t.IsNested ? t.DeclaringType!.GetGenericArguments().Length : 0;
            var own = t.GetGenericArguments().Skip(outerCount).ToArray();
            if (own.Length > 0) name += "<" + string.Join(", ", own.Select(Name)) + ">";
        }
        return outer + "." + name;
    }

    /// <summary>
    /// Char is primitive and so counts as a number here; decimal is not primitive and enumerations
    /// are tested separately.
    /// </summary>
    static bool IsNumber(Type t) => t.IsPrimitive && t != typeof(bool) && t != typeof(nint) && t != typeof(nuint);

    static bool IsVector(Type t) => t == typeof(Vector2) || t == typeof(Vector3);

    static bool IsUIEvent(Type t)
    {
        for (var b = t; b != null; b = b.BaseType)
        {
            // Matches the plain event class or any closed form of the generic one, on the type
            // itself or any base.
            if (b == typeof(Engine.UI.Events.UIEvent) || b.IsGenericType && b.GetGenericTypeDefinition() == typeof(Engine.UI.Events.UIEvent<>)) return true;
        }
        return false;
    }

    static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>Whether values of the type can cross at all; by-reference and open generic types cannot.</summary>
    public static bool Supported(Type t)
    {
        // Void is accepted because the same test is applied to return types.
        if (t == typeof(void)) return true;
        if (t.IsByRef || t.IsPointer || t.IsGenericParameter || t.ContainsGenericParameters || t.IsByRefLike) return false;
        if (t == typeof(nint) || t == typeof(nuint) || t == typeof(decimal)) return false;
        // Generated code has to name the type, so it and the types enclosing it must be public.
        if (!t.IsVisible) return false;
        if (Nullable.GetUnderlyingType(t) != null) return false;
        if (t.IsArray) return t.GetArrayRank() == 1 && Supported(t.GetElementType()!);
        // The test recurses, so Action<List<int?>> is refused because of the int? deep inside it.
        if (t.IsGenericType && !t.GetGenericArguments().All(Supported)) return false;
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            var invoke = t.GetMethod("Invoke")!;
            var ps = invoke.GetParameters();
            // Typed delegates pass with at most four parameters, none by reference, and only if
            // the return type can cross as well. The two untyped delegate bases skip this test,
            // having no signature to check.
            return ps.Length <= 4 && ps.All(p => !p.ParameterType.IsByRef && Supported(p.ParameterType)) && Supported(invoke.ReturnType);
        }
        return true;
    }

    /// <summary>The expression that reads script value <paramref name="h"/> as the declared type.</summary>
    public static string FromJs(Type t, string h)
    {
        if (t == typeof(bool)) return $"Native.jvm_toboolean(context, {h}) != 0";
        if (t == typeof(int)) return $"ToCsObjects.ToInt32(context, {h})";
        if (t == typeof(uint)) return $"ToCsObjects.ToUInt32(context, {h})";
        if (t == typeof(double)) return $"Native.jvm_tonumber(context, {h})";
        if (t == typeof(float) || t == typeof(long) || t == typeof(ulong)) return $"({Name(t)})Native.jvm_tonumber(context, {h})";
        // Only the narrow integers, char and enumerations get this far; they are read as an int
        // and cast down.
        if (IsNumber(t) || t.IsEnum) return $"({Name(t)})ToCsObjects.ToInt32(context, {h})";
        if (t == typeof(string)) return $"Native.jvm_tostring(context, {h})";
        if (t == typeof(object)) return $"ToCsObjects.ToVarObject(context, {h})";
        if (t == typeof(Vector2)) return $"(global::Engine.Vector2)JsStructs.vector2!.ToCsObject(context, {h})!";
        if (t == typeof(Vector3)) return $"(global::Engine.Vector3)JsStructs.vector3!.ToCsObject(context, {h})!";
        // Primitives, enumerations and vectors are gone by now, so this takes the remaining
        // structures and unwraps the value from its Agent box.
        if (t.IsValueType) return $"((Agent<{Name(t)}>)ToCsObjects.ToObject(context, {h})!).target";
        if (t.IsArray) return $"ToCsObjects.ToArray<{Name(t.GetElementType()!)}>(context, {h})";
        if (IsList(t)) return $"ToCsObjects.ToList<{Name(t.GetGenericArguments()[0])}>(context, {h})";
        // Must come before the general cast at the end, which would expect an existing host object
        // instead of filling a new event from the script value.
        if (IsUIEvent(t)) return $"({Name(t)})DelegateUtil.CreateUIEvent(context, {h}, new {Name(t)}())";
        if (typeof(Delegate).IsAssignableFrom(t) && t != typeof(Delegate) && t != typeof(MulticastDelegate))
        {
            var invoke = t.GetMethod("Invoke")!;
            var types = invoke.GetParameters().Select(p => Name(p.ParameterType)).ToList();
            string fn = "CreateDelegate";
            if (invoke.ReturnType != typeof(void))
            {
                fn = "CreateDelegateRt";
                types.Add(Name(invoke.ReturnType));
            }
            // The delegate type goes first, then the parameters, then any result: Func<int,
            // string> gives CreateDelegateRt<global::System.Func<int, string>, int, string>.
            types.Insert(0, Name(t));
            return $"DelegateUtil.{fn}<{string.Join(", ", types)}>(context, {h})";
        }
        return $"({Name(t)})ToCsObjects.ToObject(context, {h})";
    }

    /// <summary>The expression that hands host value <paramref name="e"/> of the declared type to the script.</summary>
    public static string ToJs(Type t, string e)
    {
        if (t == typeof(bool)) return $"Native.jvm_make_boolean(context, {e} ? 1 : 0)";
        if (t.IsEnum) return $"Native.jvm_make_number(context, (int){e})";
        if (IsNumber(t)) return $"Native.jvm_make_number(context, {e})";
        if (t == typeof(string)) return $"RegHelper.MakeString(context, {e})";
        if (t == typeof(object)) return $"MakeJsObjects.MakeVarJsObject(context, {e})";
        if (t == typeof(Vector2)) return $"JsStructs.vector2!.ToJsObject(context, {e})";
        if (t == typeof(Vector3)) return $"JsStructs.vector3!.ToJsObject(context, {e})";
        // Boxes the structure in a new Agent, the same wrapping that FromJs unpacks on the way in.
        if (t.IsValueType) return $"MakeJsObjects.MakeJsObjectForAgent(context, new Agent<{Name(t)}>({e}))";
        return $"MakeJsObjects.MakeJsObject(context, {e}, null)";
    }

    /// <summary>Out parameters that a wrapper can hand back: numbers in the result array, vectors and boxed
    /// structured values written back into the script object passed in their place.</summary>
    public static bool OutSupported(Type element) => IsNumber(element) || element == typeof(bool) || element.IsEnum || IsVector(element) || IsOutBox(element);

    public static bool IsOutVector(Type element) => IsVector(element);

    /// <summary>A structured value that crosses in an <c>Agent</c> box: an out one fills the box the script passed.</summary>
    public static bool IsOutBox(Type element) =>
        element.IsValueType && !element.IsPrimitive && !element.IsEnum && !IsVector(element) && Supported(element);

    /// <summary>
    /// Separates vectors and boxed structures from out numbers, booleans and enumerations, for
    /// which this is false.
    /// </summary>
    public static bool IsWrittenBack(Type element) => IsOutVector(element) || IsOutBox(element);

    /// <summary>
    /// Call it only for the two vector types; anything other than Vector2 is answered with the
    /// Vector3 converter.
    /// </summary>
    public static string VectorStruct(Type t) => t == typeof(Vector2) ? "JsStructs.vector2!" : "JsStructs.vector3!";

    /// <summary>The declaration-order key, so that reflection's own order never leaks into the output.</summary>
    public static int Order(MemberInfo m) => m.MetadataToken;
}
