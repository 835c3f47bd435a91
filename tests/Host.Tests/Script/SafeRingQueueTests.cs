using Vyn;

namespace Host.Tests.Script;

public class SafeRingQueueTests
{
    static Thread Start(Action producer)
    {
        var t = new Thread(() => producer()) { IsBackground = true };
        t.Start();
        return t;
    }

    [Fact]
    public void A_ring_of_1024_holds_1023_items_in_order_and_a_full_ring_waits_for_the_consumer()
    {
        var q = new SafeRingQueue<nint>(1024);
        Assert.True(q.IsEmpty);
        for (int i = 1; i <= 1023; i++) q.Add(i);
        Assert.True(q.IsFull);
        var producer = Start(() => q.Add(1024));
        Assert.False(producer.Join(50));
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
        Assert.False(producer.Join(30));
        q.Clear();
        Assert.True(producer.Join(5000));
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
        const int n = 100_000;
        var producer = Start(() =>
        {
            for (int i = 1; i <= n; i++) q.Add(i);
        });
        long sum = 0;
        int got = 0;
        nint last = 0;
        while (got < n)
        {
            if (q.IsEmpty) continue;
            nint v = q.Pop();
            Assert.Equal(last + 1, v);
            last = v;
            sum += v;
            got++;
        }
        producer.Join();
        Assert.Equal((long)n * (n + 1) / 2, sum);
    }
}
