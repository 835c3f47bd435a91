using System.Collections.Concurrent;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jint.Native.Object;

namespace Vyn.Runtime;

/// <summary>The object table. A slot holds its object weakly, so handing an object to the host does not keep it
/// alive. A slot is freed only once the collector has taken its object (when its class's dtor is told), and its
/// generation is part of the handle, so a handle never comes back for another object.</summary>
internal static class Slots
{
    static Slot[] s_slots = new Slot[1024];
    static int s_used = 1; // slot 0 is never handed out
    static int s_freeHead;
    static int s_live;

    static readonly ConditionalWeakTable<ObjectInstance, SlotKeeper> s_keepers = new();
    static readonly ConcurrentQueue<nint> s_collected = new();

    public static int LiveCount => s_live;

    /// <summary>The object's stable handle, made on its first crossing.</summary>
    public static nint Of(VmEnv env, ObjectInstance o)
    {
        if (o is BoundObject b) return b.handle;
        return s_keepers.TryGetValue(o, out var keeper) ? keeper.handle : Allocate(env, o, null);
    }

    public static nint Allocate(VmEnv env, ObjectInstance o, JvmDtor? dtor)
    {
        int index = s_freeHead;
        if (index != 0)
        {
            s_freeHead = s_slots[index].nextFree;
        }
        else
        {
            if (s_used == s_slots.Length) Array.Resize(ref s_slots, s_slots.Length * 2);
            index = s_used++;
        }
        ref Slot s = ref s_slots[index];
        if (s.weak.IsAllocated) s.weak.Target = o;
        else s.weak = GCHandle.Alloc(o, GCHandleType.Weak);
        s.env = env;
        s.cls = null;
        s.dtor = dtor;
        s.pins = 0;
        s.live = true;
        s.permanent = false;
        s_live++;

        nint h = Handle.ForSlot(index, s.generation);
        var keeper = new SlotKeeper(h);
        if (o is BoundObject b)
        {
            b.handle = h;
            b.keeper = keeper;
        }
        else
        {
            s_keepers.AddOrUpdate(o, keeper);
        }
        return h;
    }

    /// <summary>The object behind a slot handle, or null once it has been collected or its slot freed.</summary>
    public static ObjectInstance? Target(nint h)
    {
        int index = Handle.SlotIndex(h);
        if ((uint)index >= (uint)s_used) return null;
        ref Slot s = ref s_slots[index];
        if (!s.live || s.generation != Handle.SlotGeneration(h)) return null;
        // Only objects are ever put in a slot, so the cast needs no check.
        return s.strong ?? Unsafe.As<ObjectInstance>(s.weak.Target);
    }

    public static ClassInfo? ClassOf(nint h)
    {
        if (Handle.Kind(h) != Handle.SlotKind) return null;
        int index = Handle.SlotIndex(h);
        if ((uint)index >= (uint)s_used) return null;
        ref Slot s = ref s_slots[index];
        return s.live && s.generation == Handle.SlotGeneration(h) ? s.cls : null;
    }

    /// <summary>Keeps the object for the life of its environment: registered functions, classes and modules.</summary>
    public static nint Permanent(VmEnv env, ObjectInstance o, ClassInfo? cls = null)
    {
        nint h = Of(env, o);
        ref Slot s = ref s_slots[Handle.SlotIndex(h)];
        s.permanent = true;
        s.strong = o;
        if (cls != null) s.cls = cls;
        return h;
    }

    public static void Pin(nint h)
    {
        if (!TryLive(h, out int index)) return;
        ref Slot s = ref s_slots[index];
        if (s.permanent) return;
        if (s.pins == 0)
        {
            var target = (ObjectInstance?)s.weak.Target;
            if (target == null) return;
            s.strong = target;
            s.env!.pinned++;
        }
        s.pins++;
    }

    public static void Unpin(nint h)
    {
        if (!TryLive(h, out int index)) return;
        ref Slot s = ref s_slots[index];
        if (s.permanent || s.pins == 0) return;
        if (--s.pins == 0)
        {
            s.strong = null;
            s.env!.pinned--;
        }
    }

    public static void QueueCollected(nint h) => s_collected.Enqueue(h);

    /// <summary>Tells the dtors of the collected class objects and frees their slots; main thread only.</summary>
    public static void ReleaseCollected()
    {
        while (s_collected.TryDequeue(out nint h))
        {
            if (!TryLive(h, out int index)) continue;
            ref Slot s = ref s_slots[index];
            var dtor = s.dtor;
            var env = s.env!;
            Free(index);
            if (dtor == null) continue;
            try { dtor(h); }
            catch (Exception e) { env.LogError("dtor failed: " + e); }
        }
    }

    /// <summary>Frees every slot of an environment that is going away, without telling dtors.</summary>
    public static void FreeAll(VmEnv env)
    {
        for (int i = 1; i < s_used; i++)
        {
            if (s_slots[i].live && s_slots[i].env == env) Free(i);
        }
    }

    static bool TryLive(nint h, out int index)
    {
        index = Handle.SlotIndex(h);
        if (Handle.Kind(h) != Handle.SlotKind || (uint)index >= (uint)s_used) return false;
        ref Slot s = ref s_slots[index];
        return s.live && s.generation == Handle.SlotGeneration(h);
    }

    static void Free(int index)
    {
        ref Slot s = ref s_slots[index];
        if (s.pins > 0 && !s.permanent) s.env!.pinned--;
        s.weak.Target = null;
        s.strong = null;
        s.env = null;
        s.cls = null;
        s.dtor = null;
        s.pins = 0;
        s.live = false;
        s.permanent = false;
        s.generation = (s.generation + 1) & Handle.GenerationMask;
        s.nextFree = s_freeHead;
        s_freeHead = index;
        s_live--;
    }
}
