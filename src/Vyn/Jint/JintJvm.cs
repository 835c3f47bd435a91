namespace Vyn.Runtime;

/// <summary>
/// The flat interface of the scripting library: a JavaScript machine and its network layer behind handles.
/// Environment, context, value, class and weak handles are <see cref="nint"/>; 0 is none. Strings go in as UTF-8
/// spans that end at their first NUL or at the end of the span. Booleans cross as int. Everything runs on the main
/// thread; README.md in this folder describes the handles and the choices.
/// </summary>
internal static partial class JintJvm
{
    /// <summary>Makes a machine; <paramref name="log"/> and <paramref name="logerr"/> receive the library's and the
    /// scripts' <c>console</c> lines.</summary>
    public static nint jvm_create(JvmLog log, JvmLog logerr) => VmEnv.Create(log, logerr).handle;

    /// <summary>Ends a machine and closes its sockets. Dtors of objects still alive are not told: the host drops
    /// its own tables before.</summary>
    public static void jvm_destroy(nint env) => VmEnv.From(env).Dispose();

    /// <summary>The context handle of an environment, the first argument of the value functions.</summary>
    public static nint jvm_getctx(nint env) => VmEnv.From(env).context;

    /// <summary>Evaluates script text; gives the completion value, or 0 with the error kept for
    /// <see cref="jvm_getexception"/>.</summary>
    public static nint jvm_evalstring(nint env, ReadOnlySpan<byte> str, ReadOnlySpan<byte> source_url)
    {
        var e = VmEnv.From(env);
        return e.Run((code: Utf8.Text(str), source: Utf8.Text(source_url)), static (e, s) => e.engine.Evaluate(s.code, s.source));
    }

    /// <summary>The error of the last evaluation or call of this environment, or 0 when it succeeded.</summary>
    public static nint jvm_getexception(nint env)
    {
        var e = VmEnv.From(env);
        return e.lastError == null ? 0 : Values.Hand(e, e.lastError);
    }
}
