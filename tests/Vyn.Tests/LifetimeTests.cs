/*
 * Checks when host objects, weak handles, pins and slots are given up, with the same tests run on
 * Jint and on V8. The constructor registers one class whose dtor notes the handle and the thread
 * it ran on, and the tests compare that list with what they dropped. Dtors reach the list only
 * from calls made on the main thread, so a test has to call vyn_net_update or Collect before it
 * looks. Weak handles, by contrast, can read as empty before that.
 */
using Vyn.Runtime;

namespace Vyn.Tests;

public abstract class LifetimeTests : IDisposable
{
    readonly Vm vm;
    readonly nint cls;
    readonly List<(nint handle, int thread)> dtors = [];

    protected LifetimeTests(string machine)
    {
        vm = new Vm(machine);
        Jvm.jvm_reg_start(vm.env);
        Jvm.jvm_reg_class_start(vm.env);
        // The dtor only records. The thread id lets a test prove that it ran on the caller's
        // thread and not on a finalizer thread.
        cls = Jvm.jvm_reg_class_end(vm.env, "Thing"u8, 0, null, h => dtors.Add((h, Environment.CurrentManagedThreadId)));
        Jvm.jvm_reg_end(vm.env);
    }

    public void Dispose() => vm.Dispose();

    /// <summary>Releases the values left at the top level, then collects.</summary>
    void Collect()
    {
        Jvm.vyn_net_update();
        Jvm.jvm_immediate_gc(vm.env);
    }

    [Fact]
    public void AWeakHandleIsClearedByACollectionAndTheDtorRunsOnTheCallingThread()
    {
        nint obj = Jvm.jvm_make_object(vm.ctx, cls, 1);
        nint weak = Jvm.jvm_set_weakobj(vm.env, 1, obj);
        // While the object lives, the weak handle gives back the very same handle number, not a
        // new one.
        Assert.Equal(obj, Jvm.jvm_get_weakobj(vm.env, weak));

        Collect();

        Assert.Equal(0, Jvm.jvm_get_weakobj(vm.env, weak));
        Assert.Equal([(obj, Environment.CurrentManagedThreadId)], dtors);
        // The old handle stays harmless to ask about: it reads as nil once its object is gone.
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, obj));
        Jvm.jvm_release_weakobj(vm.env, weak);
    }

    [Fact]
    public void TheDtorWaitsForTheMainLoopWhenTheHostCollectorRanAlone()
    {
        nint obj = Jvm.jvm_make_object(vm.ctx, cls, 1);
        nint weak = Jvm.jvm_set_weakobj(vm.env, 1, obj);
        vm.Eval("0");
        GC.Collect();
        GC.WaitForPendingFinalizers();

        // The weak handle is already empty while the dtor is still waiting; the next
        // vyn_net_update is what runs it.
        Assert.Equal(0, Jvm.jvm_get_weakobj(vm.env, weak));
        Assert.Empty(dtors);
        Jvm.vyn_net_update();
        Assert.Equal(obj, Assert.Single(dtors).handle);
    }

    [Fact]
    public void ObjectsThatScriptsOrPinsHoldSurvive()
    {
        nint held = Jvm.jvm_make_object(vm.ctx, cls, 1);
        vm.SetGlobal("held", held);
        nint pinned = Jvm.jvm_make_object(vm.ctx, cls, 2);
        Jvm.jvm_protect(vm.env, pinned);
        // Pins nest but the count is of objects: two protects of one object count as 1, and the
        // object is free only after two unprotects. The first unprotect below therefore must not
        // lead to a dtor.
        Jvm.jvm_protect(vm.env, pinned);
        Assert.Equal(1, Jvm.jvm_protect_objects_count(vm.env));

        Collect();
        Assert.Empty(dtors);
        Assert.Equal(2, Jvm.jvm_get_udata(vm.ctx, pinned));

        Jvm.jvm_unprotect(vm.env, pinned);
        Collect();
        Assert.Empty(dtors);
        Jvm.jvm_unprotect(vm.env, pinned);
        Assert.Equal(0, Jvm.jvm_protect_objects_count(vm.env));
        vm.Eval("held = null;");
        Collect();
        // Both sides are sorted because the order in which dtors run is not part of the contract.
        Assert.Equal(new[] { held, pinned }.Order(), dtors.Select(d => d.handle).Order());
    }

    [Fact]
    public void PinsAndCountsAreBackAfterManyObjectsWereHandedOverAndDropped()
    {
        var pinned = new List<nint>();
        vm.Globals(("make", (c, f, t, n, a, x) =>
        {
            nint obj = Jvm.jvm_make_object(c, cls, 7);
            // Each tenth object is pinned, so 100,000 calls give exactly 10,000 pins, which the
            // count after the loop relies on.
            if (pinned.Count < 10_000 && (int)Jvm.jvm_tonumber(c, Jvm.jvm_get_arg(a, 0)) % 10 == 0)
            {
                Jvm.jvm_protect(vm.env, obj);
                pinned.Add(obj);
            }
            return obj;
        }
        ));
        // Collecting first gives a settled baseline, so the later counts can be compared for
        // equality and not just for being close.
        Collect();
        int protectedBefore = Jvm.jvm_protect_objects_count(vm.env);
        int valuesBefore = Jvm.jvm_get_ios_mvalues_count();
        int slotsBefore = vm.LiveSlots;

        // Jint keeps the object of the last property assignment until the next one: hence the last statement.
        vm.Eval("(function () { for (var i = 0; i < 100000; i++) { var o = make(i); o.tag = i; } })(); ({}).tag = 0;");
        Assert.Equal(protectedBefore + 10_000, Jvm.jvm_protect_objects_count(vm.env));
        foreach (nint p in pinned) Jvm.jvm_unprotect(vm.env, p);
        Collect();

        Assert.Equal(100_000, dtors.Count);
        // No handle appears twice, so no dtor ran twice, and no number was given to a second
        // object although slots are reused.
        Assert.Equal(100_000, dtors.Select(d => d.handle).Distinct().Count());
        Assert.Equal(protectedBefore, Jvm.jvm_protect_objects_count(vm.env));
        Assert.Equal(valuesBefore, Jvm.jvm_get_ios_mvalues_count());
        Assert.Equal(slotsBefore, vm.LiveSlots);
    }

    [Fact]
    public void PlainScriptObjectsGiveUpTheirSlotsWhenCollected()
    {
        int slotsBefore = vm.LiveSlots;
        nint maker = vm.Eval("(function (i) { return { n: i }; })");
        // The function is held only by the host, so it needs a pin to outlive the calls in the
        // loop. Each call returns a fresh object that takes a slot.
        Jvm.jvm_protect(vm.env, maker);
        for (int i = 0; i < 1000; i++)
        {
            Jvm.jvm_arg_pushnumber(vm.env, i);
            Assert.Equal(i, vm.Number(Jvm.jvm_call(vm.env, maker, 1), "n"));
        }
        Jvm.jvm_unprotect(vm.env, maker);
        Collect();
        Assert.Equal(slotsBefore, vm.LiveSlots);
    }

    /// <summary>
    /// A collection frees the first object's slot before the second object is made. The old handle
    /// must then read as nil and not as the new object with udata 2.
    /// </summary>
    [Fact]
    public void AReusedSlotDoesNotRevealAnOldHandle()
    {
        nint first = Jvm.jvm_make_object(vm.ctx, cls, 1);
        Collect();
        nint second = Jvm.jvm_make_object(vm.ctx, cls, 2);
        Assert.NotEqual(first, second);
        Assert.Equal(1, Jvm.jvm_isnil(vm.ctx, first));
        Assert.Equal(0, Jvm.jvm_get_weakobj(vm.env, first));
        Assert.Equal(2, Jvm.jvm_get_udata(vm.ctx, second));
    }

    /// <summary>
    /// The object is held by a global, so it is alive when the machine goes. Neither the
    /// destruction nor a later collection and update may report it to the dtor.
    /// </summary>
    [Fact]
    public void DestroyingTheMachineTellsNoDtorsAndEndsItsHandles()
    {
        nint obj = Jvm.jvm_make_object(vm.ctx, cls, 1);
        vm.SetGlobal("keep", obj);
        int slotsBefore = vm.LiveSlots;
        vm.Destroy();
        Assert.True(vm.LiveSlots < slotsBefore);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Jvm.vyn_net_update();
        Assert.Empty(dtors);
        Assert.Throws<ArgumentException>(() => Jvm.jvm_evalstring(vm.env, "1"u8, ""u8));
    }

    [Fact]
    public void AMarkedCollectionHappensWithoutWaiting()
    {
        Jvm.jvm_make_object(vm.ctx, cls, 1);
        Jvm.vyn_net_update();
        Jvm.jvm_mark_gc(vm.env);
        // jvm_mark_gc returns before the collection is done, so the test polls for up to 10 s. The
        // update inside the loop is needed, as the dtor runs only there.
        var end = DateTime.UtcNow.AddSeconds(10);
        while (dtors.Count == 0 && DateTime.UtcNow < end)
        {
            Thread.Sleep(10);
            GC.WaitForPendingFinalizers();
            Jvm.vyn_net_update();
        }
        Assert.Single(dtors);
    }
}

public sealed class LifetimeTestsOnJint() : LifetimeTests("jint");

public sealed class LifetimeTestsOnV8() : LifetimeTests("v8");
