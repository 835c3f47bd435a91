namespace Engine;

/// <summary>The behaviours of one tick, in registration order. Removal during a pass leaves a hole that is
/// closed after the pass, so a pass never skips or repeats an entry.</summary>
internal sealed class BehaviourList
{
    public delegate ref int SlotOf(ScriptBehaviour b);

    readonly List<ScriptBehaviour?> items = new();
    readonly SlotOf slotOf;
    int holes;
    int passes;

    public BehaviourList(SlotOf slotOf) => this.slotOf = slotOf;

    public int Count => items.Count - holes;

    public void Add(ScriptBehaviour b)
    {
        ref int slot = ref slotOf(b);
        if (slot >= 0) return;
        slot = items.Count;
        items.Add(b);
    }

    public void Remove(ScriptBehaviour b)
    {
        ref int slot = ref slotOf(b);
        if (slot < 0) return;
        items[slot] = null;
        slot = -1;
        holes++;
        if (passes == 0) Compact();
    }

    /// <summary>Calls every entry present when the pass began; entries added during it wait for the next pass.</summary>
    public void Run(Action<ScriptBehaviour> call)
    {
        passes++;
        try
        {
            int n = items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = items[i];
                if (b != null && b.lifeStarted) call(b);
            }
        }
        finally
        {
            passes--;
            if (passes == 0 && holes > 0) Compact();
        }
    }

    void Compact()
    {
        int w = 0;
        for (int r = 0; r < items.Count; r++)
        {
            var b = items[r];
            if (b == null) continue;
            slotOf(b) = w;
            items[w++] = b;
        }
        items.RemoveRange(w, items.Count - w);
        holes = 0;
    }

    public void Clear()
    {
        foreach (var b in items)
            if (b != null) slotOf(b) = -1;
        items.Clear();
        holes = 0;
    }
}
