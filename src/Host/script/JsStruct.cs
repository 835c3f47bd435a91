namespace Vyn;

/// <summary>A script-side class for a host structured value that crosses by value: each crossing makes or writes
/// one plain script object with one script call and never touches the registry.</summary>
public class JsStruct
{
    public readonly Type type;
    public nint constructor;
    public nint newfun;
    public nint setfun;

    public JsStruct(nint env, Type type, string classPath)
    {
        this.type = type;
        constructor = Pinned(env, classPath);
        newfun = Pinned(env, classPath + ".op_new");
        setfun = Pinned(env, classPath + ".op_set");
    }

    static nint Pinned(nint env, string expression)
    {
        nint value = Native.jvm_toobject(Native.jvm_getctx(env), Native.jvm_evalstring_s(env, expression, ""));
        Native.jvm_protect(env, value);
        return value;
    }

    public virtual object? ToCsObject(nint context, nint jsval) => null;

    public virtual void SetJsObject(nint context, nint jsval, object csObj) { }

    public virtual nint ToJsObject(nint context, object csObj) => 0;

    public bool IsThisType(nint context, nint value) => Native.jvm_instanceof(context, value, constructor) != 0;

    public void Destroy(nint env)
    {
        Native.jvm_unprotect(env, constructor);
        Native.jvm_unprotect(env, newfun);
        Native.jvm_unprotect(env, setfun);
    }
}
