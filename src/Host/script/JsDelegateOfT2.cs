/*
 * Pushes two arguments in order; the count given to Run must match the pushes.
 */
namespace Vyn;

public class JsDelegate<T1, T2> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1, T2 a2)
    {
        if (!Begin(out nint ptr, out nint context)) return;
        Push(ptr, context, a1);
        Push(ptr, context, a2);
        Run(ptr, 2);
    }
}
