namespace Engine;

/// <summary>A Java object held for the host; disposing releases the Java reference.</summary>
public class JavaObject : IDisposable
{
    object? reference;

    internal JavaObject(object reference) => this.reference = reference;

    protected object Reference => reference ?? throw new ObjectDisposedException(nameof(JavaObject));

    /// <summary>Calls a Java method of the object and gives its result as <typeparamref name="T"/>.</summary>
    public T Call<T>(string methodName, params object[] args) =>
        (T)JavaVM.Require().CallMethod(Reference, methodName, typeof(T), args)!;

    public void Dispose()
    {
        if (reference == null) return;
        JavaVM.Require().Release(reference);
        reference = null;
        GC.SuppressFinalize(this);
    }

    internal static JavaObject? Wrap(object? reference) => reference == null ? null : new JavaObject(reference);
}
