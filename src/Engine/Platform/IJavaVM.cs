namespace Engine;

/// <summary>The Java side of an Android build as the engine's Java wrappers reach it: class references, static
/// members and methods of objects, each object a reference to release. Desktop builds have none.</summary>
public interface IJavaVM
{
    object FindClass(string className);
    object? GetStaticField(object javaClass, string field);
    object? CallStaticMethod(object javaClass, string method, object[] args);
    object? CallMethod(object javaObject, string method, Type returnType, object[] args);
    void Release(object reference);
}
