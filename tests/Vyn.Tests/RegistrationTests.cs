/*
 * Checks how classes, enumerations and modules registered by the host look to scripts, on both
 * machines. The constructor runs one whole registration, and the tests then use the result from
 * script code. Each object that Bind makes carries as its user datum an index into things, and the
 * member callbacks use This to turn that index back into a Thing. A test can therefore compare
 * what the script sees with the host's own object, which right after a creation is the last entry
 * of things.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class RegistrationTests : IDisposable
{
    sealed class Thing
    {
        public double value;
        public string kind = "";
    }

    readonly Vm vm;
    // The user datum of a host-made object is its index here.
    readonly List<Thing> things = [new Thing()];
    readonly nint baseClass;
    readonly nint derivedClass;
    /// <summary>
    /// Counts the calls of Create, but scripts can also overwrite it through the static property of
    /// the same name.
    /// </summary>
    double made;

    protected RegistrationTests(string machine)
    {
        vm = new Vm(machine);
        nint env = vm.env;
        // The calls nest: classes and enumerations go inside a module, and modules between
        // jvm_reg_start and jvm_reg_end. RegistrationOutOfOrderIsRefused shows what happens
        // otherwise.
        Jvm.jvm_reg_start(env);
        Jvm.jvm_reg_mod_start(env, "Game"u8);

        Jvm.jvm_reg_class_start(env);
        Jvm.jvm_reg_property(env, "value"u8, GetValue, SetValue);
        // The null in place of a setter makes the property read-only for scripts.
        Jvm.jvm_reg_property(env, "kind"u8, GetKind, null);
        Jvm.jvm_reg_function(env, "describe"u8, Describe);
        Jvm.jvm_reg_static_function(env, "create"u8, Create);
        Jvm.jvm_reg_static_property(env, "made"u8, GetMade, SetMade);
        Jvm.jvm_reg_static_property(env, "version"u8, (c, f, t, n, a, x) => Jvm.jvm_make_number(c, 3), null);
        // 0 stands for no base class, and the null constructor keeps scripts from using new on it.
        // The returned handle is kept because Derived and Create both need it.
        baseClass = Jvm.jvm_reg_class_end(env, "Base"u8, 0, null, null);

        Jvm.jvm_reg_class_start(env);
        Jvm.jvm_reg_function(env, "twice"u8, (c, f, t, n, a, x) => Jvm.jvm_make_number(c, This(c, t).value * 2));
        // The base is named by its handle, so Base has to be registered before Derived.
        derivedClass = Jvm.jvm_reg_class_end(env, "Derived"u8, baseClass, NewDerived, null);

        Jvm.jvm_reg_enum_start(env, "Priority"u8);
        Jvm.jvm_reg_enum_field(env, "Low1"u8, 0);
        Jvm.jvm_reg_enum_field(env, "High1"u8, 9);
        Jvm.jvm_reg_enum_end(env);
        Jvm.jvm_reg_mod_end(env);

        // An enumeration declared inside a class lives in a module named after the class.
        Jvm.jvm_reg_mod_start(env, "Game.Derived"u8);
        Jvm.jvm_reg_enum_start(env, "Style"u8);
        Jvm.jvm_reg_enum_field(env, "Once"u8, 0);
        Jvm.jvm_reg_enum_field(env, "Loop"u8, 1);
        Jvm.jvm_reg_enum_end(env);
        Jvm.jvm_reg_mod_end(env);

        // The dotted name makes a path of objects, Engine and then UI inside it.
        Jvm.jvm_reg_mod_start(env, "Engine.UI"u8);
        Jvm.jvm_reg_class_start(env);
        Jvm.jvm_reg_class_end(env, "Panel"u8, 0, null, null);
        Jvm.jvm_reg_mod_end(env);
        Jvm.jvm_reg_end(env);
    }

    public void Dispose() => vm.Dispose();

    /// <summary>
    /// Needs an object that came from Bind; another datum would pick the wrong Thing or fall
    /// outside the list.
    /// </summary>
    Thing This(nint ctx, nint thisObj) => things[(int)Jvm.jvm_get_udata(ctx, thisObj)];

    /// <summary>
    /// The list starts with one Thing at index 0, so the first bound object gets 1. That keeps 0
    /// free as the datum of plain objects.
    /// </summary>
    nint Bind(nint ctx, nint cls, Thing thing)
    {
        things.Add(thing);
        return Jvm.jvm_make_object(ctx, cls, things.Count - 1);
    }

    /// <summary>
    /// Runs when a script uses new on Derived, with the class handle as ctor. Without an argument
    /// the value becomes 0.
    /// </summary>
    nint NewDerived(nint ctx, nint ctor, int argcnt, nint args, nint exception)
    {
        Assert.Equal(derivedClass, ctor);
        var thing = new Thing { value = argcnt > 0 ? Jvm.jvm_tonumber(ctx, Jvm.jvm_get_arg(args, 0)) : 0, kind = "derived" };
        return Bind(ctx, ctor, thing);
    }

    /// <summary>
    /// Makes objects of a class that scripts cannot construct themselves, using the kept class
    /// handle, and counts each call.
    /// </summary>
    nint Create(nint ctx, nint fn, nint thisObj, int argcnt, nint args, nint exception)
    {
        made++;
        return Bind(ctx, baseClass, new Thing { value = Jvm.jvm_tonumber(ctx, Jvm.jvm_get_arg(args, 0)), kind = "base" });
    }

    nint GetValue(nint ctx, nint thisObj, ReadOnlySpan<byte> name, nint exception)
    {
        Assert.Equal("value", System.Text.Encoding.UTF8.GetString(name));
        return Jvm.jvm_make_number(ctx, This(ctx, thisObj).value);
    }

    int SetValue(nint ctx, nint thisObj, ReadOnlySpan<byte> name, nint value, nint exception)
    {
        This(ctx, thisObj).value = Jvm.jvm_tonumber(ctx, value);
        return 1;
    }

    nint GetKind(nint ctx, nint thisObj, ReadOnlySpan<byte> name, nint exception) =>
        Jvm.jvm_make_string(ctx, Vm.U(This(ctx, thisObj).kind));

    nint Describe(nint ctx, nint fn, nint thisObj, int argcnt, nint args, nint exception)
    {
        var t = This(ctx, thisObj);
        return Jvm.jvm_make_string(ctx, Vm.U($"{t.kind}:{t.value}"));
    }

    nint GetMade(nint ctx, nint fn, nint thisObj, int argcnt, nint args, nint exception) => Jvm.jvm_make_number(ctx, made);

    nint SetMade(nint ctx, nint fn, nint thisObj, int argcnt, nint args, nint exception)
    {
        // A static setter has the shape of a function call, with the new value as its single
        // argument.
        Assert.Equal(1, argcnt);
        made = Jvm.jvm_tonumber(ctx, Jvm.jvm_get_arg(args, 0));
        return 0;
    }

    [Fact]
    public void NewMakesABoundInstanceOfTheClassAndItsBase()
    {
        vm.Eval("var d = new Game.Derived(21);");
        Assert.True(vm.EvalBool("d instanceof Game.Derived && d instanceof Game.Base && d.constructor === Game.Derived"));
        Assert.Equal(42, vm.EvalNumber("d.twice()"));
        Assert.Equal("derived:21", vm.EvalText("d.describe()"));
        // Bind appends, so the newest Thing is the last one; a further creation before this line
        // would shift it.
        Assert.Equal(21, things[^1].value);
        Assert.Equal(1, Jvm.jvm_instanceof(vm.ctx, vm.Eval("d"), derivedClass));
        Assert.Equal(1, Jvm.jvm_instanceof(vm.ctx, vm.Eval("d"), baseClass));
        Assert.Equal(0, Jvm.jvm_instanceof(vm.ctx, vm.Eval("({})"), baseClass));
    }

    [Fact]
    public void AClassWithoutConstructorCannotBeMadeByScripts()
    {
        Assert.Equal("TypeError:Base is not a constructor",
            vm.EvalText("try { new Game.Base(); 'made' } catch (e) { e.name + ':' + e.message }"));
        // ...but the host makes its objects, which scripts then use like any other.
        Assert.Equal("base:4", vm.EvalText("Game.Base.create(4).describe()"));
        Assert.True(vm.EvalBool("Game.Base.create(1) instanceof Game.Base"));
    }

    [Fact]
    public void AccessorsReadAndWriteTheHostObject()
    {
        vm.Eval("var d = new Game.Derived(1); d.value = 7.5;");
        Assert.Equal(7.5, things[^1].value);
        Assert.Equal(7.5, vm.EvalNumber("d.value"));
        // Outside strict mode, writing to a property without a setter is ignored, so the old text
        // remains.
        Assert.Equal("derived", vm.EvalText("d.kind = 'other'; d.kind"));
        // Strict mode turns the same write into a TypeError.
        Assert.Equal("TypeError", vm.EvalText("(function () { 'use strict'; try { d.kind = 'x'; } catch (e) { return e.name; } })()"));
        // The accessors sit on the prototype, so they are not among the object's own keys.
        Assert.False(vm.EvalBool("Object.keys(d).indexOf('value') >= 0"));
    }

    // Members are looked up through a per-class table; a script that reshapes a class or an object must still see
    // exactly what the prototype chain says.
    [Theory]
    [InlineData("Object.defineProperty(Game.Base.prototype, 'value', { get: function () { return 99; } });", "new Game.Derived(1).value", "99")]
    [InlineData("Object.defineProperty(Game.Derived.prototype, 'kind', { value: 'shadow' });", "new Game.Derived(1).kind + ' ' + Game.Base.create(1).kind", "shadow base")]
    [InlineData("Game.Base.prototype.describe = function () { return 'js'; };", "new Game.Derived(1).describe()", "js")]
    [InlineData("delete Game.Base.prototype.value;", "typeof new Game.Derived(2).value", "undefined")]
    [InlineData("Object.setPrototypeOf(Game.Derived.prototype, Object.prototype);", "typeof new Game.Derived(1).describe", "undefined")]
    [InlineData("var d = new Game.Derived(3); Object.defineProperty(d, 'value', { value: 'own' });", "d.value", "own")]
    [InlineData("var d = new Game.Derived(3); d.describe = function () { return 'mine'; };", "d.describe()", "mine")]
    [InlineData("var d = new Game.Derived(4); d.extra = 1; d.value = 5;", "d.extra + ':' + d.describe()", "1:derived:5")]
    [InlineData("class Sub extends Game.Derived { get value() { return -1; } }", "new Sub(5).value + ':' + new Sub(5).twice()", "-1:10")]
    public void ScriptChangesToClassesAndObjectsAreSeen(string change, string expression, string expected)
    {
        // Uses the members once before the change, so that a lookup remembered from here would
        // show up as a wrong answer afterwards.
        vm.Eval("new Game.Derived(0).value; new Game.Derived(0).describe();");
        vm.Eval(change);
        // In the case with Sub, the script's getter gives -1, while twice reads the host's Thing
        // and still returns 5 * 2 = 10.
        Assert.Equal(expected, vm.EvalText("String(" + expression + ")"));
    }

    [Fact]
    public void StaticFunctionsAndPropertiesLiveOnTheClassAndAreInherited()
    {
        vm.Eval("Game.Base.create(1); Game.Base.create(2);");
        Assert.Equal(2, vm.EvalNumber("Game.Base.made"));
        vm.Eval("Game.Base.made = 10;");
        // Reads the C# field, which shows that the script's assignment went through SetMade.
        Assert.Equal(10, made);
        Assert.Equal(3, vm.EvalNumber("Game.Base.version = 99; Game.Base.version"));
        // Derived inherits statics through the class itself, so its made reads the same host field
        // as Base.
        Assert.True(vm.EvalBool("Game.Derived.create === Game.Base.create && Game.Derived.made === 10"));
    }

    [Fact]
    public void ModulesAreObjectPathsAndEnumerationsObjectsOfNumbers()
    {
        Assert.Equal(9, vm.EvalNumber("Game.Priority.High1"));
        Assert.Equal(0, vm.EvalNumber("Game.Priority.Low1"));
        Assert.Equal(1, vm.EvalNumber("Game.Derived.Style.Loop"));
        Assert.True(vm.EvalBool("typeof Engine === 'object' && typeof Engine.UI.Panel === 'function' && Engine.UI.Panel.name === 'Panel'"));
        // Style is missing from the keys because it hangs on Derived, and the names come in the
        // order of registration.
        Assert.Equal("Base,Derived,Priority", vm.EvalText("Object.keys(Game).join()"));
    }

    [Fact]
    public void ScriptClassesMayExtendRegisteredOnes()
    {
        // super(5) ends in NewDerived, which asserts that it receives Derived's handle even though
        // the script wrote new Mine. The Thing holds 5, so twice gives 10.
        vm.Eval("class Mine extends Game.Derived { constructor() { super(5); } hello() { return 'hi ' + this.twice(); } }" +
                "var m = new Mine();");
        Assert.True(vm.EvalBool("m instanceof Mine && m instanceof Game.Derived"));
        Assert.Equal("hi 10", vm.EvalText("m.hello()"));
    }

    [Fact]
    public void TheUserDatumComesBackAndPlainObjectsHaveNone()
    {
        // No Thing stands behind 1234, so this test must not touch members that go through This.
        nint obj = Jvm.jvm_make_object(vm.ctx, derivedClass, 1234);
        Assert.Equal(1234, Jvm.jvm_get_udata(vm.ctx, obj));
        vm.SetGlobal("o", obj);
        Assert.True(vm.EvalBool("o instanceof Game.Derived"));
        Assert.Equal(0, Jvm.jvm_get_udata(vm.ctx, vm.Eval("({})")));
        // Objects from NewDerived have an index of at least 1, which tells them from plain ones.
        Assert.NotEqual(0, Jvm.jvm_get_udata(vm.ctx, vm.Eval("new Game.Derived(1)")));
    }

    [Fact]
    public void RegistrationOutOfOrderIsRefused()
    {
        // Each step is refused for its own reason: no registration is open, then no class is open,
        // then a module is still open at the end, and last 12345 is not the handle of a class.
        Assert.Throws<InvalidOperationException>(() => Jvm.jvm_reg_function(vm.env, "f"u8, (c, f, t, n, a, x) => 0));
        Jvm.jvm_reg_start(vm.env);
        Assert.Throws<InvalidOperationException>(() => Jvm.jvm_reg_function(vm.env, "f"u8, (c, f, t, n, a, x) => 0));
        Jvm.jvm_reg_mod_start(vm.env, "M"u8);
        Assert.Throws<InvalidOperationException>(() => Jvm.jvm_reg_end(vm.env));
        Jvm.jvm_reg_mod_end(vm.env);
        Assert.Throws<ArgumentException>(() =>
        {
            Jvm.jvm_reg_class_start(vm.env);
            Jvm.jvm_reg_class_end(vm.env, "C"u8, 12345, null, null);
        });
    }
}

public sealed class RegistrationTestsOnJint() : RegistrationTests("jint");

public sealed class RegistrationTestsOnV8() : RegistrationTests("v8");
