using Engine;

namespace Vyn;

/// <summary>A slot table whose indices are the user data of script objects. Slot 0 is the head of the free list;
/// free slots chain to the next free index, so freed slots are reused last-freed first.</summary>
public sealed class ContainerList
{
    readonly List<object> objs;
    int count;

    public ContainerList(int initialSize)
    {
        objs = new List<object>(initialSize) { 0 };
    }

    public int Count => count;

    public int Capacity => objs.Count;

    public object this[int index] => objs[index];

    public int Push(object obj)
    {
        count++;
        int head = (int)objs[0];
        if (head != 0)
        {
            objs[0] = objs[head];
            objs[head] = obj;
            return head;
        }
        objs.Add(obj);
        return objs.Count - 1;
    }

    public void Pop(int refidx)
    {
        if (count - 1 < 0)
        {
            // Left at zero: a negative count would make every later report wrong.
            Debug.LogError("count < 0;");
            return;
        }
        count--;
        objs[refidx] = objs[0];
        objs[0] = refidx;
    }

    public void Clear()
    {
        objs.Clear();
        objs.Add(0);
        count = 0;
    }
}
