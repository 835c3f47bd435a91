using System.Diagnostics;
using System.Net.Sockets;
using System.Runtime.InteropServices;

namespace Content.Serve;

/// <summary>The server's open connections, bounded so that it never runs out of file descriptors (the runtime
/// itself aborts when it cannot get one). A connection waiting for a request is idle: it is closed when it has
/// waited longer than the idle timeout, and the oldest idle one makes room when every slot is taken.</summary>
sealed class ConnectionSlots : IDisposable
{
    /// <summary>Descriptors left to the runtime and to the files being answered, beyond one per connection.</summary>
    const int Reserve = 128;

    public sealed class Connection(TcpClient client)
    {
        public readonly TcpClient client = client;
        /// <summary>When it began to wait for a request; 0 while it is answering one.</summary>
        public long idleSince;
    }

    readonly HashSet<Connection> open = new();
    readonly SemaphoreSlim left = new(0);
    readonly Timer sweeper;

    public ConnectionSlots()
    {
        Capacity = FromOpenFileLimit();
        sweeper = new Timer(_ => CloseTimedOut(), null, 200, 200);
    }

    public int Capacity { get; set; }
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);

    public int Count { get { lock (open) return open.Count; } }

    /// <summary>Waits until the server may accept one more connection, closing idle ones to make room.</summary>
    public async Task WaitForRoom(CancellationToken token)
    {
        while (true)
        {
            lock (open)
                if (open.Count < Capacity) return;
            CloseOldestIdle();
            await left.WaitAsync(100, token);
        }
    }

    public Connection Add(TcpClient client)
    {
        var connection = new Connection(client);
        lock (open) open.Add(connection);
        return connection;
    }

    public void Remove(Connection connection)
    {
        lock (open) open.Remove(connection);
        connection.client.Dispose();
        left.Release();
    }

    public static void Idle(Connection connection) => Volatile.Write(ref connection.idleSince, Math.Max(1, Stopwatch.GetTimestamp()));

    public static void Busy(Connection connection) => Volatile.Write(ref connection.idleSince, 0);

    /// <summary>Closes the connection that has waited longest for a request; false when none waits.</summary>
    public bool CloseOldestIdle()
    {
        Connection? oldest = null;
        long oldestSince = long.MaxValue;
        lock (open)
            foreach (var c in open)
            {
                long since = Volatile.Read(ref c.idleSince);
                if (since != 0 && since < oldestSince) (oldest, oldestSince) = (c, since);
            }
        oldest?.client.Dispose();
        return oldest != null;
    }

    void CloseTimedOut()
    {
        long now = Stopwatch.GetTimestamp();
        List<Connection> late = new();
        lock (open)
            foreach (var c in open)
            {
                long since = Volatile.Read(ref c.idleSince);
                if (since != 0 && Stopwatch.GetElapsedTime(since, now) > IdleTimeout) late.Add(c);
            }
        foreach (var c in late) c.client.Dispose();
    }

    /// <summary>Two descriptors a connection (its socket and the file it answers with) within the soft limit.</summary>
    static int FromOpenFileLimit()
    {
        const int RLIMIT_NOFILE = 7;
        if (!OperatingSystem.IsLinux() || getrlimit(RLIMIT_NOFILE, out var limit) != 0) return 1000;
        return (int)Math.Clamp(((long)Math.Min(limit.current, int.MaxValue) - Reserve) / 2, 4, 1000);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit { public ulong current, maximum; }

    [DllImport("libc", SetLastError = true)]
    static extern int getrlimit(int resource, out RLimit limit);

    public void Dispose()
    {
        sweeper.Dispose();
        Connection[] all;
        lock (open) all = open.ToArray();
        foreach (var c in all) c.client.Dispose();
    }
}
