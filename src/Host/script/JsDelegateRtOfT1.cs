/*
 * Calls a script function with one argument, converting its result.
 */
namespace Vyn;

public class JsDelegateRt<T1, RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call(T1 a1) => DelegateUtil.Result<RT>(Call([a1]));
}
