using Jint;
using Jint.Runtime;

namespace Vyn.Runtime;

/// <summary>Ends the running script once the watchdog says its entry ran too long. Its error is the engine's
/// cancellation, which no script can catch; the script's stack is taken as it stops.</summary>
internal sealed class Overtime : Constraint
{
    public volatile bool due;
    public string stack = "";
    public Engine? engine;

    public override bool IsAmortizable => true;

    public override void Check()
    {
        if (due) Stop();
    }

    void Stop()
    {
        if (stack.Length == 0) stack = engine?.Advanced.StackTrace ?? "";
        throw new ExecutionCanceledException();
    }

    public void Clear()
    {
        due = false;
        stack = "";
    }

    public override void Reset()
    {
    }
}
