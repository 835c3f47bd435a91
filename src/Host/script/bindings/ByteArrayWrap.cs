/*
 * Exposes ByteArray to scripts as a class of the same name. Register hands the static callbacks to
 * the scripting library and keeps the class handle that ctor needs, so it has to run before a
 * script can construct one. A call then follows one path: This finds the bound host object, the
 * arguments are converted, the ByteArray member runs, and its result is turned into a script
 * value, with 0 returned where there is none. The conversions sit inside the try blocks, so a bad
 * receiver or argument reaches the script through ThrowHostError instead of leaving the callback
 * as a host exception.
 */
using Engine;
using Host.Resources;

namespace Vyn;

public static class ByteArrayWrap
{
    /// <summary>
    /// Assigned at the end of Register and read by ctor, which gives new objects this class.
    /// </summary>
    public static nint jsClass;

    /// <summary>
    /// An unbound receiver comes back as null and the cast lets it through, so the failure is
    /// raised at the member access in the caller. A bound object of another type fails in the cast
    /// itself. Call it only inside a try block for that reason.
    /// </summary>
    static ByteArray This(nint thisObj) => (ByteArray)ToCsObjects.ToCsObject(Core.env!.ptr, thisObj)!;

    /// <summary>
    /// Takes two byte arrays, either of which may be null as far as this method is concerned.
    /// </summary>
    [NativeCallback(typeof(NativeConstructor))]
    static nint ctor(nint context, nint ctor, int argcnt, nint args, nint exception)
    {
        try
        {
            // Only a host byte[] already bound to a script object passes the cast. A script array
            // such as [1, 2] is copied by ToObject into an object[], which is not a byte[], so the
            // cast throws. Null, undefined, numbers and strings come out of ToObject as null.
            var obj = new ByteArray((byte[]?)ToCsObjects.ToObject(context, Native.jvm_get_arg(args, 0)),
                (byte[]?)ToCsObjects.ToObject(context, Native.jvm_get_arg(args, 1)));
            return MakeJsObjects.MakeJsCtorObject(context, jsClass, obj);
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Read-only for scripts, because Register passes null in place of a setter.
    /// </summary>
    [NativeCallback(typeof(NativeGetter))]
    static nint IsLittleEndianGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_boolean(context, This(thisObj).IsLittleEndian ? 1 : 0); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint useLittleEndianGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_boolean(context, This(thisObj).useLittleEndian ? 1 : 0); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Uses the script library's own conversion to a boolean, so the value need not be a boolean
    /// already. The 1 returned tells the library that the property was written.
    /// </summary>
    [NativeCallback(typeof(NativeSetter))]
    static int useLittleEndianSetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint value, nint exception)
    {
        try
        {
            This(thisObj).useLittleEndian = Native.jvm_toboolean(context, value) != 0;
            return 1;
        }
        catch (Exception e) { return (int)Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Has no setter in Register; scripts can move the read position but not change this length.
    /// </summary>
    [NativeCallback(typeof(NativeGetter))]
    static nint ReadLengthGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadLength); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeGetter))]
    static nint ReadPositionGetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadPosition); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The position is cast straight to a 64-bit integer rather than passed through ToInt32, which
    /// would stop at 2147483647. The fraction is cut off, so 7.9 sets 7. No range is checked here,
    /// and a negative number goes on to ByteArray as it is.
    /// </summary>
    [NativeCallback(typeof(NativeSetter))]
    static int ReadPositionSetter(nint context, nint thisObj, ReadOnlySpan<byte> name, nint value, nint exception)
    {
        try
        {
            This(thisObj).ReadPosition = (long)Native.jvm_tonumber(context, value);
            return 1;
        }
        catch (Exception e) { return (int)Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The result goes through MakeJsObject, so the script receives an object for the host value
    /// and not a number or a string.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint GetWriteBytes(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObject(context, This(thisObj).GetWriteBytes(), null); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Disposes the host object but leaves its binding alone. The script object still leads to the
    /// same ByteArray afterwards, and the tables let go of it only through ObjectsMgr.dtor.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint Dispose(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).Dispose();
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The library takes booleans as integers, hence the 1 or 0.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadBoolean(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_boolean(context, This(thisObj).ReadBoolean() ? 1 : 0); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// A byte, like the 16-bit and 32-bit values below, fits exactly in a script number.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadByte(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadByte()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint ReadInt16(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadInt16()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint ReadInt32(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadInt32()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Script numbers are doubles, which hold whole numbers exactly only up to 2^53. A stored
    /// 9007199254740993 therefore reaches the script as 9007199254740992.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadInt64(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadInt64()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Widening the float to a double shows its rounding: a stored 0.1 is seen by the script as
    /// about 0.10000000149.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadSingle(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadSingle()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint ReadDouble(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return Native.jvm_make_number(context, This(thisObj).ReadDouble()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The count is cut toward zero and clamped by ToInt32, so 3.9 asks for 3 bytes and NaN for 0.
    /// A negative count is not stopped here. The bytes come back as a host object, not as a script
    /// array.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadBytes(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObject(context, This(thisObj).ReadBytes(ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0))), null); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// A null string returns 0 without making a script string, while an empty one still goes
    /// through jvm_make_string.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadString(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return This(thisObj).ReadString() is { } s ? Native.jvm_make_string(context, s) : 0; }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint WriteBoolean(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteBoolean(Native.jvm_toboolean(context, Native.jvm_get_arg(args, 0)) != 0);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Clamps to 32 bits first and then keeps the low eight bits: 256 writes 0, 300 writes 44 and
    /// -1 writes 255. Because of the clamp, 3000000000 becomes 2147483647 and writes 255.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteByte(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteByte((byte)ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Keeps the low 16 bits of the clamped integer, so 40000 is written as -25536 and 70000 as
    /// 4464.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteInt16(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteInt16((short)ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Values out of range clamp instead of wrapping: 3000000000 is written as 2147483647, and -2.7
    /// as -2.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteInt32(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteInt32(ToCsObjects.ToInt32(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Casts the number directly, since ToInt32 would clamp it to 32 bits. The fraction is dropped,
    /// and whole numbers above 2^53 may already have been rounded in the script.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteInt64(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteInt64((long)Native.jvm_tonumber(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Rounds to the nearest float, so 16777217 is written as 16777216, and a number too large for
    /// a float becomes infinity.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteSingle(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteSingle((float)Native.jvm_tonumber(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The script number is passed on without narrowing, unlike in WriteSingle.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteDouble(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteDouble(Native.jvm_tonumber(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Needs a bound host byte[], as the constructor does; a script array of numbers becomes an
    /// object[] and fails the cast. Null passes the cast and is handed to ByteArray, because the
    /// null-forgiving mark has no effect at run time.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteBytes(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteBytes((byte[])ToCsObjects.ToObject(context, Native.jvm_get_arg(args, 0))!);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Converts with jvm_tostring without asking first whether the argument is a string.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteString(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteString(Native.jvm_tostring(context, Native.jvm_get_arg(args, 0)));
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Goes through the JsStructs converter, not the binding tables, because this vector crosses by
    /// value. That converter must be set up before the call. If it gives null, the cast throws
    /// before anything is written.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteVector3(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteVector3((Vector3)JsStructs.vector3!.ToCsObject(context, Native.jvm_get_arg(args, 0))!);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Builds the script value from a copy, so a later change to it in the script does not reach
    /// the ByteArray.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadVector3(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return JsStructs.vector3!.ToJsObject(context, This(thisObj).ReadVector3()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Unlike the 2D and 3D vectors, this type crosses as a bound Agent box, and its target is the
    /// value written. An argument that is not such a box, null included, throws before the write.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteVector4(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteVector4(((Agent<Vector4>)ToCsObjects.ToObject(context, Native.jvm_get_arg(args, 0))!).target);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Boxes the value in a new Agent on each call, so two reads give two separate boxes. The
    /// result has the form that WriteVector4 accepts.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadVector4(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObjectForAgent(context, new Agent<Vector4>(This(thisObj).ReadVector4())); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Takes the by-value route of WriteVector3, with the 2D converter.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteVector2(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteVector2((Vector2)JsStructs.vector2!.ToCsObject(context, Native.jvm_get_arg(args, 0))!);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    [NativeCallback(typeof(NativeFunction))]
    static nint ReadVector2(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return JsStructs.vector2!.ToJsObject(context, This(thisObj).ReadVector2()); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Colours follow the boxed route of WriteVector4: the argument has to be a bound
    /// Agent&lt;Color&gt;.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint WriteColor(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try
        {
            This(thisObj).WriteColor(((Agent<Color>)ToCsObjects.ToObject(context, Native.jvm_get_arg(args, 0))!).target);
            return 0;
        }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Returns a fresh box that can be given back to WriteColor.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint ReadColor(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObjectForAgent(context, new Agent<Color>(This(thisObj).ReadColor())); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// Static, so it ignores the receiver and needs no instance: the script gets the host Type
    /// object of ByteArray.
    /// </summary>
    [NativeCallback(typeof(NativeFunction))]
    static nint GetType_S(nint context, nint function, nint thisObj, int argcnt, nint args, nint exception)
    {
        try { return MakeJsObjects.MakeJsObject(context, typeof(ByteArray), null); }
        catch (Exception e) { return Native.ThrowHostError(context, exception, e); }
    }

    /// <summary>
    /// The members are declared between the start and end calls, which bracket one class. The
    /// strings are the names scripts use, so renaming one breaks scripts even though the host code
    /// still compiles.
    /// </summary>
    public static void Register(nint env)
    {
        Native.jvm_reg_class_start(env);
        // Null in the last place leaves the property without a setter.
        Native.jvm_reg_property(env, "IsLittleEndian", IsLittleEndianGetter, null);
        Native.jvm_reg_property(env, "useLittleEndian", useLittleEndianGetter, useLittleEndianSetter);
        Native.jvm_reg_property(env, "ReadLength", ReadLengthGetter, null);
        Native.jvm_reg_property(env, "ReadPosition", ReadPositionGetter, ReadPositionSetter);
        Native.jvm_reg_function(env, "GetWriteBytes", GetWriteBytes);
        Native.jvm_reg_function(env, "Dispose", Dispose);
        Native.jvm_reg_function(env, "ReadBoolean", ReadBoolean);
        Native.jvm_reg_function(env, "ReadByte", ReadByte);
        Native.jvm_reg_function(env, "ReadInt16", ReadInt16);
        Native.jvm_reg_function(env, "ReadInt32", ReadInt32);
        Native.jvm_reg_function(env, "ReadInt64", ReadInt64);
        Native.jvm_reg_function(env, "ReadSingle", ReadSingle);
        Native.jvm_reg_function(env, "ReadDouble", ReadDouble);
        Native.jvm_reg_function(env, "ReadBytes", ReadBytes);
        Native.jvm_reg_function(env, "ReadString", ReadString);
        Native.jvm_reg_function(env, "WriteBoolean", WriteBoolean);
        Native.jvm_reg_function(env, "WriteByte", WriteByte);
        Native.jvm_reg_function(env, "WriteInt16", WriteInt16);
        Native.jvm_reg_function(env, "WriteInt32", WriteInt32);
        Native.jvm_reg_function(env, "WriteInt64", WriteInt64);
        Native.jvm_reg_function(env, "WriteSingle", WriteSingle);
        Native.jvm_reg_function(env, "WriteDouble", WriteDouble);
        Native.jvm_reg_function(env, "WriteBytes", WriteBytes);
        Native.jvm_reg_function(env, "WriteString", WriteString);
        Native.jvm_reg_function(env, "WriteVector3", WriteVector3);
        Native.jvm_reg_function(env, "ReadVector3", ReadVector3);
        Native.jvm_reg_function(env, "WriteVector4", WriteVector4);
        Native.jvm_reg_function(env, "ReadVector4", ReadVector4);
        Native.jvm_reg_function(env, "WriteVector2", WriteVector2);
        Native.jvm_reg_function(env, "ReadVector2", ReadVector2);
        Native.jvm_reg_function(env, "WriteColor", WriteColor);
        Native.jvm_reg_function(env, "ReadColor", ReadColor);
        // Registered as a static function, so scripts call it on the class and not on an instance.
        Native.jvm_reg_static_function(env, "GetType", GetType_S);
        // The end call yields the class handle, so jsClass can be set only here. Passing the
        // shared ObjectsMgr.dtor makes the collection of a ByteArray script object free its slot
        // and its table entries.
        jsClass = Native.jvm_reg_class_end(env, "ByteArray", 0, ctor, ObjectsMgr.dtor);
        // Comes last because it needs the finished handle, which it links to the host type.
        RegHelper.RegisterJsClass(typeof(ByteArray), jsClass);
    }
}
