/*
 * Passes one argument, pushed by its declared type, and drops the script's result.
 */
namespace Vyn;

public class JsDelegate<T1> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1)
    {
        if (!Begin(out nint ptr, out nint context)) return;
        Push(ptr, context, a1);
        Run(ptr, 1);
    }
}
