using Jint;
using Jint.Native.Error;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>Ends runaway recursion as a script RangeError that scripts can catch, before the thread's stack runs
/// out and takes the process with it. It only reads the stack's depth, so the engine may check it every few
/// statements, which keeps its fast loops.</summary>
internal sealed class StackGuard : Constraint
{
    public ErrorConstructor? rangeError;

    public override bool IsAmortizable => true;

    public override void Check()
    {
        if (StackRoom.Low() && rangeError != null) throw new JavaScriptException(rangeError, "Maximum call stack size exceeded");
    }

    public override void Reset()
    {
    }
}
