/*
 * Pushes four arguments in parameter order before running; once the machine is gone, Call returns
 * before pushing any.
 */
namespace Vyn;

public class JsDelegate<T1, T2, T3, T4> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1, T2 a2, T3 a3, T4 a4)
    {
        if (!Begin(out nint ptr, out nint context)) return;
        Push(ptr, context, a1);
        Push(ptr, context, a2);
        Push(ptr, context, a3);
        Push(ptr, context, a4);
        Run(ptr, 4);
    }
}
