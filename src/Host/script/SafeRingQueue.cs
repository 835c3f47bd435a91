namespace Vyn;

/// <summary>A ring of items handed from one producer thread to one consumer thread without a lock. It holds at most
/// <c>size</c> − 1 items; a full ring makes the producer wait, a cleared one drops what it is given.</summary>
public sealed class SafeRingQueue<T>
{
    public readonly T[] queue;
    public readonly int size;
    public int readpos;
    public int writepos;
    public int valid = 1;

    public SafeRingQueue(int size)
    {
        this.size = size;
        queue = new T[size];
    }

    public bool IsEmpty => Volatile.Read(ref readpos) == Volatile.Read(ref writepos);

    public bool IsFull => (Volatile.Read(ref writepos) + size - Volatile.Read(ref readpos)) % size == size - 1;

    public void Add(T item)
    {
        if (Volatile.Read(ref valid) == 0) return;
        while (IsFull)
        {
            if (Volatile.Read(ref valid) == 0) return;
            Thread.Sleep(1);
        }
        // Clear also empties the ring, which ends the wait above; the item must still be dropped then.
        if (Volatile.Read(ref valid) == 0) return;
        int w = Volatile.Read(ref writepos);
        queue[w] = item;
        Interlocked.Exchange(ref writepos, (w + 1) % size);
    }

    /// <summary>The consumer asks <see cref="IsEmpty"/> first; this does not.</summary>
    public T Pop()
    {
        int r = Volatile.Read(ref readpos);
        T item = queue[r];
        Interlocked.Exchange(ref readpos, (r + 1) % size);
        return item;
    }

    public void Reset()
    {
        Interlocked.Exchange(ref valid, 1);
        Interlocked.Exchange(ref readpos, 0);
        Interlocked.Exchange(ref writepos, 0);
    }

    public void Clear()
    {
        Interlocked.Exchange(ref valid, 0);
        Interlocked.Exchange(ref readpos, 0);
        Interlocked.Exchange(ref writepos, 0);
    }
}
