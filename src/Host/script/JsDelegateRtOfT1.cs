/*
 * Pushes one argument, then converts the result in two steps: to a host value, then to RT.
 */
namespace Vyn;

public class JsDelegateRt<T1, RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call(T1 a1)
    {
        if (!Begin(out nint ptr, out nint context)) return DelegateUtil.Result<RT>(null);
        Push(ptr, context, a1);
        return DelegateUtil.Result<RT>(Result(ptr, context, 1));
    }
}
