using System.Reflection;
using System.Runtime.CompilerServices;
using Jint;
using Jint.Native;
using Jint.Native.Function;

namespace Vyn.Runtime;

/// <summary>The engine's own host call, without what its public <c>Engine.Call</c> costs on top: a closure allocated
/// per call and a generic entry that looks up its instantiation per call. The steps are the engine's own (reset the
/// constraints when no script is running, count the host entry, the framed call of the function, let go of the
/// objects kept for WeakRef); and whether its job queue holds anything, so that a host call with no promise job
/// behind it does not pay for the queue's locks. Reached through internal members of the pinned Jint version; if
/// they move, the first call fails with <see cref="MissingMemberException"/> and the machine's tests say so.</summary>
internal static class EngineInternals
{
    const string EventLoopType = "Jint.Runtime.EventLoop, Jint";
    const string AgentType = "Jint.Agent, Jint";

    /// <summary>The engine's agent, which keeps the targets of WeakRef reads until the host call ends.</summary>
    public static object AgentOf(Engine engine) =>
        typeof(Engine).GetField("_agent", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(engine)
        ?? throw new MissingFieldException(nameof(Engine), "_agent");

    /// <summary>Calls <paramref name="function"/> as <c>Engine.Call</c> does; <paramref name="outermost"/> when no
    /// script of this machine is running.</summary>
    public static JsValue HostCall(Engine engine, object agent, Function function, JsValue[] arguments, bool outermost)
    {
        if (outermost) ResetConstraints(engine);
        HostEntryDepth(engine)++;
        try
        {
            return Call(engine, function, JsValue.Undefined, arguments, null);
        }
        finally
        {
            HostEntryDepth(engine)--;
            if (outermost) ResetConstraints(engine);
            ClearKeptObjects(agent);
        }
    }

    /// <summary>The engine's queue of promise jobs, to ask <see cref="HasJobs"/>.</summary>
    public static object JobsOf(Engine engine) => EventLoop(engine);

    public static bool HasJobs(object jobs) => !IsEmpty(jobs);

    public static void ClearJobs(object jobs) => Clear(jobs);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ResetConstraints")]
    static extern void ResetConstraints(Engine engine);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_hostEntryDepth")]
    static extern ref int HostEntryDepth(Engine engine);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Call")]
    static extern JsValue Call(Engine engine, Function function, JsValue thisObject, JsValue[] arguments,
        [UnsafeAccessorType("Jint.Runtime.Interpreter.Expressions.JintExpression, Jint")] object? expression);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ClearKeptObjects")]
    static extern void ClearKeptObjects([UnsafeAccessorType(AgentType)] object agent);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_EventLoop")]
    [return: UnsafeAccessorType(EventLoopType)]
    static extern object EventLoop(Engine engine);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Clear")]
    static extern void Clear([UnsafeAccessorType(EventLoopType)] object loop);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsEmpty")]
    static extern bool IsEmpty([UnsafeAccessorType(EventLoopType)] object loop);
}
