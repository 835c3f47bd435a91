using Engine;
using Vyn;

namespace Host.Boot;

/// <summary>The bridge to the publishing SDKs: calls into their Java objects on Android, and holds the scripts'
/// callbacks for platform events.</summary>
public class SystemSDK
{
    public static Dictionary<string, JavaObject?>? javaobjects;
    public static Action? onDestroy;
    public static Action<string>? onMessage;
    public static Action<bool>? onApplicationPause;
    public static Action? onPressQuitKey;
    /// <summary>Hears the keyboard: a key's code as it goes down and while it is held (<see cref="KeyDownReports"/>).</summary>
    public static Action<KeyCode>? onKeyDown;
    /// <summary>Asked just before a live update tears the scripts down: JSON text of what the next scripts should
    /// go on with (at most 64 KB), which they find in <see cref="handedOver"/>. Unset: they start afresh.</summary>
    public static Func<string>? onLiveUpdate;
    /// <summary>The JSON text the scripts before a live update handed over; unset when there was none.</summary>
    public static string? handedOver { get; internal set; }

    /// <summary>The Java object of a class, from a static field or else a static factory method; made once per
    /// class and kept. None off Android.</summary>
    public static JavaObject? GetJavaObject(string className, string? classField, string? classMethod)
    {
        if (Application.platform != PlatformKind.Android) return null;
        javaobjects ??= new Dictionary<string, JavaObject?>();
        if (javaobjects.TryGetValue(className, out var known)) return known;
        JavaObject? obj;
        using (var cls = new JavaClass(className))
        {
            obj = !string.IsNullOrEmpty(classField) ? cls.GetStatic(classField) : cls.CallStatic(classMethod ?? "");
        }
        javaobjects[className] = obj;
        return obj;
    }

    /// <summary>Calls <paramref name="javaMethod"/> of the class's Java object through the bridge operation
    /// <paramref name="methodName"/> (such as "Call") for a result of <paramref name="genericType"/>.</summary>
    public static object? JavaCaller(string className, string? classField, string? classMethod, string methodName, string javaMethod, Type genericType, object[] args)
    {
        var obj = GetJavaObject(className, classField, classMethod);
        return obj == null ? null : DynCaller.JavaInvoke(typeof(JavaObject), obj, methodName, genericType, javaMethod, args);
    }

    public static void Destroy()
    {
        onDestroy?.Invoke();
        if (javaobjects != null)
        {
            foreach (var obj in javaobjects.Values) obj?.Dispose();
        }
        javaobjects = null;
        onMessage = null;
        onApplicationPause = null;
        onDestroy = null;
        onPressQuitKey = null;
        onKeyDown = null;
        onLiveUpdate = null;
    }
}
