/*
 * Checks the tables that tie host objects to script objects, and the slot list behind them.
 * MakeJsObjects.MakeJsObject creates or reuses a binding, ObjectsMgr looks it up in both
 * directions, and a collection or FreeCsObject removes it. The tables are static, so tests compare
 * counts with a starting snapshot or run in a fresh fixture. The ContainerList tests check slot
 * reuse on its own, and one repeats it through real bindings.
 */
using Engine;
using Host.Resources;
using Vyn;

namespace Host.Tests.Script;

public class ObjectsMgrTests
{
    sealed class Thing;
    class Base;
    sealed class Derived : Base;

    /// <summary>
    /// A snapshot of four table sizes as one tuple, so that a single comparison shows whether a
    /// binding left anything behind.
    /// </summary>
    static (int weak, int jsCs, int csJs, int slots) Counts() =>
        (ObjectsMgr.csMapWeakJsDict.Count, ObjectsMgr.jsMapCsDict.Count, ObjectsMgr.csMapJsDict.Count, ObjectsMgr.jsFastMapCsList.Count);

    [Fact]
    public void The_same_host_object_gives_the_same_script_object_and_one_slot()
    {
        using var f = new ScriptFixture();
        var before = Counts();
        var thing = new Thing();
        nint a = MakeJsObjects.MakeJsObject(f.Ctx, thing, null);
        // Naming the type explicitly gives the same handle as passing null, since thing is already
        // bound.
        nint b = MakeJsObjects.MakeJsObject(f.Ctx, thing, typeof(Thing));
        Assert.NotEqual(0, a);
        Assert.Equal(a, b);
        Assert.Same(thing, ObjectsMgr.GetCsObject(a));
        Assert.Equal(before.slots + 1, ObjectsMgr.jsFastMapCsList.Count);
        Assert.True(ObjectsMgr.ExistCsObject(a));
    }

    [Fact]
    public void A_collected_script_object_frees_every_trace_and_a_new_hand_over_makes_a_new_one()
    {
        using var f = new ScriptFixture();
        var before = Counts();
        var thing = new Thing();
        nint first = MakeJsObjects.MakeJsObject(f.Ctx, thing, null);
        // The global keeps the script object reachable, so the first collection must leave the
        // binding alone; setting it to null later makes the object collectable.
        Native.jvm_set_global_property(f.Env, "held", first);
        Assert.Contains("Thing:1\n", ObjectsMgr.Dump());
        f.Collect();
        Assert.Equal(first, MakeJsObjects.MakeJsObject(f.Ctx, thing, null));

        f.Eval("held = null");
        f.Collect();
        // The host still holds thing here. A binding therefore ends with its script object, not
        // with its host object.
        Assert.Equal(before, Counts());
        Assert.False(ObjectsMgr.ExistCsObject(first));
        Assert.DoesNotContain("Thing:", ObjectsMgr.Dump());

        nint second = MakeJsObjects.MakeJsObject(f.Ctx, thing, null);
        Assert.NotEqual(first, second);
        Assert.Same(thing, ObjectsMgr.GetCsObject(second));
    }

    [Fact]
    public void A_cleared_weak_reference_rebinds_at_once_and_the_late_dtor_is_ignored()
    {
        using var f = new ScriptFixture();
        var thing = new Thing();
        nint first = MakeJsObjects.MakeJsObject(f.Ctx, thing, null);
        f.Eval("0");
        // A plain .NET collection kills the script object, but its table entry stays: the weak
        // reference is still listed and now yields 0. This is the state between an object's death
        // and the handling of its dtor.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(0, Native.jvm_get_weakobj(f.Env, ObjectsMgr.csMapWeakJsDict[thing]));

        nint second = MakeJsObjects.MakeJsObject(f.Ctx, thing, null);
        Assert.NotEqual(first, second);
        Native.jvm_set_global_property(f.Env, "kept", second);
        // The dtor of the first object is handled now, after thing was bound again. It must not
        // remove the newer binding, which the next two assertions check.
        f.Collect();
        Assert.Equal(second, MakeJsObjects.MakeJsObject(f.Ctx, thing, null));
        Assert.Same(thing, ObjectsMgr.jsMapCsDict[second]);
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Script_made_and_plain_objects_have_no_host_object()
    {
        using var f = new ScriptFixture();
        Assert.Null(ObjectsMgr.GetCsObject(f.Eval("({})")));
        Assert.Null(ToCsObjects.ToCsObject(f.Ctx, f.Eval("null")));
        // Running the dtor on an object that was never bound must do nothing and log nothing.
        ObjectsMgr.dtor(f.Eval("({})"));
        Assert.Empty(f.errors);
    }

    [Fact]
    public void Destroyed_engine_objects_and_unregistered_types_are_handled()
    {
        using var f = new ScriptFixture();
        var node = new SceneNode("gone");
        EngineObject.DestroyAtOnce(node);
        // A destroyed engine object is treated like null: both give the handle 0 instead of a
        // binding.
        Assert.Equal(0, MakeJsObjects.MakeJsObject(f.Ctx, node, null));
        Assert.Equal(0, MakeJsObjects.MakeJsObject(f.Ctx, null, null));

        // A class registered for the base type does not serve a derived one.
        ObjectsMgr.RegisterJsClass(typeof(Base), ByteArrayWrap.jsClass);
        nint js = MakeJsObjects.MakeJsObject(f.Ctx, new Derived(), null);
        Native.jvm_set_global_property(f.Env, "plain", js);
        Assert.Equal("undefined", f.EvalString("typeof plain.ReadInt32"));
        // The counterpart to the check above: a host object whose own class is registered does
        // offer ReadInt32.
        Native.jvm_set_global_property(f.Env, "bound", MakeJsObjects.MakeJsObject(f.Ctx, new ByteArray(new byte[4], null), null));
        Assert.Equal("function", f.EvalString("typeof bound.ReadInt32"));
    }

    [Fact]
    public void The_report_lists_counts_types_and_destroyed_nodes()
    {
        using var f = new ScriptFixture();
        var node = new SceneNode("n");
        Native.jvm_set_global_property(f.Env, "n", MakeJsObjects.MakeJsObject(f.Ctx, node, null));
        Native.jvm_set_global_property(f.Env, "t", MakeJsObjects.MakeJsObject(f.Ctx, new Thing(), null));
        // Destroyed after the hand-over, the node keeps its binding. The report still counts it
        // under SceneNode and also as the one empty object.
        EngineObject.DestroyAtOnce(node);
        string[] lines = Core.Dump().Split('\n');
        Assert.Equal("---------------------", lines[0]);
        Assert.Equal("csmapweakjs/jsmapcs/csmapjs count:2/2/2", lines[1]);
        // Two slots are in use, and the capacity of 3 is one more, because slot numbers start at
        // 1.
        Assert.Equal(["SceneNode:1", "Thing:1", "---", "empty objects count: 1", "---", "objects container count/capacity: 2/3", "---"], lines[2..9]);
        Assert.Equal("protect objects count: " + Native.jvm_protect_objects_count(f.Env), lines[9]);
        Assert.StartsWith("ios mvalues count/capacity: ", lines[11]);
    }

    [Fact]
    public void Freed_slots_are_reused_last_freed_first()
    {
        var list = new ContainerList(8);
        for (int i = 1; i <= 5; i++) Assert.Equal(i, list.Push("o" + i));
        list.Pop(3);
        list.Pop(5);
        Assert.Equal(3, list.Count);
        // Freed slots form a stack: 3 was freed first and 5 last, so 5 is given out first, then 3,
        // and then the fresh slot 6.
        Assert.Equal(5, list.Push("a"));
        Assert.Equal(3, list.Push("b"));
        Assert.Equal(6, list.Push("c"));
        // The highest slot used is 6, so the capacity is 7, one above it.
        Assert.Equal(7, list.Capacity);
        list.Clear();
        Assert.Equal(1, list.Push("again"));
    }

    [Fact]
    public void Bindings_take_freed_slots_in_the_same_order()
    {
        using var f = new ScriptFixture();
        var things = Enumerable.Range(0, 5).Select(_ => new Thing()).ToArray();
        var handles = things.Select(t => MakeJsObjects.MakeJsObject(f.Ctx, t, null)).ToArray();
        int Slot(int i) => ObjectsMgr.jsMapUdata[handles[i]];
        // Slots are noted before freeing, because they are looked up through the binding that
        // FreeCsObject takes away. Indexes 2 and 4 are the third and fifth object.
        int s3 = Slot(2), s5 = Slot(4);
        ObjectsMgr.FreeCsObject(things[2]);
        ObjectsMgr.FreeCsObject(things[4]);
        nint a = MakeJsObjects.MakeJsObject(f.Ctx, new Thing(), null);
        nint b = MakeJsObjects.MakeJsObject(f.Ctx, new Thing(), null);
        Assert.Equal(s5, ObjectsMgr.jsMapUdata[a]);
        Assert.Equal(s3, ObjectsMgr.jsMapUdata[b]);
    }

    [Fact]
    public void Slot_table_underflow_is_logged_and_leaves_the_count_at_zero()
    {
        using var f = new ScriptFixture(init: false);
        var list = new ContainerList(4);
        // Nothing was pushed yet, so this would take the count to -1; the list logs it and returns
        // to zero.
        list.Pop(1);
        Assert.Equal(0, list.Count);
        Assert.Contains("count < 0;", f.errors);
        // The bad Pop must not disturb the numbering: the first real item still gets slot 1.
        Assert.Equal(1, list.Push("x"));
    }
}
