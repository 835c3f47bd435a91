/*
 * Begin comes before the two pushes because it supplies the machine and context they use; the
 * result becomes RT.
 */
namespace Vyn;

public class JsDelegateRt<T1, T2, RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call(T1 a1, T2 a2)
    {
        if (!Begin(out nint ptr, out nint context)) return DelegateUtil.Result<RT>(null);
        Push(ptr, context, a1);
        Push(ptr, context, a2);
        return DelegateUtil.Result<RT>(Result(ptr, context, 2));
    }
}
