/*
 * Checks how values cross between the host and scripts, with the same tests run on Jint and on V8.
 * Values travel as handles: a test makes one with a jvm_make call or gets one from an evaluation,
 * then reads it back through jvm calls or lets a script compare it. Strings leave in two steps,
 * since jvm_tostr takes a reference and gives the length, and jvm_towstr_and_release copies the
 * text and ends the reference. Several tests fix what happens at the edges, such as nil, missing
 * items, stale handles and short buffers.
 */
using System.Text;
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class ValueTests : IDisposable
{
    readonly Vm vm;

    protected ValueTests(string machine) => vm = new Vm(machine);

    public void Dispose() => vm.Dispose();

    /// <summary>
    /// An array counts as an object too, so its row has 1 in both columns. The last row shows that
    /// number and text conversion run the script's own valueOf and toString. A null text skips that
    /// check, because a function's text is its source.
    /// </summary>
    [Theory]
#pragma warning disable format
    //          expression            nil num str bool obj arr  number     truthy text
    [InlineData("undefined",          1,  0,  0,  0,   0,  0,   double.NaN, 0,   "undefined")]
    [InlineData("null",               1,  0,  0,  0,   0,  0,   0,          0,   "null")]
    [InlineData("1.5",                0,  1,  0,  0,   0,  0,   1.5,        1,   "1.5")]
    [InlineData("-0",                 0,  1,  0,  0,   0,  0,   0,          0,   "0")]
    [InlineData("'3'",                0,  0,  1,  0,   0,  0,   3,          1,   "3")]
    [InlineData("''",                 0,  0,  1,  0,   0,  0,   0,          0,   "")]
    [InlineData("false",              0,  0,  0,  1,   0,  0,   0,          0,   "false")]
    [InlineData("true",               0,  0,  0,  1,   0,  0,   1,          1,   "true")]
    [InlineData("({ a: 1 })",         0,  0,  0,  0,   1,  0,   double.NaN, 1,   "[object Object]")]
    [InlineData("[1, 'b']",           0,  0,  0,  0,   1,  1,   double.NaN, 1,   "1,b")]
    [InlineData("(function () {})",   0,  0,  0,  0,   1,  0,   double.NaN, 1,   null)]
#pragma warning restore format
    [InlineData("({ valueOf() { return 8 }, toString() { return 'eight' } })", 0, 0, 0, 0, 1, 0, 8, 1, "eight")]
    public void ValuesReadAsScriptsSeeThem(string expression, int nil, int number, int str, int boolean, int obj, int array,
        double asNumber, int truthy, string? text)
    {
        nint v = vm.Eval("(" + expression + ")");
        Assert.Equal(nil, Jvm.jvm_isnil(vm.ctx, v));
        Assert.Equal(number, Jvm.jvm_isnumber(vm.ctx, v));
        Assert.Equal(str, Jvm.jvm_isstring(vm.ctx, v));
        Assert.Equal(boolean, Jvm.jvm_isboolean(vm.ctx, v));
        Assert.Equal(obj, Jvm.jvm_isobject(vm.ctx, v));
        Assert.Equal(array, Jvm.jvm_isarray(vm.env, vm.ctx, v, 0));
        Assert.Equal(asNumber, Jvm.jvm_tonumber(vm.ctx, v));
        Assert.Equal(truthy, Jvm.jvm_toboolean(vm.ctx, v));
        if (text != null) Assert.Equal(text, vm.Text(v));
    }

    /// <summary>
    /// The script's own String() is the yardstick. The cases sit on both sides of the switch to
    /// exponents: 123456789012345680000 is written in full but 1e21 is not, and 0.000001 is in full
    /// but 1e-7 is not.
    /// </summary>
    [Theory]
    [InlineData("1e21")]
    [InlineData("123456789012345680000")]
    [InlineData("1e-7")]
    [InlineData("0.000001")]
    [InlineData("0.1 + 0.2")]
    [InlineData("-1.5e-10")]
    [InlineData("2 ** 53 + 2")]
    [InlineData("-1e300 * 10")]
    [InlineData("1 / 3")]
    [InlineData("5e-324")]
    public void NumbersReadAsTheScriptsWriteThem(string expression)
    {
        Assert.Equal(vm.EvalText("String(" + expression + ")"), vm.Text(vm.Eval("(" + expression + ")")));
    }

    [Fact]
    public void MadeValuesReachScripts()
    {
        vm.SetGlobal("n", Jvm.jvm_make_number(vm.ctx, 2.5));
        vm.SetGlobal("s", Jvm.jvm_make_string(vm.ctx, Vm.U("héllo 世界 😀")));
        // jvm_make_string ends at the first zero byte, so scripts see "cut". The next call is told
        // a length of 3 and keeps the zero: a, zero, b.
        vm.SetGlobal("t", Jvm.jvm_make_string(vm.ctx, "cut\0here"u8));
        vm.SetGlobal("l", Jvm.jvm_make_lstring(vm.ctx, "a\0b-not-this"u8, 3));
        // A number other than 1 also has to arrive as true itself, not as 7.
        vm.SetGlobal("yes", Jvm.jvm_make_boolean(vm.ctx, 7));
        vm.SetGlobal("no", Jvm.jvm_make_boolean(vm.ctx, 0));
        vm.SetGlobal("z", Jvm.jvm_make_null(vm.ctx));
        nint a = Jvm.jvm_make_array(vm.ctx);
        // The length is 3 but only items 0 and 1 are set, so item 2 stays a hole, which the script
        // checks with "2 in a".
        Jvm.jvm_set_array_length(vm.ctx, a, 3);
        Jvm.jvm_set_array_item(vm.ctx, a, 0, Jvm.jvm_make_number(vm.ctx, 1));
        Jvm.jvm_set_array_item(vm.ctx, a, 1, Jvm.jvm_make_string(vm.ctx, "x"u8));
        vm.SetGlobal("a", a);
        // With class 0 the object is a plain one whose prototype is Object.prototype.
        nint o = Jvm.jvm_make_object(vm.ctx, 0, 0);
        vm.SetGlobal("o", o);

        Assert.True(vm.EvalBool("n === 2.5 && s === 'héllo 世界 😀' && t === 'cut'"));
        Assert.True(vm.EvalBool("l.length === 3 && l.charCodeAt(1) === 0 && l[2] === 'b'"));
        Assert.True(vm.EvalBool("yes === true && no === false && z === null"));
        Assert.True(vm.EvalBool("Array.isArray(a) && a.length === 3 && a[0] === 1 && a[1] === 'x' && !(2 in a)"));
        Assert.True(vm.EvalBool("Object.getPrototypeOf(o) === Object.prototype"));
    }

    [Fact]
    public void ManyShortStringsEachArriveAsTheirOwnText()
    {
        // More strings than the crossing keeps for reuse, so entries are shared and replaced.
        nint a = Jvm.jvm_make_array(vm.ctx);
        for (int i = 0; i < 1000; i++)
        {
            Jvm.jvm_set_array_item(vm.ctx, a, 2 * i, Jvm.jvm_make_string(vm.ctx, Vm.U("k" + i)));
            // The odd items carry a zero byte and an x after the same start, hence the length plus
            // 2: for i = 7 that is "k7" with 2 bytes, 4 in all. A lookup that stopped at the zero
            // would mix them up with the even items.
            Jvm.jvm_set_array_item(vm.ctx, a, 2 * i + 1, Jvm.jvm_make_lstring(vm.ctx, Vm.U("k" + i + "\0x"), ("k" + i).Length + 2));
        }
        vm.SetGlobal("a", a);
        // The script rebuilds each text from its index: item 15 gives i = 7 and is odd, so it must
        // be k7, a zero and x.
        Assert.True(vm.EvalBool("a.every(function (s, j) { var i = j >> 1; return s === (j % 2 ? 'k' + i + '\\0x' : 'k' + i); })"));
    }

    [Fact]
    public void PropertiesAndArrayItemsAreRead()
    {
        nint v = vm.Eval("({ name: 'box', size: { w: 3 }, list: [10, 'b', null] })");
        Assert.Equal("box", vm.Prop(v, "name"));
        Assert.Equal(3, vm.Number(Jvm.jvm_get_prop(vm.ctx, v, "size"u8), "w"));
        // Reading past what exists gives nil and not an exception: a missing property, a property
        // of null, and below an index beyond the end. The length of an object that is no array
        // reads as 0.
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, Jvm.jvm_get_prop(vm.ctx, v, "missing"u8)));
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, Jvm.jvm_get_prop(vm.ctx, Jvm.jvm_make_null(vm.ctx), "x"u8)));
        Assert.Equal(3, Jvm.jvm_get_prop(vm.ctx, Jvm.jvm_make_string(vm.ctx, "abc"u8), "length"u8) is var len ? Jvm.jvm_tonumber(vm.ctx, len) : 0);

        nint list = Jvm.jvm_get_prop(vm.ctx, v, "list"u8);
        Assert.Equal(3, Jvm.jvm_get_arraylen(vm.ctx, list));
        Assert.Equal(10, Jvm.jvm_tonumber(vm.ctx, Jvm.jvm_get_arrayvalue(vm.ctx, list, 0)));
        Assert.Equal("b", vm.Text(Jvm.jvm_get_arrayvalue(vm.ctx, list, 1)));
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, Jvm.jvm_get_arrayvalue(vm.ctx, list, 2)));
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, Jvm.jvm_get_arrayvalue(vm.ctx, list, 9)));
        Assert.Equal(0, Jvm.jvm_get_arraylen(vm.ctx, v));
    }

    /// <summary>
    /// The handle stands for the object's identity, so the host can compare handles to compare
    /// objects. Converting an object to an object gives the same handle back.
    /// </summary>
    [Fact]
    public void AnObjectKeepsOneHandleForItsLife()
    {
        vm.Eval("var o = {};");
        Assert.Equal(vm.Eval("o"), vm.Eval("o"));
        Assert.NotEqual(vm.Eval("o"), vm.Eval("({})"));
        Assert.Equal(vm.Eval("o"), Jvm.jvm_toobject(vm.ctx, vm.Eval("o")));
    }

    /// <summary>
    /// Boxing makes an object that still converts to its number. Null and the handle 0 both give 0,
    /// so a caller can test the result for 0.
    /// </summary>
    [Fact]
    public void ToObjectBoxesPrimitivesAndGivesNothingForNil()
    {
        nint boxed = Jvm.jvm_toobject(vm.ctx, Jvm.jvm_make_number(vm.ctx, 4));
        Assert.Equal(1, Jvm.jvm_isobject(vm.ctx, boxed));
        Assert.Equal(4, Jvm.jvm_tonumber(vm.ctx, boxed));
        Assert.Equal(0, Jvm.jvm_toobject(vm.ctx, Jvm.jvm_make_null(vm.ctx)));
        Assert.Equal(0, Jvm.jvm_toobject(vm.ctx, 0));
    }

    [Fact]
    public void BjsonParsesUtf8JsonOfTheGivenLength()
    {
        byte[] json = Vm.U("{\"a\": [1, \"字\", null], \"b\": {\"c\": true}} trailing bytes not read");
        // Finds the end of the JSON in bytes, one past the second closing brace: the first closes
        // b, the second the whole. Counting characters would come out short, as 字 takes three
        // bytes in UTF-8.
        int len = Array.IndexOf(json, (byte)'}', Array.IndexOf(json, (byte)'}') + 1) + 1;
        nint v = Jvm.jvm_bjson_parse(vm.ctx, json, len);
        vm.SetGlobal("j", v);
        Assert.True(vm.EvalBool("j.a[0] === 1 && j.a[1] === '字' && j.a[2] === null && j.b.c === true"));
        // Broken JSON is reported to the host as a FormatException.
        Assert.Throws<FormatException>(() => Jvm.jvm_bjson_parse(vm.ctx, "{bad"u8, 4));
    }

    // Strings made from text are found again by a hash of a few places in the text; texts alike in length and in all
    // but one character, multi-byte ones included, must still each be their own string.
    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    [InlineData(64)]
    [InlineData(100)]
    [InlineData(256)]
    [InlineData(257)]
    public void TextsThatDifferInOneByteEachMakeTheirOwnString(int length)
    {
        // The second round asks for the same texts again, when strings from the first may still be
        // kept, so a wrong match would show as the wrong text.
        for (int round = 0; round < 2; round++)
        {
            for (int at = 0; at < length; at++)
            {
                var text = Enumerable.Repeat((byte)'a', length).ToArray();
                // The changed letter runs from b to u and is never a, so the text always differs
                // from a plain run of a. Places 0 and 20 both get b, and those two texts differ
                // only in where it stands.
                text[at] = (byte)('b' + at % 20);
                string expected = Encoding.UTF8.GetString(text);
                Assert.Equal(expected, vm.Text(Jvm.jvm_make_lstring(vm.ctx, text, length)));
            }
            // These two begin with the same three bytes and differ only in the last one.
            Assert.Equal("字a", vm.Text(Jvm.jvm_make_string(vm.ctx, Vm.U("字a"))));
            Assert.Equal("字b", vm.Text(Jvm.jvm_make_string(vm.ctx, Vm.U("字b"))));
        }
    }

    [Fact]
    public void StringReferencesMayBeReleasedInAnyOrder()
    {
        nint a = Jvm.jvm_make_string(vm.ctx, "first"u8), b = Jvm.jvm_make_string(vm.ctx, "second"u8);
        // The first string is referenced twice. Each reference must stand alone, so releasing ra
        // leaves rc readable.
        nint ra = Jvm.jvm_tostr(vm.ctx, a, out _), rb = Jvm.jvm_tostr(vm.ctx, b, out _), rc = Jvm.jvm_tostr(vm.ctx, a, out _);
        var buffer = new byte[32];
        // The room is counted in UTF-16 units, so 16 units fill the 32 bytes. The six letters of
        // "second" take 12 of them.
        Jvm.jvm_towstr_and_release(rb, buffer, 16);
        Assert.Equal("second", Encoding.Unicode.GetString(buffer, 0, 12));
        Jvm.jvm_towstr_and_release(ra, buffer, 16);
        Assert.Equal("first", Encoding.Unicode.GetString(buffer, 0, 10));
        Jvm.jvm_towstr_and_release(rc, buffer, 16);
        Assert.Equal("first", Encoding.Unicode.GetString(buffer, 0, 10));
        // The copy ended this reference, so using it a second time throws.
        Assert.Throws<ArgumentException>(() => Jvm.jvm_towstr_and_release(ra, buffer, 16));
    }

    [Fact]
    public void StringsCopyOutAsUtf16WithinTheGivenRoom()
    {
        nint s = Jvm.jvm_make_string(vm.ctx, Vm.U("日本😀x"));
        nint r = Jvm.jvm_tostr(vm.ctx, s, out int n);
        // The length is in UTF-16 units: two for 日本, two for the emoji's surrogate pair and one
        // for x. The room therefore needs n + 1 units for the terminator, 12 bytes in all.
        Assert.Equal(5, n);
        var buffer = new byte[2 * n + 2];
        Jvm.jvm_towstr_and_release(r, buffer, n + 1);
        Assert.Equal("日本😀x\0", Encoding.Unicode.GetString(buffer));

        // Too little room: the text is cut and still terminated; the buffer's end is never passed.
        r = Jvm.jvm_tostr(vm.ctx, s, out _);
        var small = Enumerable.Repeat((byte)0xEE, 8).ToArray();
        // The room claims 100 units but the array has 8 bytes, so the array's own size decides:
        // three units of text and a terminator. The cut falls inside the emoji and leaves half of
        // its pair.
        Jvm.jvm_towstr_and_release(r, small, 100);
        Assert.Equal("日本😀"[..3] + "\0", new string(System.Runtime.InteropServices.MemoryMarshal.Cast<byte, char>(small)));
        // A copy that was cut short has still used up its reference.
        Assert.Throws<ArgumentException>(() => Jvm.jvm_towstr_and_release(r, small, 4));

        r = Jvm.jvm_tostr(vm.ctx, s, out _);
        // Room for one unit holds just the terminator, so both of its bytes are 0.
        Jvm.jvm_towstr_and_release(r, small, 1);
        Assert.Equal(0, small[0] | small[1]);
    }

    [Fact]
    public void TransientHandlesEndWithTheCallbackThatMadeThem()
    {
        nint kept = 0, argument = 0;
        int before = 0;
        vm.Globals(("f", (c, f, t, n, a, x) =>
        {
            // The count is taken before the callback makes its handles, and it must be back at
            // this number when the evaluation has ended.
            before = Jvm.jvm_get_ios_mvalues_count();
            Jvm.jvm_make_number(c, 1);
            kept = Jvm.jvm_make_string(c, "made here"u8);
            argument = Jvm.jvm_get_arg(a, 0);
            // Both handles are read while the callback runs, to show that they were good then.
            // After it they throw instead of giving some other value.
            Assert.Equal("made here", vm.Text(kept));
            Assert.Equal(41, Jvm.jvm_tonumber(c, argument));
            return 0;
        }
        ));
        vm.Eval("f(41); undefined");
        Assert.Equal(before, Jvm.jvm_get_ios_mvalues_count());
        Assert.Throws<ArgumentException>(() => vm.Text(kept));
        Assert.Throws<ArgumentException>(() => Jvm.jvm_tonumber(vm.ctx, argument));
    }

    /// <summary>
    /// Outside a callback there is no script to pass the error on to. The read gives nil, and the
    /// host finds the error through jvm_getexception.
    /// </summary>
    [Fact]
    public void AThrowingGetterAtTheTopLevelLeavesItsError()
    {
        nint o = vm.Eval("({ get bad() { throw new Error('no reading'); } })");
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, Jvm.jvm_get_prop(vm.ctx, o, "bad"u8)));
        Assert.Equal("no reading", vm.Prop(Jvm.jvm_getexception(vm.env), "message"));
    }
}

public sealed class ValueTestsOnJint() : ValueTests("jint");

public sealed class ValueTestsOnV8() : ValueTests("v8");
