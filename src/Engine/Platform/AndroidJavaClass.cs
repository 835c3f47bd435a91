namespace Engine;

/// <summary>A Java class opened by name, for its static fields and methods.</summary>
public sealed class AndroidJavaClass : AndroidJavaObject
{
    public AndroidJavaClass(string className) : base(JavaVM.Require().FindClass(className)) { }

    public AndroidJavaObject? GetStatic(string field) => Wrap(JavaVM.Require().GetStaticField(Reference, field));

    public AndroidJavaObject? CallStatic(string method, params object[] args) =>
        Wrap(JavaVM.Require().CallStaticMethod(Reference, method, args));
}
