/*
 * Calls a script function without arguments, converting its result to RT.
 */
namespace Vyn;

public class JsDelegateRt<RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call() => DelegateUtil.Result<RT>(Call([]));
}
