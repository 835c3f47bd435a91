/*
 * Hands 100,000 short-lived host objects to a script function and checks that the binding tables
 * and the pin count return to their starting values after a collection. The abstract class holds
 * the test, and the sealed classes run it once per script machine.
 */
using Vyn;

namespace Host.Tests.Script;

public abstract class MemoryTests(string machine)
{
    sealed class Thing;

    [Fact]
    public void A_hundred_thousand_hand_overs_leave_no_trace_once_collected()
    {
        using var f = new ScriptFixture(machine);
        // Collecting first clears leftovers of the start-up, which would otherwise make the
        // starting counts too high.
        f.Collect();
        int pins = Native.jvm_protect_objects_count(f.Env);
        var before = (ObjectsMgr.csMapWeakJsDict.Count, ObjectsMgr.jsMapCsDict.Count, ObjectsMgr.csMapJsDict.Count, ObjectsMgr.jsMapUdata.Count, ObjectsMgr.jsFastMapCsList.Count);
        f.Eval("var handed = 0; function take(o) { handed++; }");
        nint take = f.Eval("take");
        for (int i = 0; i < 100_000; i++)
        {
            // Nothing keeps the Thing or its script object after the call, so both may be
            // collected.
            Native.jvm_arg_pushobject(f.Env, MakeJsObjects.MakeJsObject(f.Ctx, new Thing(), null));
            Native.jvm_call_s(f.Env, take, 1);
        }
        Assert.Equal(100_000, f.EvalNumber("handed"));
        f.Collect();
        Assert.Equal(before, (ObjectsMgr.csMapWeakJsDict.Count, ObjectsMgr.jsMapCsDict.Count, ObjectsMgr.csMapJsDict.Count, ObjectsMgr.jsMapUdata.Count, ObjectsMgr.jsFastMapCsList.Count));
        Assert.Equal(pins, Native.jvm_protect_objects_count(f.Env));
        Assert.Empty(f.errors);
    }
}

public sealed class MemoryTestsOnJint() : MemoryTests("jint");

public sealed class MemoryTestsOnV8() : MemoryTests("v8");
