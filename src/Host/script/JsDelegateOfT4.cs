/*
 * Calls a script function with four arguments in order, dropping its result.
 */
namespace Vyn;

public class JsDelegate<T1, T2, T3, T4> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1, T2 a2, T3 a3, T4 a4) => Call([a1, a2, a3, a4]);
}
