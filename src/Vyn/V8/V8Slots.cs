using System.Collections.Concurrent;

namespace Vyn.Runtime.V8;

/// <summary>The host side of a V8 machine's object table. A slot's generation is part of the handle, so a handle
/// never comes back for another object. A slot is freed only once the collector has taken its object (or a
/// host-made object was never handed over), when its class's dtor is told.</summary>
internal sealed class V8Slots
{
    V8Slot[] slots = new V8Slot[1024];
    int used = 1; // slot 0 is never handed out
    int freeHead;
    // The script side's finalisers report here; they may run on another thread.
    readonly ConcurrentQueue<int> died = new();
    readonly List<int> dying = [];

    public int LiveCount { get; private set; }
    public int Pinned { get; private set; }

    public ref V8Slot this[int index] => ref slots[index];

    public int Allocate(int cls, nint udata, bool unmade, bool isArray)
    {
        int index = freeHead;
        if (index != 0)
        {
            freeHead = slots[index].nextFree;
        }
        else
        {
            if (used == slots.Length) Array.Resize(ref slots, slots.Length * 2);
            index = used++;
        }
        ref V8Slot s = ref slots[index];
        s.udata = udata;
        s.cls = cls;
        s.defines = 0;
        s.pins = 0;
        s.live = true;
        s.permanent = false;
        s.isArray = isArray;
        s.unmade = unmade;
        s.dying = false;
        LiveCount++;
        return index;
    }

    public nint HandleOf(int index) => Handle.ForSlot(index, slots[index].generation);

    /// <summary>The slot of a live slot handle.</summary>
    public bool TryIndex(nint h, out int index)
    {
        index = Handle.SlotIndex(h);
        if (Handle.Kind(h) != Handle.SlotKind || (uint)index >= (uint)used) return false;
        ref V8Slot s = ref slots[index];
        return s.live && s.generation == Handle.SlotGeneration(h);
    }

    /// <summary>Whether the slot's object may still be used: live, and not found dead.</summary>
    public bool Alive(nint h, out int index)
    {
        Drain();
        return TryIndex(h, out index) && !slots[index].dying;
    }

    /// <summary>Forgets every slot of a machine that is going away, without telling dtors.</summary>
    public void FreeAll()
    {
        for (int i = 1; i < used; i++)
        {
            if (slots[i].live) Free(i);
        }
        dying.Clear();
        died.Clear();
    }

    public void Died(int index) => died.Enqueue(index);

    /// <summary>A host-made object that was never handed over is as dead as a collected one.</summary>
    public void Orphaned(int index)
    {
        slots[index].dying = true;
        dying.Add(index);
    }

    /// <summary>Whether the script side may make the slot's object again: a live host-made object that no one
    /// reported dead, or whose death is undone now, before its dtor ran. Gives (class + 1) * 2, plus 1 on the first
    /// making, or 0.</summary>
    public int Revive(int index)
    {
        Drain();
        if ((uint)index >= (uint)used) return 0;
        ref V8Slot s = ref slots[index];
        if (!s.live || s.cls < 0) return 0;
        s.dying = false;
        bool first = s.unmade;
        s.unmade = false;
        return (s.cls + 1) * 2 + (first ? 1 : 0);
    }

    public bool Pin(int index)
    {
        ref V8Slot s = ref slots[index];
        if (s.permanent) return false;
        if (s.pins++ == 0)
        {
            Pinned++;
            return true;
        }
        return false;
    }

    public bool Unpin(int index)
    {
        ref V8Slot s = ref slots[index];
        if (s.permanent || s.pins == 0) return false;
        if (--s.pins == 0)
        {
            Pinned--;
            return true;
        }
        return false;
    }

    /// <summary>Frees the slots found dead and gives them with their classes, for their dtors.</summary>
    public void ReleaseCollected(Action<nint, int> dtor)
    {
        Drain();
        if (dying.Count == 0) return;
        var found = dying.ToArray();
        dying.Clear();
        foreach (int index in found)
        {
            ref V8Slot s = ref slots[index];
            if (!s.live || !s.dying) continue;
            nint h = HandleOf(index);
            int cls = s.cls;
            Free(index);
            dtor(h, cls);
        }
    }

    void Drain()
    {
        while (died.TryDequeue(out int index))
        {
            if ((uint)index >= (uint)used) continue;
            ref V8Slot s = ref slots[index];
            if (!s.live || s.permanent || s.dying) continue;
            s.dying = true;
            dying.Add(index);
        }
    }

    void Free(int index)
    {
        ref V8Slot s = ref slots[index];
        if (s.pins > 0) Pinned--;
        s = new V8Slot { generation = (s.generation + 1) & Handle.GenerationMask, nextFree = freeHead };
        freeHead = index;
        LiveCount--;
    }
}
