using Vyn.Runtime;

namespace Vyn.Tests;

/// <summary>V8 ends the process when its heap runs out; the machine's own limit comes first and ends only the script.</summary>
public class HeapLimitTests
{
    [Fact]
    public void A_script_that_outgrows_the_heap_limit_ends_with_an_error_and_the_machine_goes_on()
    {
        ulong limit = Machines.HeapLimit;
        Machines.HeapLimit = 64UL << 20;
        try
        {
            using var vm = new Vm("v8");
            nint error = vm.EvalError("var a = []; for (var i = 0; i < 2e7; i++) a.push({ x: i, y: 'k' + i });", "grow.js");
            Assert.Contains("exceeded its memory limit", vm.Prop(error, "message"));
            Assert.Equal(3, vm.EvalNumber("a = null; 1 + 2"));
        }
        finally
        {
            Machines.HeapLimit = limit;
        }
    }
}
