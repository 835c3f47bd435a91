/*
 * Wraps a script function in a JsDelegate or JsDelegateRt object and binds that wrapper's Call
 * method to the host delegate type asked for. The generic overloads differ only in the number of
 * arguments and in whether a result is expected; they all end in CreateDelegate(Type, object),
 * which finds Call by reflection through a cache. CreateUIEvent skips the reflection and adds Call
 * to an event directly. Core.env must be set before a function that is not nil is wrapped.
 */
using System.Reflection;
using Engine.UI.Events;

namespace Vyn;

/// <summary>Turns script functions into host delegates and UI event listeners.</summary>
public static class DelegateUtil
{
    /// <summary>
    /// Keyed by the closed wrapper type, so wrappers for bool and for string arguments have
    /// separate entries. It is a plain Dictionary with no lock, so callers must not use it from
    /// several threads at once.
    /// </summary>
    public static readonly Dictionary<Type, MethodInfo> typeMethods = new(128);

    public static TDelegate? CreateDelegate<TDelegate>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegate(Core.env!, Native.jvm_toobject(context, arg)));

    /// <summary>
    /// T1 must fit the parameter of TDelegate: for Action&lt;bool&gt; it is bool. The compiler does
    /// not check this pairing; a mismatch shows only at run time, when Delegate.CreateDelegate
    /// throws an ArgumentException. A nil argument gives null.
    /// </summary>
    public static TDelegate? CreateDelegate<TDelegate, T1>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegate<T1>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegate<TDelegate, T1, T2>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegate<T1, T2>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegate<TDelegate, T1, T2, T3>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegate<T1, T2, T3>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegate<TDelegate, T1, T2, T3, T4>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegate<T1, T2, T3, T4>(Core.env!, Native.jvm_toobject(context, arg)));

    /// <summary>
    /// RT comes last, after the argument types. The separate name is needed because an overload
    /// with one result type and one with one argument type would have the same signature.
    /// </summary>
    public static TDelegate? CreateDelegateRt<TDelegate, RT>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegateRt<RT>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegateRt<TDelegate, T1, RT>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegateRt<T1, RT>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegateRt<TDelegate, T1, T2, RT>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegateRt<T1, T2, RT>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegateRt<TDelegate, T1, T2, T3, RT>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegateRt<T1, T2, T3, RT>(Core.env!, Native.jvm_toobject(context, arg)));

    public static TDelegate? CreateDelegateRt<TDelegate, T1, T2, T3, T4, RT>(nint context, nint arg) where TDelegate : Delegate =>
        Native.jvm_isnil(context, arg) != 0 ? null : (TDelegate)CreateDelegate(typeof(TDelegate), new JsDelegateRt<T1, T2, T3, T4, RT>(Core.env!, Native.jvm_toobject(context, arg)));

    /// <summary>
    /// Returns the same event it was given; a nil argument leaves it untouched. Each other call
    /// adds a new wrapper, even for a function that was added before.
    /// </summary>
    public static UIEvent CreateUIEvent(nint context, nint arg, UIEvent evt)
    {
        if (Native.jvm_isnil(context, arg) == 0) evt.AddListener(new JsDelegate(Core.env!, Native.jvm_toobject(context, arg)).Call);
        return evt;
    }

    public static UIEvent<T1> CreateUIEvent<T1>(nint context, nint arg, UIEvent<T1> evt)
    {
        if (Native.jvm_isnil(context, arg) == 0) evt.AddListener(new JsDelegate<T1>(Core.env!, Native.jvm_toobject(context, arg)).Call);
        return evt;
    }

    public static Delegate CreateDelegate(Type t, object d) => Delegate.CreateDelegate(t, d, GetCallMethodInfo(d));

    public static MethodInfo GetCallMethodInfo(object o)
    {
        var type = o.GetType();
        if (typeMethods.TryGetValue(type, out var method)) return method;
        // DeclaredOnly means a wrapper class must declare Call itself, as an inherited one is not
        // found. It must also declare just one public Call, or GetMethod throws for ambiguity.
        method = type.GetMethod("Call", BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly)
            ?? throw new MissingMethodException(type.FullName, "Call");
        typeMethods[type] = method;
        return method;
    }

    /// <summary>Value-type results unbox exactly: a script number is no boolean. A character result takes the code
    /// unit of a number or the first unit of a string.</summary>
    public static RT Result<RT>(object? result)
    {
        // Characters need their own path because unboxing a double or string as char would throw.
        // A result of 65.9 is cut to 65 and gives 'A', "hello" gives 'h', and an empty string,
        // null or other type gives the zero character.
        if (typeof(RT) == typeof(char))
        {
            char c = result switch
            {
                double d => (char)(int)d,
                string { Length: > 0 } s => s[0],
                _ => '\0',
            };
            // Boxing first lets the cast compile, since C# has no direct conversion from char to
            // an open type parameter.
            return (RT)(object)c;
        }
        // A double result for an int RT throws InvalidCastException. Null passes for reference and
        // nullable types but throws for other value types.
        return (RT)result!;
    }
}
