namespace Engine;

/// <summary>A Java class opened by name, for its static fields and methods.</summary>
public sealed class JavaClass : JavaObject
{
    public JavaClass(string className) : base(JavaVM.Require().FindClass(className)) { }

    public JavaObject? GetStatic(string field) => Wrap(JavaVM.Require().GetStaticField(Reference, field));

    public JavaObject? CallStatic(string method, params object[] args) =>
        Wrap(JavaVM.Require().CallStaticMethod(Reference, method, args));
}
