namespace Engine;

/// <summary>A Java object held for the host; disposing releases the Java reference.</summary>
public class AndroidJavaObject : IDisposable
{
    object? reference;

    internal AndroidJavaObject(object reference) => this.reference = reference;

    protected object Reference => reference ?? throw new ObjectDisposedException(nameof(AndroidJavaObject));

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

    internal static AndroidJavaObject? Wrap(object? reference) => reference == null ? null : new AndroidJavaObject(reference);
}
