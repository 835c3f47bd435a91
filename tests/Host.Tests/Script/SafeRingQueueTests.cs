/*
 * Checks the blocking ring queue between one producer thread and one consumer: its capacity, its
 * order, how a full ring holds the producer back, and what Clear and Reset do. Start runs the
 * producer on its own thread and WaitUntilHeldBack confirms that it is blocked, while the test
 * thread acts as consumer.
 */
using Vyn;

namespace Host.Tests.Script;

public class SafeRingQueueTests
{
    static Thread Start(Action producer)
    {
        // A background thread cannot keep the test process alive if its producer stays blocked.
        var t = new Thread(() => producer()) { IsBackground = true };
        t.Start();
        return t;
    }

    /// <summary>Waits until the producer sleeps inside <see cref="SafeRingQueue{T}.Add"/>, its only wait: from then
    /// on it is known to be held back by the full ring rather than merely not scheduled yet.</summary>
    static void WaitUntilHeldBack(Thread producer) =>
        RealTime.WaitOrFail(() => (producer.ThreadState & ThreadState.WaitSleepJoin) != 0, "the producer to wait on the full ring", 5);

    [Fact]
    public void A_ring_of_1024_holds_1023_items_in_order_and_a_full_ring_waits_for_the_consumer()
    {
        var q = new SafeRingQueue<nint>(1024);
        Assert.True(q.IsEmpty);
        // The ring holds one item fewer than its size, so 1023 items fill it.
        for (int i = 1; i <= 1023; i++) q.Add(i);
        Assert.True(q.IsFull);
        var producer = Start(() => q.Add(1024));
        WaitUntilHeldBack(producer);
        Assert.True(q.IsFull);
        Assert.True(producer.IsAlive);
        // Taking one item makes room, which lets the blocked Add finish. Its item 1024 then comes
        // out last, after 2 to 1023.
        Assert.Equal(1, q.Pop());
        Assert.True(producer.Join(5000));
        for (int i = 2; i <= 1024; i++) Assert.Equal(i, q.Pop());
        Assert.True(q.IsEmpty);
    }

    [Fact]
    public void A_cleared_ring_drops_items_and_frees_a_waiting_producer_until_it_is_reset()
    {
        var q = new SafeRingQueue<nint>(4);
        for (int i = 0; i < 3; i++) q.Add(i);
        var producer = Start(() => q.Add(9));
        WaitUntilHeldBack(producer);
        Assert.True(producer.IsAlive);
        q.Clear();
        Assert.True(producer.Join(5000));
        Assert.True(q.IsEmpty);
        // After Clear the queue accepts nothing: this item is dropped without waiting, and Reset
        // must come before new items are kept.
        q.Add(5);
        Assert.True(q.IsEmpty);
        q.Reset();
        q.Add(6);
        Assert.False(q.IsEmpty);
        Assert.Equal(6, q.Pop());
    }

    [Fact]
    public void One_producer_thread_and_one_consumer_lose_nothing()
    {
        var q = new SafeRingQueue<nint>(16);
        // Far more items than the ring of 16 can hold, so the positions wrap around about 300
        // times and the producer can run into a full ring.
        const int n = 5_000;
        var producer = Start(() =>
        {
            for (int i = 1; i <= n; i++) q.Add(i);
        });
        var deadline = DateTime.UtcNow.AddSeconds(10);
        long sum = 0;
        int got = 0;
        nint last = 0;
        while (got < n)
        {
            // Turns a lost item into a failure that names it, instead of a loop that never ends.
            if (DateTime.UtcNow > deadline) Assert.Fail($"only {got} of {n} items arrived; the next expected was {last + 1}");
            if (q.IsEmpty) continue;
            nint v = q.Pop();
            // Comparing with the previous item catches a loss, a repeat or a swap at the place
            // where it happens.
            Assert.Equal(last + 1, v);
            last = v;
            sum += v;
            got++;
        }
        Assert.True(producer.Join(5000), "the producer did not finish");
        Assert.True(q.IsEmpty);
        Assert.Equal((long)n * (n + 1) / 2, sum);
    }
}
