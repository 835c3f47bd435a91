/*
 * Exposes Host.Util.Timer to scripts as the class "Timer". Register describes the class to the
 * native side and stores the resulting handle in jsClass, which the constructor callback needs, so
 * it has to run before a script creates a timer. Each callback reads its arguments by position,
 * converts them to host values, works on the Timer behind the script object and hands back a
 * native value handle. Exceptions are caught inside each callback and passed to
 * Native.ThrowHostError, so they don't unwind into the native caller.
 */
using Timer = Host.Util.Timer;

namespace Vyn;

public static class TimerWrap
{
    /// <summary>
    /// Zero until Register has run; afterwards the handle under which ctor wraps new timers.
    /// </summary>
    public static nint jsClass;

    /// <summary>
    /// Looks the host object up through the pointer of Core.env, not the callback's context. The
    /// cast throws if the script object stands for another type, so call this inside the callback's
    /// try block.
    /// </summary>
    static Timer This(nint thisObj) => (Timer)ToCsObjects.ToCsObject(Core.env!.ptr, thisObj)!;

    /// <summary>
    /// Runs for a script's new Timer(...): arguments 0 to 3 are a string, a signed integer, an
    /// unsigned integer and a callback, which becomes an Action&lt;Timer&gt;.
    /// </summary>
    [NativeCallback(typeof(NativeConstructor))]
    static nint ctor(nint context, nint ctor, int argcnt, nint args, nint exception)
    {
        try
        {
            var obj = new Timer(Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)),
                ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 1)),
                ToCsObjects.ToUInt32(context, Native.jvm_get_arg(args, 2)),
                DelegateUtil.CreateDelegate<Action<Timer>, object>(context, Native.jvm_get_arg(args, 3)));
            // Ties the new Timer to a script object of jsClass, so that This can find it again in
            // later calls.
            return MakeJsObjects.MakeJsCtorObject(context, jsClass, obj);
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint NameGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_string(context, This(thisObj).Name); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint DeadGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        // Booleans cross to the native side as an int, 1 for true and 0 for false.
        try { return Native.jvm_make_boolean(context, This(thisObj).Dead ? 1 : 0); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint MaxTimeGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).MaxTime); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint LeftTimeGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).LeftTime); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint CallCountGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).CallCount); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint CallCountDeltaGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).CallCountDelta); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint LoopGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).Loop); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint TargetIntervalGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).TargetInterval); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Takes an integer at index 0 and a callback at index 1.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint SetIntervalCall(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).SetIntervalCall(ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0)),
                DelegateUtil.CreateDelegate<Action<Timer>, object>(context, Native.jvm_get_arg(args, 1)));
            // A zero handle reaches the script as no value.
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Takes the constructor's arguments without the leading string, so each index is one lower:
    /// the callback is 3 there and 2 here.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ResetTimer(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).ResetTimer(ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0)),
                ToCsObjects.ToUInt32(context, Native.jvm_get_arg(args, 1)),
                DelegateUtil.CreateDelegate<Action<Timer>, object>(context, Native.jvm_get_arg(args, 2)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint Stop(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).Stop();
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Registered as a static function, so it ignores thisObj and gives the script the Type object
    /// of Timer itself.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint GetType_S(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObject(context, typeof(Timer), null); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    public static void Register(nint env)
    {
        // The property and function calls that follow add to the class opened here, until
        // jvm_reg_class_end closes it.
        Native.jvm_reg_class_start(env);
        // The null in the setter position leaves this property, like the others below, without a
        // setter callback.
        Native.jvm_reg_property(env, "Name", NameGetter, null);
        Native.jvm_reg_property(env, "Dead", DeadGetter, null);
        Native.jvm_reg_property(env, "MaxTime", MaxTimeGetter, null);
        Native.jvm_reg_property(env, "LeftTime", LeftTimeGetter, null);
        Native.jvm_reg_property(env, "CallCount", CallCountGetter, null);
        Native.jvm_reg_property(env, "CallCountDelta", CallCountDeltaGetter, null);
        Native.jvm_reg_property(env, "Loop", LoopGetter, null);
        Native.jvm_reg_property(env, "TargetInterval", TargetIntervalGetter, null);
        Native.jvm_reg_function(env, "SetIntervalCall", SetIntervalCall);
        Native.jvm_reg_function(env, "ResetTimer", ResetTimer);
        Native.jvm_reg_function(env, "Stop", Stop);
        Native.jvm_reg_static_function(env, "GetType", GetType_S);
        // Closing the class yields its handle; construction goes to ctor, while the destructor
        // callback is the one in ObjectsMgr.
        jsClass = Native.jvm_reg_class_end(env, "Timer", 0, ctor, ObjectsMgr.dtor);
        // Needs the handle from the line above, and links the host type to it.
        RegHelper.RegisterJsClass(typeof(Timer), jsClass);
    }
}
