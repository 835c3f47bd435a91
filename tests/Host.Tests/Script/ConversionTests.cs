/*
 * Checks how values cross between host and script in both directions, on Jint and on V8.
 * MakeJsObjects and JsStructs carry host values into the script, and ToCsObjects brings script
 * values back, either in their natural type or in a type the caller names. Most tests store a
 * value as a global, evaluate an expression on it and compare the outcome. The last test covers
 * Core.CompareType, which decides whether an argument fits a parameter type.
 */
using Engine;
using Host.Resources;
using Vyn;

namespace Host.Tests.Script;

public abstract class ConversionTests(string machine)
{
    /// <summary>
    /// Null and undefined come first because typeof null is 'object'. Script vectors are tested
    /// before the general case, so the "vector2:" and "bound:" prefixes tell a script-side Vector2
    /// from a boxed host one.
    /// </summary>
    const string Describe = """
        function describe(v) {
            if (v === null || v === undefined) return String(v);
            if (typeof v !== 'object') return typeof v + ':' + v;
            if (v instanceof Engine.Vector2) return 'vector2:' + v;
            return (__is_cs_object(v) ? 'bound:' : 'object:') + __format('{0}', v);
        }
        """;

    /// <summary>
    /// A char crosses as its code and an enum as its number. The largest ulong,
    /// 18446744073709551615, has no exact double and becomes 2 to the 64th, which script prints as
    /// 18446744073709552000. Vector2 is expected as "bound:", because this route boxes it, unlike
    /// JsStructs.
    /// </summary>
    public static TheoryData<object?, string> HostValues() => new()
    {
        { null, "undefined" },
        { true, "boolean:true" },
        { 'A', "number:65" },
        { (short)-7, "number:-7" },
        { 1.5f, "number:1.5" },
        { 2.25, "number:2.25" },
        { ulong.MaxValue, "number:18446744073709552000" },
        { AssetPriority.High1, "number:9" },
        { "文字", "string:文字" },
        { new Vector2(1, 2), "bound:(1.00, 2.00)" },
        { new Color(0, 0.5f, 1, 1), "bound:RGBA(0.000, 0.500, 1.000, 1.000)" },
    };

    [Theory]
    [MemberData(nameof(HostValues))]
    public void Host_values_become_script_values(object? value, string expected)
    {
        using var f = new ScriptFixture(machine);
        f.Eval(Describe);
        Native.jvm_set_global_property(f.Env, "v", MakeJsObjects.MakeVarJsObject(f.Ctx, value));
        string text = f.EvalString("describe(v)");
        Assert.Equal(expected, text);
        // The pattern leaves out the value types that become plain script values, so in this table
        // only Vector2 and Color get here. They return inside an Agent of their type and not as
        // the bare structure.
        if (value is ValueType && value is not (bool or char or short or float or double or ulong or Enum))
            Assert.IsType(typeof(Agent<>).MakeGenericType(value.GetType()), ToCsObjects.ToCsObject(f.Ctx, f.Eval("v")));
    }

    // Texts up to a few hundred characters are found again by a hash of a few places in them; texts alike in length
    // and in all but one character must still come back exactly, in both directions.
    [Theory]
    [InlineData(1)]
    [InlineData(9)]
    [InlineData(41)]
    [InlineData(100)]
    [InlineData(256)]
    [InlineData(300)]
    public void Texts_that_differ_in_one_character_cross_as_their_own_text(int length)
    {
        using var f = new ScriptFixture(machine);
        // The marker cycles through 'b' to 'u' and is never 'a', so each position gives a
        // different text of the same length. At position 25 it is 'b' + 5, which is 'g'.
        string Variant(int at) => new string('a', at) + (char)('b' + at % 20) + new string('a', length - at - 1);
        // The second round sends the same texts again, when the first round may have left them to
        // be found by hash.
        for (int round = 0; round < 2; round++)
        {
            for (int at = 0; at < length; at++)
            {
                string text = Variant(at);
                Native.jvm_set_global_property(f.Env, "v", Native.jvm_make_string(f.Ctx, text));
                Assert.Equal(text, Native.jvm_tostring(f.Ctx, f.Eval("v")));
            }
        }
    }

    [Fact]
    public void Many_short_script_strings_each_read_as_their_own_text()
    {
        using var f = new ScriptFixture(machine);
        // Every pass pushes two entries, so 'k' + i lies at 2 * i and its longer partner at 2 * i
        // + 1. The partner holds a NUL character before the x, so a reader that stopped at NUL
        // would return the shorter text for both.
        nint list = f.Eval("var list = []; for (var i = 0; i < 1000; i++) list.push('k' + i, 'k' + i + '\\0x'); list");
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 1000; i++)
            {
                Assert.Equal("k" + i, Native.jvm_tostring(f.Ctx, Native.jvm_get_arrayvalue(f.Ctx, list, 2 * i)));
                Assert.Equal("k" + i + "\0x", Native.jvm_tostring(f.Ctx, Native.jvm_get_arrayvalue(f.Ctx, list, 2 * i + 1)));
            }
        }
    }

    [Fact]
    public void Host_arrays_become_script_arrays_with_nulls_kept()
    {
        using var f = new ScriptFixture(machine);
        nint array = MakeJsObjects.MakeJsArray(f.Ctx, new object?[] { null, true, 1.5, "s" });
        Native.jvm_set_global_property(f.Env, "a", array);
        // The leading null keeps its position instead of being dropped. JSON.stringify writes
        // undefined inside an array as null too, so the text does not tell the two apart.
        Assert.Equal("[null,true,1.5,\"s\"]", f.EvalString("JSON.stringify(a)"));
    }

    [Fact]
    public void Vectors_cross_by_value_as_new_script_objects()
    {
        using var f = new ScriptFixture(machine);
        var v = new Vector3(1, 2.5f, -3);
        // The same vector is converted twice to show that no script object is shared: p and q are
        // equal in content but not identical.
        Native.jvm_set_global_property(f.Env, "p", JsStructs.ToJsObject(f.Ctx, v));
        Native.jvm_set_global_property(f.Env, "q", JsStructs.ToJsObject(f.Ctx, v));
        Assert.Equal("true|false|(1, 2.5, -3)", f.EvalString("(p instanceof Engine.Vector3) + '|' + (p === q) + '|' + p"));
        // SetJsObject writes into the existing script object, so the global p shows the new
        // numbers without being assigned again.
        JsStructs.vector3!.SetJsObject(f.Ctx, f.Eval("p"), new Vector3(4, 5, 6));
        Assert.Equal("(4, 5, 6)", f.EvalString("'' + p"));
        // A type with no script structure gives the handle 0 rather than an exception, whereas a
        // converter handed the wrong structure throws.
        Assert.Equal(0, JsStructs.ToJsObject(f.Ctx, 3.0));
        Assert.Throws<InvalidCastException>(() => JsStructs.vector2!.ToJsObject(f.Ctx, v));
    }

    /// <summary>
    /// Plain objects and functions have no natural host type and give null. An object with x and y
    /// is no exception, since only instances of the vector classes become vectors. Arrays convert
    /// recursively, so [2] inside an array is itself an object array.
    /// </summary>
    public static TheoryData<string, object?> ScriptValues() => new()
    {
        { "3", 3.0 },
        { "'3'", "3" },
        { "true", true },
        { "undefined", null },
        { "null", null },
        { "({ a: 1 })", null },
        { "(function () {})", null },
        { "[1, 'a', null, [2]]", new object?[] { 1.0, "a", null, new object?[] { 2.0 } } },
        { "new Engine.Vector2(1, 2)", new Vector2(1, 2) },
        { "new Engine.Vector3(1, 2, 3)", new Vector3(1, 2, 3) },
        { "({ x: 1, y: 2 })", null },
    };

    [Theory]
    [MemberData(nameof(ScriptValues))]
    public void Script_values_become_host_values_of_their_natural_type(string code, object? expected)
    {
        using var f = new ScriptFixture(machine);
        object? value = ToCsObjects.ToVarObject(f.Ctx, f.Eval(code));
        Assert.Equal(expected, value);
        // IsType demands the exact type, so a number must arrive as a double and an array as
        // object[], beyond merely having equal contents.
        if (expected != null) Assert.IsType(expected.GetType(), value);
    }

    [Fact]
    public void Bound_objects_come_back_as_themselves()
    {
        using var f = new ScriptFixture(machine);
        var list = new List<int> { 1 };
        var array = new[] { 1, 2 };
        Native.jvm_set_global_property(f.Env, "list", MakeJsObjects.MakeJsObject(f.Ctx, list, null));
        Native.jvm_set_global_property(f.Env, "array", MakeJsObjects.MakeJsObject(f.Ctx, array, null));
        // A bound collection is unwrapped to the very same instance, so changes made through the
        // result reach the original.
        Assert.Same(list, ToCsObjects.ToVarObject(f.Ctx, f.Eval("list")));
        Assert.Same(list, ToCsObjects.ToList<int>(f.Ctx, f.Eval("list")));
        Assert.Same(array, ToCsObjects.ToArray<int>(f.Ctx, f.Eval("array")));
        // A bound object of the wrong type throws, while a plain script object or undefined, in
        // the next checks, gives null.
        Assert.Throws<InvalidCastException>(() => ToCsObjects.ToList<int>(f.Ctx, f.Eval("array")));
        Assert.Null(ToCsObjects.ToList<int>(f.Ctx, f.Eval("({})")));
        Assert.Null(ToCsObjects.ToArray<int>(f.Ctx, f.Eval("undefined")));
    }

    [Fact]
    public void Typed_lists_and_arrays_change_each_element()
    {
        using var f = new ScriptFixture(machine);
        Native.jvm_set_global_property(f.Env, "red", MakeJsObjects.MakeVarJsObject(f.Ctx, Color.red));
        // Elements round to the nearest even number at a half, so 2.5 gives 2 and 3.5 gives 4.
        // Single integer arguments follow a different rule and are cut off, so 3.5 gives 3 there.
        Assert.Equal([2, 4], ToCsObjects.ToList<int>(f.Ctx, f.Eval("[2.5, 3.5]"))!);
        Assert.Equal([(byte)7, (byte)255], ToCsObjects.ToArray<byte>(f.Ctx, f.Eval("[7, 255]"))!);
        Assert.Equal([1.5f], ToCsObjects.ToArray<float>(f.Ctx, f.Eval("[1.5]"))!);
        Assert.Equal([true, false], ToCsObjects.ToList<bool>(f.Ctx, f.Eval("[true, false]"))!);
        // Elements turn into text the host's way, so true becomes "True", and null stays null
        // because string can hold it.
        Assert.Equal(["1", "True", null, "x"], ToCsObjects.ToList<string?>(f.Ctx, f.Eval("[1, true, null, 'x']"))!);
        Assert.Equal([12], ToCsObjects.ToList<int>(f.Ctx, f.Eval("['12']"))!);
        Assert.Equal([new Vector2(1, 2)], ToCsObjects.ToList<Vector2>(f.Ctx, f.Eval("[new Engine.Vector2(1, 2)]"))!);
        Assert.Equal([Color.red], ToCsObjects.ToList<Color>(f.Ctx, f.Eval("[red]"))!);
        // These calls take host arrays directly and need no script context. The same element
        // conversion applies, here from double to int.
        Assert.Equal([3, 4], ToCsObjects.ToArray<int>(new object?[] { 3.0, 4.0 })!);
        Assert.Equal([1L], ToCsObjects.ToList<long>(new[] { 1L })!);
        // An int cannot hold null, so the whole conversion fails rather than putting 0 in its
        // place.
        Assert.Throws<InvalidCastException>(() => ToCsObjects.ToList<int>(f.Ctx, f.Eval("[1, null]")));
        Assert.Throws<InvalidCastException>(() => ToCsObjects.ToList<ByteArray>(new object?[] { "not one" }));
    }

    [Fact]
    public void Typed_host_lists_take_objects_of_the_type_and_of_derived_types_only()
    {
        using var f = new ScriptFixture(machine);
        var node = new SceneNode("n");
        Native.jvm_set_global_property(f.Env, "n", MakeJsObjects.MakeJsObject(f.Ctx, node, null));
        Assert.Same(node, ToCsObjects.ToList<SceneNode>(f.Ctx, f.Eval("[n]"))![0]);
        Assert.Same(node, ToCsObjects.ToList<EngineObject>(f.Ctx, f.Eval("[n]"))![0]);
        // One element of an unrelated type makes the conversion throw, and it is not skipped.
        Assert.Throws<InvalidCastException>(() => ToCsObjects.ToList<Texture2D>(f.Ctx, f.Eval("[n]")));
    }

    /// <summary>
    /// The fraction is dropped toward zero, so -3.9 gives -3. Values out of range stop at the
    /// nearest limit, which for unsigned results turns negatives into 0. NaN gives 0, and numeric
    /// text is parsed first.
    /// </summary>
    [Theory]
    [InlineData("2.5", 2, 2u)]
    [InlineData("3.5", 3, 3u)]
    [InlineData("-3.9", -3, 0u)]
    [InlineData("1e10", int.MaxValue, uint.MaxValue)]
    [InlineData("-1e10", int.MinValue, 0u)]
    [InlineData("NaN", 0, 0u)]
    [InlineData("'12'", 12, 12u)]
    public void Integer_arguments_truncate_and_clamp(string code, int expected, uint expectedUnsigned)
    {
        using var f = new ScriptFixture(machine);
        Assert.Equal(expected, ToCsObjects.ToInt32(f.Ctx, f.Eval(code)));
        Assert.Equal(expectedUnsigned, ToCsObjects.ToUInt32(f.Ctx, f.Eval(code)));
    }

    [Fact]
    public void The_overload_test_accepts_by_kind()
    {
        // A number fits bool and enum parameters but not object or string, while a boolean fits
        // object but not int. An overload that takes object is therefore not chosen for a number.
        Assert.True(Core.CompareType(1.0, typeof(bool)));
        Assert.True(Core.CompareType(1.0, typeof(AssetPriority)));
        Assert.False(Core.CompareType(1.0, typeof(object)));
        Assert.False(Core.CompareType(1.0, typeof(string)));
        Assert.True(Core.CompareType(true, typeof(bool)));
        Assert.True(Core.CompareType(true, typeof(object)));
        Assert.False(Core.CompareType(true, typeof(int)));
        Assert.True(Core.CompareType(null, typeof(string)));
        Assert.False(Core.CompareType(null, typeof(int)));
        // An empty array has no element to contradict the type and is accepted. Otherwise the
        // contents decide, so an array holding "a" is refused for int[].
        Assert.True(Core.CompareType(new object[0], typeof(int[])));
        Assert.True(Core.CompareType(new object[] { 1.0 }, typeof(int[])));
        Assert.False(Core.CompareType(new object[] { "a" }, typeof(int[])));
        Assert.True(Core.CompareType(new SceneNode("g"), typeof(EngineObject)));
        // A derived class passes for its base class, yet a List<int> is refused for the interface
        // it implements, so this test is narrower than C# assignability.
        Assert.False(Core.CompareType(new List<int>(), typeof(IList<int>)));
    }
}

public sealed class ConversionTestsOnJint() : ConversionTests("jint");

public sealed class ConversionTestsOnV8() : ConversionTests("v8");
