/*
 * Pushes three arguments left to right, matching the 3 given to Result; without a machine, RT
 * comes from converting null.
 */
namespace Vyn;

public class JsDelegateRt<T1, T2, T3, RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call(T1 a1, T2 a2, T3 a3)
    {
        if (!Begin(out nint ptr, out nint context)) return DelegateUtil.Result<RT>(null);
        Push(ptr, context, a1);
        Push(ptr, context, a2);
        Push(ptr, context, a3);
        return DelegateUtil.Result<RT>(Result(ptr, context, 3));
    }
}
