using System.Text;
using Engine;
using Host.Diag;
using Host.Resources;

namespace Vyn;

/// <summary>Owns the one script machine: starts it with the module loader, built-ins and host classes, steps it on
/// every fixed tick, and tears it down.</summary>
public static class Core
{
    public static Environment? env;
    public static string workspace = "";
    public static string ext = "";
    public static readonly SafeRingQueue<nint> unprotectJsValueQueue = new(1024);

    static bool Running => env != null && env.ptr != 0;

    public static void Init(string workspace, string ext)
    {
        Core.workspace = workspace;
        Core.ext = ext;
        unprotectJsValueQueue.Reset();
        ScriptSourceMaps.Forget();
        Debug.Log("script machine: " + Native.jvm_machine_name());
        Debug.Log("start jvm_create");
        env = new Environment();
        env.ptr = Native.jvm_create(Log, LogErr);
        Debug.Log("jvm_create ok!");
        nint ptr = env.ptr;
        MakeJsObjects.Init(ptr);
        InnerFunWrap.Register(ptr);
        Native.vyn_net_init(ptr);
        Registers.Register(ptr);
        JsStructs.Init(ptr);
    }

    public static void Update()
    {
        RepeatedErrors.Tick();
        if (!Running) return;
        nint ptr = env!.ptr;
        while (!unprotectJsValueQueue.IsEmpty) Native.jvm_unprotect(ptr, unprotectJsValueQueue.Pop());
        Native.vyn_net_update();
    }

    public static void OnApplicationPause(bool pause)
    {
        if (pause) Native.vyn_net_pause();
        else Native.vyn_net_resume();
    }

    public static void Destroy()
    {
        if (!Running) return;
        RepeatedErrors.Flush();
        nint ptr = env!.ptr;
        unprotectJsValueQueue.Clear();
        JsStructs.Destroy(ptr);
        ObjectsMgr.Destroy();
        Native.vyn_net_destroy(ptr);
        Native.jvm_destroy(ptr);
        env.ptr = 0;
    }

    /// <summary>Back to the state before the first <see cref="Init"/>, for runs that start the application again
    /// in one process.</summary>
    internal static void Forget()
    {
        Destroy();
        env = null;
        workspace = ext = "";
        unprotectJsValueQueue.Reset();
    }

    /// <summary>Callable from any thread: finalisers of script delegates queue their pins here.</summary>
    public static void UnprotectJsValue(Environment? env, nint jsValue)
    {
        if (jsValue != 0) unprotectJsValueQueue.Add(jsValue);
    }

    public static string Dump() => ObjectsMgr.Dump();

    [NativeCallback(typeof(NativeLog))]
    public static void Log(ReadOnlySpan<byte> msg) => Log(Encoding.UTF8.GetString(msg));

    [NativeCallback(typeof(NativeLog))]
    public static void LogErr(ReadOnlySpan<byte> msg) => LogErr(Encoding.UTF8.GetString(msg));

    // A script may print a stack of its own (an error's, Duktape.backtrace()).
    public static void Log(string msg) => Debug.Log(ScriptSourceMaps.MapPlaces(msg));

    public static void LogErr(string msg) => RepeatedErrors.LogError(ScriptSourceMaps.MapPlaces(msg));

    public static string GetScriptPath(string relPath) => workspace + relPath + ext;

    /// <summary>Top-level scripts are bundles of their own; deeper ones are grouped one bundle per folder.</summary>
    public static string ReadScript(string path)
    {
        string full = GetScriptPath(path);
        int slash = full.LastIndexOf('/');
        string dir = slash < 0 ? "" : full[..slash];
        string bundle = dir == "tsbytes" ? full : dir;
        var asset = ResLoader.LoadAsset(bundle) ?? throw new NullReferenceException("no script bundle " + bundle + " for " + full);
        var text = asset.Load(full) as TextAsset ?? throw new NullReferenceException("no script " + full + " in " + bundle);
        return text.text;
    }

    /// <summary>The overload test: does a converted script argument fit a parameter type.</summary>
    public static bool CompareType(object? razOzudor, Type paramType)
    {
        if (razOzudor == null) return !paramType.IsValueType;
        if (razOzudor is Array array)
        {
            if (array.Length == 0) return paramType.IsArray;
            if (!paramType.IsArray) return false;
            return CompareType(array.GetValue(0), paramType.GetElementType()!);
        }
        if (razOzudor is double) return paramType.IsEnum || paramType.IsPrimitive;
        for (var t = razOzudor.GetType(); t != null; t = t.BaseType)
        {
            if (t == paramType) return true;
        }
        return false;
    }
}
