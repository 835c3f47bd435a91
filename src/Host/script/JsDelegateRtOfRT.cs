/*
 * Returns the script's result as RT; with the machine gone, DelegateUtil.Result converts null
 * instead.
 */
namespace Vyn;

public class JsDelegateRt<RT> : JsDelegateBase
{
    public JsDelegateRt(Environment env, nint jsCallback) : base(env, jsCallback) { }

    public RT Call()
    {
        if (!Begin(out nint ptr, out nint context)) return DelegateUtil.Result<RT>(null);
        return DelegateUtil.Result<RT>(Result(ptr, context, 0));
    }
}
