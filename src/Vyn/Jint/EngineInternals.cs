using System.Runtime.CompilerServices;
using Jint;
using Jint.Native;
using Jint.Native.Function;

namespace Vyn.Runtime;

/// <summary>The engine's own host call without the closure its public <c>Engine.Call</c> allocates on every call (the
/// same constrained entry around the same framed call of the function), and whether its job queue holds anything,
/// so that a host call with no promise job behind it does not pay for the queue's locks. Reached through the engine's
/// internal members; the Jint version is pinned, and if these members move, every call fails with
/// <see cref="MissingMethodException"/> and the machine's tests say so.</summary>
internal static class EngineInternals
{
    const string EventLoopType = "Jint.Runtime.EventLoop, Jint";

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "ExecuteWithConstraints")]
    public static extern T ExecuteWithConstraints<T>(Engine engine, bool strict, Func<T> callback);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "Call")]
    public static extern JsValue Call(Engine engine, Function function, JsValue thisObject, JsValue[] arguments,
        [UnsafeAccessorType("Jint.Runtime.Interpreter.Expressions.JintExpression, Jint")] object? expression);

    public static bool HasJobs(Engine engine) => !IsEmpty(EventLoop(engine));

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_EventLoop")]
    [return: UnsafeAccessorType(EventLoopType)]
    static extern object EventLoop(Engine engine);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_IsEmpty")]
    static extern bool IsEmpty([UnsafeAccessorType(EventLoopType)] object loop);
}
