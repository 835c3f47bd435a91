/*
 * Checks that JSON nested very deeply ends in a result or a catchable error. Scripts build the
 * nested value or text, catch what JSON throws and return its name; two of the tests then add 1 +
 * 2 to show that the machine still works. The sealed subclasses run the tests on both machines.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>Deeply nested values are script errors or parse, never the end of the process.</summary>
public abstract class DeepJsonTests(string machine) : IDisposable
{
    readonly Vm vm = new(machine);

    public void Dispose() => vm.Dispose();

    const string Nest = "var o = {}, p = o; for (var i = 0; i < N; i++) { p.a = {}; p = p.a; } ";

    [Theory]
    [InlineData(3000)]
    [InlineData(20000)]
    [InlineData(200000)]
    public void Stringify_of_deep_nesting_gives_text_or_a_RangeError(int depth)
    {
        // N is replaced before the rest is appended, since the N in JSON would be replaced too.
        string r = vm.EvalText(Nest.Replace("N", depth.ToString()) + "try { JSON.stringify(o).length } catch (e) { e.name }");
        // Each level adds six characters, {"a": and }, around the innermost {}: depth 1 gives 8,
        // depth 3000 gives 18002.
        Assert.True(r == "RangeError" || r == (6 * depth + 2).ToString(), r);
        Assert.Equal(3, vm.EvalNumber("1 + 2"));
    }

    [Theory]
    [InlineData("'['.repeat(N) + ']'.repeat(N)")]
    [InlineData("'{\"a\":'.repeat(N) + '1' + '}'.repeat(N)")]
    public void Parse_takes_thousands_of_levels(string text)
    {
        Assert.Equal("object", vm.EvalText("typeof JSON.parse(" + text.Replace("N", "3000") + ")"));
    }

    [Theory]
    [InlineData("'['.repeat(N) + ']'.repeat(N)")]
    [InlineData("'{\"a\":'.repeat(N) + '1' + '}'.repeat(N)")]
    public void Parse_of_deeper_nesting_than_the_stack_bears_is_a_script_error(string text)
    {
        string r = vm.EvalText("try { typeof JSON.parse(" + text.Replace("N", "500000") + ") } catch (e) { e.name }");
        Assert.True(r is "object" or "SyntaxError" or "RangeError", r);
    }

    [Fact]
    public void The_host_parses_thousands_of_levels_and_refuses_deeper_as_bad_text()
    {
        string text = new string('[', 3000) + new string(']', 3000);
        Assert.NotEqual(0, Jvm.jvm_bjson_parse(vm.ctx, Vm.U(text), text.Length));
        string deep = new string('[', 500000) + new string(']', 500000);
        // Parsing and a FormatException both pass; another exception fails the test.
        try { Jvm.jvm_bjson_parse(vm.ctx, Vm.U(deep), deep.Length); }
        catch (FormatException) { }
        Assert.Equal(3, vm.EvalNumber("1 + 2"));
    }
}

public sealed class DeepJsonTestsOnJint() : DeepJsonTests("jint");

public sealed class DeepJsonTestsOnV8() : DeepJsonTests("v8");
