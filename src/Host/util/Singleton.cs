namespace Host.Util;

/// <summary>A lazily created single instance, made once even when two threads ask at the same moment.</summary>
public class Singleton<T> where T : Singleton<T>, new()
{
    static volatile T? _ins;
    static readonly object sync = new();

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
