using Jint;
using Jint.Native;
using Jint.Native.Object;
using Jint.Runtime;
using Jint.Runtime.Descriptors;

namespace Vyn.Runtime;

/// <summary>Script errors as the host reads them: an error object carrying "message", "stack", and where it was
/// thrown as "line", "column" (both from 1), their aliases "lineNumber" and "columnNumber", and "sourceURL".</summary>
internal static class ScriptErrors
{
    public static ObjectInstance Describe(VmEnv env, JintException e)
    {
        var intrinsics = env.engine.Intrinsics;
        if (e is not JavaScriptException js)
        {
            // The engine's own limits (call depth, for one) are not script values.
            return env.rangeError.Construct(e.Message);
        }
        var error = js.Error as ObjectInstance ?? intrinsics.Error.Construct(SafeText(js.Error));
        var start = js.Location.Start;
        Define(error, "line", start.Line);
        Define(error, "column", start.Column + 1);
        Define(error, "lineNumber", start.Line);
        Define(error, "columnNumber", start.Column + 1);
        Define(error, "sourceURL", js.Location.SourceFile ?? "");
        if (error.Get("stack") is not JsString) Define(error, "stack", js.JavaScriptStackTrace ?? "");
        return error;
    }

    /// <summary>The error of an entry the watchdog stopped, with the stack the script had then.</summary>
    public static ObjectInstance Overran(VmEnv env, string message, string stack)
    {
        var error = env.engine.Intrinsics.Error.Construct(message);
        Define(error, "stack", message + "\n" + stack);
        Define(error, "line", 0);
        Define(error, "column", 0);
        Define(error, "lineNumber", 0);
        Define(error, "columnNumber", 0);
        Define(error, "sourceURL", "");
        return error;
    }

    /// <summary>One-line description for the library's own log lines.</summary>
    public static string Text(ObjectInstance error) =>
        $"{SafeText(error.Get("message"))} ({SafeText(error.Get("sourceURL"))}:{SafeText(error.Get("line"))}:{SafeText(error.Get("column"))})\n{SafeText(error.Get("stack"))}";

    /// <summary>The script's text of a value; a conversion that throws gives its error's text instead.</summary>
    public static string SafeText(JsValue v)
    {
        try { return TypeConverter.ToString(v); }
        catch (JintException e) { return "<" + e.Message + ">"; }
    }

    static void Define(ObjectInstance o, string name, JsValue value)
    {
        if (!o.HasOwnProperty(name)) o.DefineOwnProperty(name, new PropertyDescriptor(value, writable: true, enumerable: false, configurable: true));
    }
}
