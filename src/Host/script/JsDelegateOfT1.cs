/*
 * Calls a script function with one argument, dropping its result.
 */
namespace Vyn;

public class JsDelegate<T1> : JsDelegateBase
{
    public JsDelegate(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public void Call(T1 a1) => Call([a1]);
}
