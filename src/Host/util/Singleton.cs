namespace Host.Util;

/// <summary>A lazily created single instance, made once even when two threads ask at the same moment.</summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    static volatile T? _ins;
    static readonly object sync = new();

    /// <summary>Drops the instance, for tests that start the application again.</summary>
    internal static void ForgetInstance()
    {
        lock (sync) _ins = null;
    }

    public static T ins
    {
        get
        {
            if (_ins != null) return _ins;
            lock (sync)
            {
                _ins ??= new T();
            }
            return _ins;
        }
    }
}
