/*
 * Calls a script function with two arguments, dropping its result.
 */
namespace Vyn;

public class JsDelegate<T1, T2> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1, T2 a2) => Call([a1, a2]);
}
