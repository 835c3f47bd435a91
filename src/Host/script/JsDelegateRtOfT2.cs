/*
 * Calls a script function with two arguments in order, converting its result.
 */
namespace Vyn;

public class JsDelegateRt<T1, T2, RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call(T1 a1, T2 a2) => DelegateUtil.Result<RT>(Call([a1, a2]));
}
