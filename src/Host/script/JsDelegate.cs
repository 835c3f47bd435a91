/*
 * Calls a script function without arguments and drops its result.
 */
namespace Vyn;

public class JsDelegate : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call()
    {
        if (!Begin(out nint ptr, out _)) return;
        Run(ptr, 0);
    }
}
